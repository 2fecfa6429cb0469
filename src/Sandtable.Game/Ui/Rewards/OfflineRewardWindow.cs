/*
 * Shows what the offline reward would pay right now and lets the player collect it. Build fetches
 * the player's data service, wraps it in an OfflineReward, lays out the panel and adds a ticker
 * that calls Refresh. Refresh reads the clock and rewrites the labels when the second has changed.
 * The collect button goes through OnReward, which has OfflineReward pay and restart the count
 * before the window closes; OnClose closes without touching the count.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// Shows the offline reward (<see cref="OfflineReward"/>): coins and gems earned since the last
/// collection and the time they took. Collecting pays them; closing keeps the count running.
/// </summary>
public sealed class OfflineRewardWindow : UiWindow
{
    public const string Path = UiPaths.OfflineReward;

    /// <summary>
    /// This and the widget fields are filled by Build, so members that use them must not be called
    /// before it has run.
    /// </summary>
    private IUserDataService m_userDataService = null!;
    private OfflineReward m_reward = null!;
    private Text m_coinNumText = null!;
    private Text m_gemNumText = null!;
    private Text m_timeText = null!;
    private Text m_hint = null!;
    /// <summary>
    /// No real clock second equals this start value, so the first Refresh fills the labels.
    /// </summary>
    private long m_shownSecond = long.MinValue;

    public OfflineRewardWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public Text coinNumText => m_coinNumText;

    public Text gemNumText => m_gemNumText;

    public Text timeText => m_timeText;

    /// <summary>Empties the three labels until the first update fills them.</summary>
    public void Init()
    {
        // Leaves m_shownSecond alone, so labels emptied after a Refresh stay blank until the clock
        // reaches another second.
        m_coinNumText.SetText("");
        m_gemNumText.SetText("");
        m_timeText.SetText("");
    }

    public OfflineReward Reward => m_reward;

    public void GetRewardCoin(out int coin, out int gem) => (coin, gem) = m_reward.Current();

    /// <summary>The time since the last collection as "hh:mm:ss" (whole days not shown), or empty when the clock is not past it.</summary>
    public string GetRewardDeltaTime() => m_reward.Elapsed();

    public void OnReward()
    {
        // Collect works the amounts out afresh instead of taking them from the labels, which can
        // be up to a second old. Its result is not needed: the window closes even when nothing was
        // due.
        m_reward.Collect(this);
        Close();
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        // Without a player context the null-conditional chain yields null and the build stops here
        // with an exception, before any widget is added.
        m_userDataService = Context.GetContext(Launcher.PlayerContextName)?.Container.Require<IUserDataService>()
            ?? throw new InvalidOperationException("no player context");
        m_reward = new OfflineReward(m_userDataService, SceneData.Current().offlineReward);

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 960f));
        RewardWidgets.Title(panel, "offline.title");
        var box = panel.Add(Image.ForIcon(UiIcon.Box, 1, "offlineBoxPicture"));
        box.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(260f, 260f));
        var hint = m_hint = panel.Add(new Text("", "hint") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        hint.SetKey("offline.hint");
        hint.Place(new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(780f, 60f));

        m_coinNumText = AddAmount(panel, UiIcon.Coin, "coinNumText", new Vector2(-190f, 500f));
        m_gemNumText = AddAmount(panel, UiIcon.Gem, "gemNumText", new Vector2(190f, 500f));

        var timeLabel = panel.Add(new Text("", "timeLabel") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Align = TextAlign.Right });
        timeLabel.SetKey("offline.time");
        timeLabel.Place(new Vector2(0.5f, 0f), new Vector2(-190f, 630f), new Vector2(400f, 70f));
        m_timeText = panel.Add(new Text("", "timeText") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink, Align = TextAlign.Left });
        m_timeText.Place(new Vector2(0.5f, 0f), new Vector2(170f, 625f), new Vector2(260f, 80f));

        RewardWidgets.ConfirmAndClose(panel, "OfflineCollectButton", "offline.collect", OnReward, "OfflineCloseButton", OnClose);
        // The ticker's argument is ignored because Refresh takes its time from the data service's
        // clock.
        root.Add(new FrameTicker(_ => Refresh()));
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
        // Has to come after the three labels are created, since Init writes to them.
        Init();
    }

    private void Refresh()
    {
        // The labels change at most once a second; the texts are not rebuilt every frame.
        long second = m_userDataService.GetNow().Ticks / TimeSpan.TicksPerSecond;
        // Tested for inequality, not for a later second, so a clock that is set back also
        // refreshes the labels.
        if (second == m_shownSecond)
            return;
        m_shownSecond = second;
        GetRewardCoin(out int coin, out int gem);
        m_coinNumText.SetText("{0:D}", coin);
        m_gemNumText.SetText("{0:D}", gem);
        m_timeText.SetText(GetRewardDeltaTime());
        // With nothing earned yet the window says when the first coins come, not just "0" and "0".
        string hint = coin > 0 || gem > 0 ? "offline.hint" : "offline.nothing";
        // The key is set only when the message changes. At a rate of 10 coins a minute, 59 seconds
        // earn 0 and show "offline.nothing"; at 60 seconds the 10 coins switch it to
        // "offline.hint".
        if (m_hint.Key != hint)
            m_hint.SetKey(hint);
    }

    /// <summary>
    /// Builds one row with an icon at its left edge and returns the number's label for Refresh to
    /// fill. The label sits 40 units right of the row's middle to leave room for the icon.
    /// </summary>
    private static Text AddAmount(Widget panel, UiIcon icon, string name, Vector2 at)
    {
        var row = panel.Add(new Image(name + "Row") { Shape = ImageShape.RoundedRect, Color = Palette.ParchmentDark, CornerRadius = 40f });
        row.Place(new Vector2(0.5f, 0f), at, new Vector2(340f, 100f));
        row.Add(Image.ForIcon(icon, 1, name + "Icon")).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(90f, 90f));
        var text = row.Add(new Text("", name) { FontSize = UiStyle.HeadingSize, Color = Palette.Ink });
        text.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(220f, 90f));
        return text;
    }
}
