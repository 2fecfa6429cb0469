using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// What the interface knows about each soldier kind (display name, skill name, tier colour) and
/// the short floating messages: a new soldier's level and name, a coin or gem gain.
/// </summary>
public sealed class GetSoldierTips : IDisposable
{
    public const int PoolSize = 3;
    public const float PopSeconds = 0.25f;
    public const float MoveSeconds = 1f;

    private static readonly CultureInfo s_culture = CultureInfo.InvariantCulture;

    private readonly string[] m_names = new string[(int)SoldierType.Num];
    private readonly string[] m_skillNames = new string[(int)SoldierType.Num];
    private readonly ObjectPool<FloatingTip> m_pool;
    private readonly IDisposable m_languageSubscription;

    public GetSoldierTips(UiCanvas? canvas = null)
    {
        layer = new Widget("GetSoldierTips") { BlocksRaycasts = false };
        layer.Stretch();
        (canvas ?? UiCanvas.Main)?.Root.Add(layer);
        m_pool = new ObjectPool<FloatingTip>(CreateTip, PoolSize, PoolSize, onRelease: ResetTip);
        RebuildNames();
        m_languageSubscription = Messenger.Default.Subscribe<ChangeLanguageMessage>(_ => RebuildNames());
        instance = this;
    }

    public static GetSoldierTips? instance { get; private set; }

    /// <summary>Forgets the scene's component when the scene goes away.</summary>
    internal static void ResetInstance() => instance = null;

    /// <summary>The widget the tips float in, over the whole canvas.</summary>
    public Widget layer { get; }

    public UiColor level1Color = UiColor.White;
    public UiColor level2Color = UiColor.White;
    public UiColor level3Color = UiColor.White;

    /// <summary>Where a tip appears and where it floats to, as offsets from the canvas centre.</summary>
    public Vector2 start = new(0f, -120f);
    public Vector2 end = new(0f, -420f);

    /// <summary>The label of the last coin tip, so its caller can keep raising the number while it floats.</summary>
    public Text? lastCoinText { get; private set; }

    /// <summary>Tips now floating.</summary>
    public int floatingCount => m_pool.CountActive;

    /// <summary>Idle tips kept for reuse.</summary>
    public int idleCount => m_pool.CountInactive;

    /// <summary>The tips with the shipped tier colours: plain, sky blue and gold.</summary>
    public static GetSoldierTips CreateDefault(UiCanvas? canvas = null) => new(canvas)
    {
        level1Color = UiColor.White,
        level2Color = Palette.BlueLight,
        level3Color = Palette.Gold,
    };

    public static int GetSoldierLevel(SoldierType type) => SoldierLevelTable.GetSoldierLevel(type);

    public string GetSoldierName(SoldierType type) => InTable(type) ? m_names[(int)type] : "";

    public string GetSoldierSkillName(SoldierType type) => InTable(type) ? m_skillNames[(int)type] : "";

    public UiColor GetSoldierColor(SoldierType type)
    {
        if (!InTable(type) || type == SoldierType.None)
            return UiColor.White;
        return GetSoldierLevel(type) switch
        {
            2 => level2Color,
            3 => level3Color,
            _ => level1Color,
        };
    }

    /// <summary>"Level 3 Archer" in the tier colour, popping in and floating away after <paramref name="showTime"/> seconds.</summary>
    public void NewGetSoldierTips(SoldierType type, int level, float showTime)
    {
        string text = string.Format(s_culture, "Level {0:D} {1}", level, GetSoldierName(type));
        Float(GetSoldierColor(type), text, 0f, showTime);
    }

    /// <summary>Any short message; a coin tip's label becomes <see cref="lastCoinText"/>.</summary>
    public void NewTips(UiColor color, string tips, float offset, bool coin)
    {
        FloatingTip tip = Float(color, tips, offset, 1f);
        if (coin)
            lastCoinText = tip.label;
    }

    public void Dispose()
    {
        m_languageSubscription.Dispose();
        layer.RemoveFromParent();
        if (instance == this)
            instance = null;
    }

    private FloatingTip Float(UiColor color, string text, float offset, float wait)
    {
        FloatingTip tip = m_pool.Get();
        var from = start + new Vector2(0f, -offset);
        var to = end + new Vector2(0f, -offset);
        tip.label.SetText(text);
        tip.label.Color = color;
        tip.label.Position = from;
        tip.label.Alpha = 1f;
        tip.label.Scale = Vector2.Zero;
        tip.label.Active = true;
        tip.label.BringToFront();
        // Above any window opened since the layer was made.
        layer.BringToFront();

        tip.sequence?.Kill();
        Widget label = tip.label;
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.To(() => label.Scale, s => label.Scale = s, Vector2.One, PopSeconds).SetEase(Ease.OutBack));
        if (wait > 0f)
            sequence.AppendInterval(wait);
        sequence.Append(Tweens.To(() => label.Position, p => label.Position = p, to, MoveSeconds));
        sequence.Join(Tweens.To(() => label.Alpha, a => label.Alpha = a, 0f, MoveSeconds));
        sequence.AppendCallback(() => Return(tip));
        tip.sequence = sequence;
        return tip;
    }

    private void Return(FloatingTip tip)
    {
        tip.sequence = null;
        if (lastCoinText == tip.label)
            lastCoinText = null;
        // A tip the full pool will not keep leaves the canvas with it.
        if (m_pool.CountInactive >= m_pool.MaxSize)
            tip.label.RemoveFromParent();
        m_pool.Release(tip);
    }

    private FloatingTip CreateTip()
    {
        var label = layer.Add(new Text("", "SoldierTip")
        {
            FontSize = UiStyle.HeadingSize, Outline = true, Active = false, BlocksRaycasts = false,
        });
        label.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 90f));
        return new FloatingTip(label);
    }

    private static void ResetTip(FloatingTip tip)
    {
        tip.label.Active = false;
        tip.label.Position = Vector2.Zero;
    }

    private void RebuildNames()
    {
        var localization = Localization.Current;
        for (int i = 0; i < m_names.Length; i++)
        {
            var type = (SoldierType)i;
            m_names[i] = string.Format(s_culture, "{0}", NameKey(type) is { Length: > 0 } key ? localization.GetText(key, "") : "");
            m_skillNames[i] = string.Format(s_culture, "{0}", SkillKey(type) is { Length: > 0 } skill ? localization.GetText(skill, "") : "");
        }
    }

    private static bool InTable(SoldierType type) => type >= SoldierType.None && type < SoldierType.Num;

    public static string NameKey(SoldierType type) => type switch
    {
        SoldierType.JianShi => "soldier.jianShi",
        SoldierType.GongBing => "soldier.gongBing",
        SoldierType.QiangBing => "soldier.qiangBing",
        SoldierType.FuTouBing => "soldier.fuTouBing",
        SoldierType.QiBing => "soldier.qiBing",
        SoldierType.TouShiChe => "soldier.touShiChe",
        SoldierType.NuChe => "soldier.nuChe",
        SoldierType.XiaoFaShi => "soldier.xiaoFaShi",
        SoldierType.NuBing => "soldier.nuBing",
        SoldierType.DunBing => "soldier.dunBing",
        SoldierType.JingYingHuoFaShi => "soldier.jingYingHuoFaShi",
        SoldierType.JingYingSheShou => "soldier.jingYingSheShou",
        SoldierType.JingYingDianFaShi => "soldier.jingYingDianFaShi",
        SoldierType.AiRenZhanShi => "soldier.aiRenZhanShi",
        SoldierType.JingYingQiBing => "soldier.jingYingQiBing",
        _ => "",
    };

    public static string SkillKey(SoldierType type) => type switch
    {
        SoldierType.JingYingHuoFaShi => "skill.skill1",
        SoldierType.JingYingSheShou => "skill.skill2",
        SoldierType.JingYingDianFaShi => "skill.skill3",
        SoldierType.AiRenZhanShi => "skill.skill4",
        SoldierType.JingYingQiBing => "skill.skill5",
        _ => "",
    };

    private sealed class FloatingTip(Text label)
    {
        public readonly Text label = label;
        public Sequence? sequence;
    }
}
