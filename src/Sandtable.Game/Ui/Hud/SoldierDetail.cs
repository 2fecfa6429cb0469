/*
 * Shows one soldier kind's attributes in a dialog and lets the player step through its levels.
 * Build creates the widgets, then takes the kind and level from the window's Data when that is a
 * ShowShuXingDialogMessage. Opening and stepping both end in FlushData, which looks up the table
 * row for the stored kind and level and rewrites the value texts. The texts exist only once Build
 * has run, so a kind must not be set before then if its row can be found.
 */
using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Hud;

/// <summary>The attributes of one soldier kind at a level, read from the tables; the arrows step through levels 1 to 9.</summary>
public sealed class SoldierDetail : UiWindow
{
    public const string ResourcePath = UiPaths.SoldierDetail;
    public const int MinLevel = 1;
    public const int MaxLevel = 9;

    private readonly IGameDataService? m_gameDataService;
    private SoldierType m_type;
    private int m_level = MinLevel;

    public SoldierDetail(IGameDataService? gameDataService, UiCanvas? canvas = null) : base(canvas)
    {
        m_gameDataService = gameDataService;
    }

    /// <summary>
    /// Null until Build assigns it, like the other texts below; the null! only quiets the compiler,
    /// so reading one earlier yields null.
    /// </summary>
    public Text health { get; private set; } = null!;
    public Text attack { get; private set; } = null!;
    public Text attackSpeed { get; private set; } = null!;
    public Text attackRange { get; private set; } = null!;
    public Text count { get; private set; } = null!;
    public Text skill { get; private set; } = null!;
    public Text skillDamage { get; private set; } = null!;
    public Text skillCD { get; private set; } = null!;
    public Text soldierName { get; private set; } = null!;
    public Text soldierLevel { get; private set; } = null!;

    public SoldierType type => m_type;

    public int level => m_level;

    /// <summary>
    /// Stores the level as given, with no clamp to MinLevel and MaxLevel; only StepLevel applies
    /// that range. Calling it again on an open window switches the dialog to another kind.
    /// </summary>
    public void InitSoldier(SoldierType type, int level)
    {
        m_type = type;
        m_level = level;
        FlushData();
    }

    public void OnNextLevel() => StepLevel(1);

    public void OnLastLevel() => StepLevel(-1);

    public void OnClose() => Close();

    /// <summary>Shows the row of the current kind and level; without a row the texts stay as they are.</summary>
    public void FlushData()
    {
        // A missing service and a missing row both give null here. The return comes before any
        // text is written, so the dialog never mixes two rows, but m_type and m_level already hold
        // the new request.
        SoldierProp? row = m_gameDataService?.GetSoldierProp(m_type, m_level);
        if (row == null)
            return;
        var tips = GetSoldierTips.instance;
        soldierName.SetText("{0}", tips?.GetSoldierName(m_type) ?? "");
        soldierName.Color = tips?.GetSoldierColor(m_type) ?? UiColor.White;
        health.SetText("{0:D}", row.hp);
        attack.SetText("{0:D}", row.attack);
        attackSpeed.SetText(Format("{0:F1}", row.attackSpeed));
        attackRange.SetText("{0:D}", row.attackRange);
        count.SetText("{0:D}", row.num);
        // The number comes from the row, not from m_level, so the heading always matches the
        // figures shown with it.
        soldierLevel.SetText(Format("{0} {1:D}", Localization.Current.GetText("detail.level", "Level"), row.level));
        if (row.skill != SoldierSkill.None)
        {
            skill.SetText("{0}", tips?.GetSoldierSkillName(m_type) ?? "");
            // The table holds splash damage as a multiple of attack, so the product is shown as a
            // whole number. Halves go to the even neighbour: 0.5 × 25 = 12.5 shows 12, while 0.5 ×
            // 27 = 13.5 shows 14.
            skillDamage.SetText("{0:D}", (int)Math.Round(row.splashDamage * row.attack, MidpointRounding.ToEven));
            skillCD.SetText(Format("{0:F1}", row.skillCD));
        }
        else
        {
            // The same widgets serve every kind, so they must be emptied, or the previous kind's
            // skill figures would stay on show.
            skill.SetText("");
            skillDamage.SetText("");
            skillCD.SetText("");
        }
    }

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1300f));

        var title = panel.Add(new Text("", "title") { FontSize = UiStyle.HeadingSize, Color = Palette.InkSoft });
        title.SetKey("detail.title");
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(700f, 70f));

        var banner = panel.Add(new Image("NameBanner")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 24f, Color = Palette.DeepBlue, LineWidth = 4f, LineColor = Palette.Gold,
        });
        banner.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(800f, 110f));
        soldierName = banner.Add(new Text("", "soldierName") { FontSize = UiStyle.TitleSize * 0.8f, Outline = true });
        soldierName.Stretch(10f);

        var last = panel.Add(new Button("<", ButtonLook.Secondary, "LastLevelButton"));
        last.Place(new Vector2(0.5f, 0f), new Vector2(-280f, 260f), new Vector2(120f, 100f));
        last.Clicked += OnLastLevel;
        soldierLevel = panel.Add(new Text("", "soldierLevel") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink });
        soldierLevel.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(400f, 100f));
        var next = panel.Add(new Button(">", ButtonLook.Secondary, "NextLevelButton"));
        next.Place(new Vector2(0.5f, 0f), new Vector2(280f, 260f), new Vector2(120f, 100f));
        next.Clicked += OnNextLevel;

        // AddRow moves y on by 84 each time, so the eight rows sit at 400, 484 and so on to 988.
        // The order of the calls is the order on the screen.
        float y = 400f;
        health = AddRow(panel, "detail.health", "health", ref y);
        attack = AddRow(panel, "detail.attack", "attack", ref y);
        attackSpeed = AddRow(panel, "detail.attackSpeed", "attackSpeed", ref y);
        attackRange = AddRow(panel, "detail.attackRange", "attackRange", ref y);
        count = AddRow(panel, "detail.count", "count", ref y);
        skill = AddRow(panel, "detail.skill", "skill", ref y);
        skillDamage = AddRow(panel, "detail.skillDamage", "skillDamage", ref y);
        skillCD = AddRow(panel, "detail.skillCD", "skillCD", ref y);

        var close = panel.Add(new Button("", ButtonLook.Primary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;

        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Ease.OutBack };
        // Has to follow the creation of every text above, because InitSoldier writes to them at
        // once through FlushData. Without the message the values stay empty until an arrow is
        // pressed or InitSoldier is called.
        if (Data is ShowShuXingDialogMessage message)
            InitSoldier(message.type, message.level);
    }

    // Numbers read the same in every language.
    private static string Format(string pattern, params object[] args) => string.Format(CultureInfo.InvariantCulture, pattern, args);

    private void StepLevel(int step)
    {
        // At level 9 a step of 1 gives 10, clamped back to 9; that equals the current level, so
        // the method returns without another table lookup.
        int next = Math.Clamp(m_level + step, MinLevel, MaxLevel);
        if (next == m_level)
            return;
        m_level = next;
        FlushData();
    }

    /// <summary>
    /// Returns only the value text, the part FlushData rewrites; the label gets its wording from
    /// the key. The ref y carries the next row's offset back to Build.
    /// </summary>
    private static Text AddRow(Widget panel, string key, string name, ref float y)
    {
        var stripe = panel.Add(new Image(name + "Row")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 14f, Color = Palette.ParchmentDark with { A = 150 },
        });
        stripe.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(800f, 74f));
        var label = stripe.Add(new Text("", name + "Label") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Align = TextAlign.Left });
        label.SetKey(key);
        label.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(470f, 64f));
        var value = stripe.Add(new Text("", name) { FontSize = UiStyle.BodySize, Color = Palette.Ink, Align = TextAlign.Right });
        value.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 64f));
        // The stripe's height of 74 plus a gap of 10; change it together with the stripe's size,
        // or rows will overlap or drift apart.
        y += 84f;
        return value;
    }
}
