using System.Globalization;
using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Ui.Spin;

/// <summary>The battle modifiers in force, as the reward panel labels them: value texts and colour bands.</summary>
public sealed class SpinRewardViewModel : ObservableObject
{
    public static readonly UiColor ColorZi = new(202, 121, 243, 255);
    public static readonly UiColor ColorChen = new(229, 170, 37, 255);

    // Readable on the panel's dark blue: a clear green and a light blue.
    public static readonly UiColor Green = new(96, 214, 96, 255);
    public static readonly UiColor Blue = new(96, 170, 255, 255);

    private LevelData m_levelData;

    public SpinRewardViewModel(ILevelService levelService)
    {
        ArgumentNullException.ThrowIfNull(levelService);
        m_levelData = levelService.GetLevelData();
    }

    public LevelData levelData { get => m_levelData; set => SetProperty(ref m_levelData, value); }

    /// <summary>White up to 20, green to 40, blue to 60, purple to 80, orange above.</summary>
    public static UiColor GetSpinItemColor(int percent) => percent switch
    {
        <= 20 => UiColor.White,
        <= 40 => Green,
        <= 60 => Blue,
        <= 80 => ColorZi,
        _ => ColorChen,
    };

    /// <summary>The counter behind one panel entry.</summary>
    public static int ValueOf(LevelData data, SpinItemType type) => type switch
    {
        SpinItemType.JinBi => data.jinBiSpin,
        SpinItemType.ZuanShi => data.zuanShiSpin,
        SpinItemType.TianShenHuYou => data.tianShenHuYouSpin,
        SpinItemType.TianShenZuZhou => data.tianShenZuZhouSpin,
        SpinItemType.ShiQiGaoZhang => data.shiQiGaoZhangSpin,
        SpinItemType.TianJiangQiBing => data.tianJiangQiBingSpin,
        SpinItemType.ZhaoMuQi => data.zhaoMuQiSpin,
        SpinItemType.YiDongJiaSu => data.yiDongJiaSuSpin,
        SpinItemType.GongJiJiaSu => data.gongJiJiaSu,
        SpinItemType.QiBingHuJia => data.qiBingHuJia,
        SpinItemType.JiNengTiSu => data.jiNengTiSu,
        _ => 0,
    };

    /// <summary>The name of the counter behind an entry, for binding.</summary>
    public static string PropertyOf(SpinItemType type) => type switch
    {
        SpinItemType.JinBi => nameof(LevelData.jinBiSpin),
        SpinItemType.ZuanShi => nameof(LevelData.zuanShiSpin),
        SpinItemType.TianShenHuYou => nameof(LevelData.tianShenHuYouSpin),
        SpinItemType.TianShenZuZhou => nameof(LevelData.tianShenZuZhouSpin),
        SpinItemType.ShiQiGaoZhang => nameof(LevelData.shiQiGaoZhangSpin),
        SpinItemType.TianJiangQiBing => nameof(LevelData.tianJiangQiBingSpin),
        SpinItemType.ZhaoMuQi => nameof(LevelData.zhaoMuQiSpin),
        SpinItemType.YiDongJiaSu => nameof(LevelData.yiDongJiaSuSpin),
        SpinItemType.GongJiJiaSu => nameof(LevelData.gongJiJiaSu),
        SpinItemType.QiBingHuJia => nameof(LevelData.qiBingHuJia),
        SpinItemType.JiNengTiSu => nameof(LevelData.jiNengTiSu),
        _ => "",
    };

    /// <summary>"300%" for the coin multiplier, "x2" for counts, "15%" for the percent modifiers.</summary>
    public static string LabelText(SpinItemType type, int value) => type switch
    {
        SpinItemType.JinBi => string.Format(CultureInfo.InvariantCulture, "{0:D}%", value * 100),
        SpinItemType.ZuanShi or SpinItemType.TianJiangQiBing or SpinItemType.ZhaoMuQi =>
            string.Format(CultureInfo.InvariantCulture, "x{0:D}", value),
        _ => string.Format(CultureInfo.InvariantCulture, "{0:D}%", value),
    };

    /// <summary>The key of the short name written over an entry: "spin.name.jinBi" for the coins.</summary>
    public static string NameKey(SpinItemType type)
    {
        string name = type.ToString();
        return "spin.name." + char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// Whether the modifier changes this battle at all. The coin and gem multipliers rest at 1
    /// (shown as 100% and x1), which is no bonus; the others rest at 0.
    /// </summary>
    public static bool InForce(SpinItemType type, int value) =>
        type is SpinItemType.JinBi or SpinItemType.ZuanShi ? value > 1 : value != 0;

    /// <summary>The label colour: by value for the percent modifiers, white for the others.</summary>
    public static UiColor LabelColor(SpinItemType type, int value) => type switch
    {
        SpinItemType.JinBi or SpinItemType.ZuanShi or SpinItemType.TianJiangQiBing or SpinItemType.ZhaoMuQi => UiColor.White,
        _ => GetSpinItemColor(value),
    };
}
