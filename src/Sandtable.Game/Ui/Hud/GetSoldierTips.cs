using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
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

    /// <summary>Floating tips keep this many font heights between their centres, so none is written over another.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>Height of a tip's label, in canvas units.</summary>
    public const float LabelHeight = 90f;

    private static readonly CultureInfo s_culture = CultureInfo.InvariantCulture;

    private readonly string[] m_names = new string[(int)SoldierType.Num];
    private readonly string[] m_skillNames = new string[(int)SoldierType.Num];
    private readonly ObjectPool<FloatingTip> m_pool;
    // The floating tips from the lowest on screen to the highest.
    private readonly List<FloatingTip> m_floating = new();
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

    public static GetSoldierTips? instance
    {
        get => SceneComponents.Current.soldierTips;
        private set => SceneComponents.Current.soldierTips = value;
    }

    /// <summary>The widget the tips float in, over the whole canvas.</summary>
    public Widget layer { get; }

    public UiColor level1Color = UiColor.White;
    public UiColor level2Color = UiColor.White;
    public UiColor level3Color = UiColor.White;

    /// <summary>
    /// Tip paths (start, end) as offsets from the canvas centre, through the room each screen
    /// leaves free: at home between the level bar and the buttons; on the army screen and in a
    /// battle over the enemy's half, clear of the labels and buttons of a picked group on ours;
    /// beside the wheel under it, over the player's grid.
    /// </summary>
    public static readonly (Vector2 Start, Vector2 End) HomePath = (new(0f, 40f), new(0f, -80f));
    public static readonly (Vector2 Start, Vector2 End) ArmyPath = (new(0f, -284f), new(0f, -368f));
    public static readonly (Vector2 Start, Vector2 End) SpinPath = (new(0f, 670f), new(0f, 540f));

    /// <summary>Where a tip appears and where it floats to, as offsets from the canvas centre.</summary>
    public Vector2 start = HomePath.Start;
    public Vector2 end = HomePath.End;

    private (Vector2 Start, Vector2 End) m_screenPath = HomePath;
    private (Vector2 Start, Vector2 End)? m_heldPath;

    /// <summary>Tips from now on take this path (the screen's); those floating finish their own.</summary>
    public void UsePath((Vector2 Start, Vector2 End) path)
    {
        m_screenPath = path;
        (start, end) = m_heldPath ?? m_screenPath;
    }

    /// <summary>
    /// A window over the screen holds its own path until it lets go (null); a screen change in
    /// between is kept for when it does.
    /// </summary>
    public void HoldPath((Vector2 Start, Vector2 End)? path)
    {
        m_heldPath = path;
        (start, end) = m_heldPath ?? m_screenPath;
    }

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
        layer.Destroy();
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
        tip.path = from;
        tip.push = 0f;
        tip.label.Alpha = 1f;
        tip.label.Scale = Vector2.Zero;
        tip.label.Active = true;
        tip.label.BringToFront();
        // Above any window opened since the layer was made.
        layer.BringToFront();

        tip.sequence?.Kill();
        Join(tip);
        Widget label = tip.label;
        var sequence = label.Sequence();
        sequence.Append(label.ScaleTo(Vector2.One, PopSeconds).SetEase(Ease.OutBack));
        if (wait > 0f)
            sequence.AppendInterval(wait);
        sequence.Append(label.Animate("path", () => tip.path, p =>
        {
            tip.path = p;
            Arrange();
        }, to, MoveSeconds));
        sequence.Join(label.FadeTo(0f, MoveSeconds));
        sequence.AppendCallback(() => Return(tip));
        tip.sequence = sequence;
        return tip;
    }

    // A new tip goes under every tip at or above its place; those within a line of it move up.
    private void Join(FloatingTip tip)
    {
        m_floating.Remove(tip);
        int at = 0;
        while (at < m_floating.Count && m_floating[at].label.Position.Y > tip.path.Y)
            at++;
        m_floating.Insert(at, tip);
        Arrange();
    }

    // Each tip stays a line above the one under it. A tip once pushed up never sinks back, so
    // every tip only ever moves upwards.
    private void Arrange()
    {
        float below = float.PositiveInfinity;
        for (int i = 0; i < m_floating.Count; i++)
        {
            FloatingTip tip = m_floating[i];
            float y = Math.Min(tip.path.Y + tip.push, below - tip.label.FontSize * LineSpacing);
            tip.push = y - tip.path.Y;
            tip.label.Position = new Vector2(tip.path.X, y);
            below = y;
        }
    }

    private void Return(FloatingTip tip)
    {
        m_floating.Remove(tip);
        tip.sequence = null;
        if (lastCoinText == tip.label)
            lastCoinText = null;
        // A tip the full pool will not keep leaves the canvas with it.
        if (m_pool.CountInactive >= m_pool.MaxSize)
            tip.label.Destroy();
        m_pool.Release(tip);
    }

    private FloatingTip CreateTip()
    {
        var label = layer.Add(new Text("", "SoldierTip")
        {
            FontSize = UiStyle.HeadingSize, Outline = true, Active = false, BlocksRaycasts = false,
        });
        label.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, LabelHeight));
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

        // Where its own path has it now, and how far the tips under it have pushed it up.
        public Vector2 path;
        public float push;
    }
}
