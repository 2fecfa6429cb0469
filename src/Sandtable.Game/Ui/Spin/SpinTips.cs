using System.Numerics;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
namespace Sandtable.Game.Ui.Spin;

/// <summary>
/// The touch area over a spin icon (on the reward panel and on the wheel): a finger going down on
/// it asks for the explanation of its modifier. It lets the pointer go on to controls below.
/// </summary>
public sealed class SpinTips : Widget
{
    public SpinTips(SpinItemType type) : base("SpinTips")
    {
        this.type = type;
        RaycastTarget = true;
        Stretch();
    }

    /// <summary>A finger went down on a spin icon.</summary>
    public static event Action<SpinTips>? Touched
    {
        add => SceneComponents.Current.spinTouched += value;
        remove => SceneComponents.Current.spinTouched -= value;
    }

    public SpinItemType type { get; set; }

    public string GetTips() => GetTips(type);

    public static string GetTips(SpinItemType type) => type switch
    {
        SpinItemType.JinBi => Text("spin.jinBiTips"),
        SpinItemType.ZuanShi => Text("spin.zuanShiTips"),
        SpinItemType.TianShenHuYou => Text("spin.tianShenHuYouTips"),
        SpinItemType.TianShenZuZhou => Text("spin.tianShenZuZhouTips"),
        SpinItemType.ShiQiGaoZhang => Text("spin.shiQiGaoZhangTips"),
        SpinItemType.TianJiangQiBing => Text("spin.tianJiangQiBingTips"),
        SpinItemType.ZhaoMuQi => Text("spin.zhaoMuQiTips"),
        SpinItemType.YiDongJiaSu => Text("spin.yiDongJiaSuTips"),
        SpinItemType.GongJiJiaSu => Text("spin.gongJiJiaSuTips"),
        SpinItemType.QiBingHuJia => Text("spin.qiBingHuJiaTips"),
        SpinItemType.JiNengTiSu => Text("spin.jiNengTiSuTips"),
        _ => "",
    };

    /// <summary>Raises <see cref="Touched"/> as a finger down on this icon would.</summary>
    public void Touch() => SceneComponents.Current.spinTouched?.Invoke(this);

    protected override bool HandlesPointer => true;

    protected override void OnPointerDown(Vector2 canvas) => Touch();

    private static string Text(string key) => Localization.Current.GetText(key, "");
}
