/*
 * Draws a strip of ten level dots with a fill bar and two reward slots, and hands out milestone
 * awards as the player's level rises. The constructor builds the widgets and binds the record's
 * level to m_recordLevel; Update compares that with m_currLevel and calls Redraw when they differ.
 * Redraw refreshes dots, bar and award icons, then asks Milestone whether an award is due. If so,
 * it stores the milestone in the player's data and starts Grant, which waits briefly and publishes
 * the message for that award. Dispose releases the binding.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The home screen's strip of the ten levels of the current group with the group's two milestone
/// rewards bobbing over levels 5 and 10. When it sees a new level it redraws and grants the last
/// milestone passed, once: level 5's reward on reaching 6, level 10's on reaching 11.
/// </summary>
public sealed class LevelProgress : Widget, IDisposable
{
    /// <summary>
    /// The group arithmetic below uses a literal 10 and the reward slots use dot indices 4 and 9,
    /// so changing this count alone would put dots, bar and rewards out of step.
    /// </summary>
    public const int DotCount = 10;
    /// <summary>
    /// One of the nine gaps between ten dots: the tenth level gives 9 * 0.1111 = 0.9999, just under
    /// a full bar.
    /// </summary>
    public const float BarStep = 0.1111f;
    public const float Width = 900f;
    public const float Height = 200f;

    private readonly IUserDataService m_userDataService;
    private readonly LevelProgressData m_data;
    private readonly List<LevelDot> m_levelDot = new();
    /// <summary>
    /// Indexed by the numeric value of LevelAwardType, as is m_reward2, so the award values must
    /// fill the range 0 to 3.
    /// </summary>
    private readonly Image[] m_reward1 = new Image[4];
    private readonly Image[] m_reward2 = new Image[4];
    private readonly BindingSet<LevelProgress, UserData> m_bindings;
    private int m_currLevel;
    /// <summary>
    /// The last level the binding delivered, while m_currLevel is the one drawn. Several changes
    /// between two frames thus end in one redraw, for the latest level.
    /// </summary>
    private int m_recordLevel;
    private float m_time;

    public LevelProgress(IUserDataService userDataService, LevelProgressData data) : base("LevelProgress")
    {
        m_userDataService = userDataService;
        m_data = data;
        LeftColor = ParseColor(data.leftColor, Palette.Gold);
        CurrColor = ParseColor(data.currColor, Palette.White);
        RightColor = ParseColor(data.rightColor, Palette.Disabled);
        Size = new Vector2(Width, Height);

        float first = DotX(0), last = DotX(DotCount - 1);
        var backing = Add(new Image("levelProgressBack") { Shape = ImageShape.RoundedRect, Color = Palette.DeepBlue.Fade(0.55f), CornerRadius = 44f });
        backing.Place(new Vector2(0.5f, 1f), new Vector2(0f, -DotY + 44f), new Vector2(Width, 88f));
        levelProgress = Add(new FillBar("levelProgress") { FillColor = Palette.Gold, FrameColor = Palette.DeepBlue });
        // The bar runs from the first dot's x of 60 to the last one's 840, so one step of 0.1111
        // on its 780 units is about 86.7, the distance between two dots.
        levelProgress.Place(new Vector2(0f, 1f), new Vector2(first, -DotY), new Vector2(last - first, 26f));
        levelProgress.Pivot = new Vector2(0f, 0.5f);
        for (int i = 0; i < DotCount; i++)
        {
            var dot = Add(new LevelDot(this, "LevelDot" + i.ToString(CultureInfo.InvariantCulture)));
            dot.Place(new Vector2(0f, 1f), new Vector2(DotX(i), -DotY), new Vector2(LevelDot.Side, LevelDot.Side));
            dot.Pivot = new Vector2(0.5f, 0.5f);
            m_levelDot.Add(dot);
        }
        reward1Root = AddRewardSlot("reward1Root", DotX(4), m_reward1);
        reward2Root = AddRewardSlot("reward2Root", DotX(9), m_reward2);
        // The setter only stores the level and touches no widget; drawing and granting wait for
        // Update.
        m_bindings = new BindingSet<LevelProgress, UserData>(this, userDataService.GetUserData())
            .Bind(nameof(UserData.level), u => u.level, level => m_recordLevel = level);
    }

    public FillBar levelProgress { get; }

    public Widget reward1Root { get; }

    public Widget reward2Root { get; }

    public IReadOnlyList<LevelDot> levelDot => m_levelDot;

    public UiColor LeftColor { get; }

    public UiColor CurrColor { get; }

    public UiColor RightColor { get; }

    /// <summary>A milestone's gold box was added to the record; its flight to the counter follows.</summary>
    public event Action? GoldBoxGranted;

    /// <summary>The level shown; 0 until the first frame.</summary>
    public int CurrLevel => m_currLevel;

    /// <summary>The award a slot shows now (its icon of that kind is the active one).</summary>
    public LevelAwardType Reward1 { get; private set; }

    public LevelAwardType Reward2 { get; private set; }

    private const float DotY = 50f;

    /// <summary>
    /// Spreads the dots evenly with 60 units free at both ends: DotX(0) is 60, DotX(4) about 406.7
    /// and DotX(9) 840.
    /// </summary>
    private static float DotX(int i) => 60f + i * (Width - 120f) / (DotCount - 1);

    /// <summary>First level of the group of ten that holds <paramref name="level"/>.</summary>
    public static int GroupStart(int level) => level - (level - 1) % 10;

    /// <summary>
    /// The fifth level of a group gives 4 * 0.1111 = 0.4444; level 11 opens the next group and
    /// starts again at 0.
    /// </summary>
    public static float BarFill(int level) => (level - 1) % 10 * BarStep;

    /// <summary>The milestone reaching <paramref name="level"/> grants (1 for level 5, 2 for 10, …), or 0 when it was already granted.</summary>
    public static int Milestone(int level, int boxRewardLevel)
    {
        // A milestone is due only once its level has been passed: nothing at level 5, while at
        // level 6 k becomes 5 / 5 = 1.
        if (level - 1 < 5)
            return 0;
        int k = (level - 1) / 5;
        // The stored value is the level of the last milestone granted. At level 11 k is 2, so a
        // stored 5 gives 2 and a stored 10 gives 0. A jump from level 4 to 11 also gives 2 alone;
        // milestone 1 is passed over.
        return boxRewardLevel < 5 * k ? k : 0;
    }

    /// <summary>The award at index <paramref name="index"/> of the repeating sequence.</summary>
    public static LevelAwardType Award(LevelAwardType[] awards, int index)
    {
        int n = awards.Length;
        // The remainder wraps the sequence: with four awards, index 5 picks entry 1. A negative
        // index keeps its sign under %, and the clamp turns it into entry 0. The array must not be
        // empty, since an integer remainder by zero throws.
        return awards[Math.Clamp(index % n, 0, n - 1)];
    }

    // A new level is drawn, and its milestone granted, on the strip's first frame on screen after it.
    protected override void Update(float deltaTime)
    {
        if (m_recordLevel != m_currLevel)
            Redraw(m_recordLevel);
        m_time += deltaTime;
        // The sine swings by rewardOffset either way around -60, the height AddRewardSlot gives
        // the roots, so the two places must agree. Only Y is replaced below; X stays over the dot.
        float y = MathF.Sin(m_time * m_data.rewardSpeed) * m_data.rewardOffset;
        reward1Root.Position = reward1Root.Position with { Y = y - 60f };
        reward2Root.Position = reward2Root.Position with { Y = y - 60f };
    }

    private void Redraw(int level)
    {
        m_currLevel = level;
        int group = GroupStart(level);
        for (int i = 0; i < m_levelDot.Count; i++)
            m_levelDot[i].SetLevel(group + i, level);
        levelProgress.Value = BarFill(level);

        var awards = m_data.levelAwards;
        // A group uses two entries of the sequence: at level 13 d is 1, so the slots show entries
        // 2 and 3, wrapped by Award.
        int d = (level - 1) / 10;
        Reward1 = Award(awards, 2 * d);
        Reward2 = Award(awards, 2 * d + 1);
        ShowAward(m_reward1, Reward1);
        ShowAward(m_reward2, Reward2);
        // The first reward disappears once its level is passed: level 5 gives 4 and shows it,
        // level 6 gives 5 and hides it, level 11 gives 0 and shows the next group's.
        reward1Root.Active = (level - 1) % 10 < 5;

        int k = Milestone(level, m_userDataService.GetBoxRewardLevel());
        if (k > 0)
        {
            // Stored before the routine starts, because Grant pays after a wait: another redraw in
            // that time finds the milestone taken and starts no second grant.
            m_userDataService.SetBoxRewardLevel(5 * k);
            // Milestones count from 1, the sequence from 0. At level 11 k is 2 and entry 1 is
            // paid, the award the second slot showed up to level 10, although the slots have
            // already moved on to entries 2 and 3.
            RoutineScheduler.Main.Start(Grant(Award(awards, k - 1)));
        }
    }

    private IEnumerator Grant(LevelAwardType award)
    {
        yield return new WaitForSeconds(award is LevelAwardType.Gold or LevelAwardType.Gem ? 1f : 0.25f);
        var start = new Vector3(float.NegativeInfinity, 0f, 0f);
        switch (award)
        {
            case LevelAwardType.BoxIron:
                Messenger.Default.Publish(new ShowViewMessage(ShowViewType.OpenLevelBoxIronView, 0, this));
                break;
            case LevelAwardType.BoxGold:
                // Counted at once: a player who quits before collecting it keeps the box.
                m_userDataService.SetLevelBoxGoldCount(m_userDataService.GetLevelBoxGoldCount() + 1);
                // Raised after the new count is stored and before the view message goes out, so a
                // handler can already read the count with this box in it.
                GoldBoxGranted?.Invoke();
                Messenger.Default.Publish(new ShowViewMessage(ShowViewType.LevelGoldBoxGet, 0, this));
                break;
            case LevelAwardType.Gold:
                Messenger.Default.Publish(new ResAddMessage(m_data.rewardGold.Draw(Rng.Shared), 0, 40, start, 0, false, null, this));
                break;
            case LevelAwardType.Gem:
                Messenger.Default.Publish(new ResAddMessage(0, m_data.rewardGem.Draw(Rng.Shared), 30, start, 0, false, null, this));
                break;
        }
    }

    public void Dispose() => m_bindings.Dispose();

    /// <summary>
    /// Puts all four award icons into one root at the same size and files them by award value;
    /// ShowAward later leaves one of them active.
    /// </summary>
    private Widget AddRewardSlot(string name, float x, Image[] icons)
    {
        var root = Add(new Widget(name));
        root.Place(new Vector2(0f, 1f), new Vector2(x, -60f), new Vector2(110f, 110f));
        root.Pivot = new Vector2(0.5f, 1f);
        root.Position = new Vector2(x, -60f);
        icons[(int)LevelAwardType.BoxIron] = root.Add(Image.ForIcon(UiIcon.Box, 1, name + "IronBox"));
        icons[(int)LevelAwardType.BoxGold] = root.Add(Image.ForIcon(UiIcon.Box, 2, name + "GoldBox"));
        icons[(int)LevelAwardType.Gold] = root.Add(Image.ForIcon(UiIcon.Coin, 1, name + "Gold"));
        icons[(int)LevelAwardType.Gem] = root.Add(Image.ForIcon(UiIcon.Gem, 1, name + "Gem"));
        foreach (var icon in icons)
            icon.Stretch();
        return root;
    }

    private static void ShowAward(Image[] icons, LevelAwardType award)
    {
        for (int i = 0; i < icons.Length; i++)
            icons[i].Active = i == (int)award;
    }

    private static UiColor ParseColor(string? hex, UiColor fallback)
    {
        // Takes seven characters such as "#FFCC00" and reads the part after the # as 0xFFCC00.
        // Null, another length or a non-hex digit ends in the warning and the fallback, so a bad
        // setting does not stop the strip from being built.
        if (hex is { Length: 7 } && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            return UiColor.Hex(rgb);
        Log.Warning($"Level strip colour \"{hex}\" is not #RRGGBB; a built-in colour is used");
        return fallback;
    }
}
