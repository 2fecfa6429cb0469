/*
 * Plays a finished battle through a running game and checks the result window that follows. Open
 * publishes the battle-over message and hands back the harness with the window, and the caller
 * must dispose that harness. The display tests compare the window's texts with the figures in the
 * message. The payout tests take the player's totals first, leave by a button or by quitting, and
 * then compare the totals in memory or, through Saved, those on disk.
 */
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Home;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Results;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Results;

public sealed class ResultWindowTests
{
    /// <param name="settle">Let the window finish opening; else it is returned on the frame it opens.</param>
    /// <param name="bonus">Of <paramref name="coin"/>, the fixed bonus as the battle split it off.</param>
    private static (GameHarness Game, T Window) Open<T>(bool win, BattleType type, int coin = 340, int bonus = 100, int rank = 0,
        bool settle = true, bool doubled = false)
        where T : ResultWindow
    {
        var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        // A score a loss can take points from.
        game.UserData.SetRankScore(500);
        // The coin sent is the whole payout and the bonus is a part of it, so 340 with a bonus of
        // 200 reads as 140 and +200. The fixed 2 is the gem reward that the later tests expect.
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.BattleOver, coin, 2, win, type, LevelBoxType.None, 1, bonus, rank) { doubleCoin = doubled });
        if (settle)
            game.Run(1.6f);
        else
            Assert.True(game.RunUntil(() => game.Main.WindowManager!.Current is T, 1.2f));
        // IsType demands the exact class, so a win that opened the losing window stops here and
        // not in a later check.
        return (game, Assert.IsType<T>(game.Main.WindowManager!.Current));
    }

    [Fact]
    public void TheAdvertisementButtonShowsExactlyWhileAVideoIsReady()
    {
        var (game, window) = Open<WinWindow>(true, BattleType.PVE);
        using var _ = game;
        bool ready = false;
        // The delegate captures the local variable, so changing ready changes the window's answer
        // without installing a new delegate.
        window.HasRewardedVideo = () => ready;
        // Readiness is asked at the fixed step (50 a second), so two 60-a-second frames hold at least one ask.
        void Step() { game.Frame(); game.Frame(); }
        Step();
        Assert.Null(game.Find("AdButton"));

        ready = true;
        Step();
        Assert.NotNull(game.Find("AdButton"));
        ready = false;
        Step();
        Assert.Null(game.Find("AdButton"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResultOnADoubleCoinCardSaysItWasDoubled(bool doubled)
    {
        var (game, window) = Open<WinWindow>(true, BattleType.PVE, doubled: doubled);
        using var _ = game;
        Assert.Equal(doubled, window.DoubledTag.Active);
    }

    [Fact]
    public void TheWindowShowsTheKillCoinsWithTheBonusBadgeAndTheRankRowOnlyForPvp()
    {
        const int bonus = 50;
        var (game, window) = Open<LoseWindow>(false, BattleType.PVP, coin: 80, bonus: bonus);
        using var _ = game;
        // The badge's scale is compared with exactly one below, so its opening movement gets this
        // extra time to end.
        game.Run(0.8f);

        Assert.Equal(80 - bonus, window.CoinNum.Value);
        Assert.Equal($"+{bonus}", window.ExtraCoinNum.Content);
        Assert.True(window.RankRoot.Active);
        Assert.Equal(System.Numerics.Vector2.One, window.Root.Find("extraCoinRoot")!.Scale);
    }

    /// <summary>
    /// The coin text is the total less the bonus: 107 - 100 = 7. The boss row brings a rank change
    /// of 30 and still expects no rank row, so the row depends on the battle type and not on the
    /// change. The caption follows from win or loss alone.
    /// </summary>
    [Theory]
    // win, type, coin, its bonus and the rank change as the battle gave them; then what the window says.
    [InlineData(true, BattleType.PVE, 340, 200, 0, "140", "+200", null, "Victory bonus")]
    [InlineData(true, BattleType.PVE, 107, 100, 0, "7", "+100", null, "Victory bonus")]
    [InlineData(true, BattleType.PVP, 130, 100, 30, "30", "+100", "30", "Victory bonus")]
    [InlineData(false, BattleType.PVP, 80, 50, -20, "30", "+50", "-20", "Consolation")]
    [InlineData(false, BattleType.PVE, 130, 100, 0, "30", "+100", null, "Consolation")]
    [InlineData(true, BattleType.Boss, 600, 100, 30, "500", "+100", null, "Victory bonus")]
    public void EveryTextOfTheResultIsWrittenAsTheResultSaysFromTheFirstFrame(bool win, BattleType type, int coin, int bonus,
        int rankChange, string coinText, string badgeText, string? rankText, string caption)
    {
        (GameHarness game, ResultWindow window) = win
            ? Open<WinWindow>(true, type, coin, bonus, rankChange, settle: false)
            : ((GameHarness, ResultWindow))Open<LoseWindow>(false, type, coin, bonus, rankChange, settle: false);
        // Both windows were returned on the frame they opened, so the checks below see the texts
        // before any animation has run.
        using var _ = game;

        // No count-up from zero: the number is the result's while the window opens.
        Assert.Equal(coinText, window.CoinNum.Content);
        Assert.Equal(badgeText, window.ExtraCoinNum.Content);
        Assert.Equal(caption, ((Text)window.Root.Find("BonusLabel")!).Content);
        Assert.Equal(rankText != null, window.RankRoot.Active);
        if (rankText != null)
            Assert.Equal(rankText, window.RankNum.Content);
        Assert.Equal("+2", window.GemNum.Content);
        Assert.Equal(win ? "Victory" : "Defeat", ((Text)window.Root.Find("Title")!).Content);
    }

    [Fact]
    public void TheBonusIsALabelNotAControl()
    {
        var (game, window) = Open<WinWindow>(true, BattleType.PVE);
        using var _ = game;
        var badge = window.Root.Find("extraCoinRoot")!;
        Assert.IsNotType<Button>(badge);
        Assert.False(badge.RaycastTarget);
        // The badge itself is checked above because Descendants leaves out the widget it starts
        // from.
        Assert.DoesNotContain(Descendants(badge), w => w is Button || w.RaycastTarget);
        // Nothing of it is dressed like the collect button: not its colour, not raised on a shadow.
        var face = Assert.IsType<Image>(badge);
        Assert.NotEqual(Palette.Green, face.Color);
        Assert.False(face.Shadow);
    }

    /// <summary>
    /// Walks the tree depth first, each child before its own children, and does not return the
    /// starting widget.
    /// </summary>
    private static IEnumerable<Widget> Descendants(Widget widget)
    {
        foreach (var child in widget.Children)
        {
            yield return child;
            foreach (var below in Descendants(child))
                yield return below;
        }
    }

    [Fact]
    public void ContinuingALossGoesHomeAndPaysTheConsolationAfterItsFlight()
    {
        var (game, _) = Open<LoseWindow>(false, BattleType.PVE, coin: 70);
        using var __ = game;
        // Read before the tap, since continuing sets off the payout.
        int coin = game.Player.coin, level = game.UserData.GetLevel();

        game.Tap("ContinueButton");
        Assert.Equal(GameState.Startup, game.State);
        // The state changes with the tap, but the coins arrive only after their flight, which this
        // wait has to outlast.
        game.Run(2.5f);

        // Open's default bonus of 100 is larger than the 70 coins here, yet exactly 70 are paid:
        // the bonus divides what is shown and adds nothing to the payout. A loss leaves the level
        // as it was.
        Assert.Equal((coin + 70, level), (game.Player.coin, game.UserData.GetLevel()));
        Assert.Null(game.Find("ContinueButton"));
    }

    /// <summary>
    /// Loads into a new record through a new store, so values held only in the running game's
    /// memory cannot satisfy a check.
    /// </summary>
    private static UserData Saved(GameHarness game)
    {
        var data = new UserData();
        new UserDataStore(game.DataFolder).Load(data);
        return data;
    }

    /// <summary>
    /// Only the PVE win expects a level more; a PVP win pays its coins and keeps the level.
    /// </summary>
    [Theory]
    [InlineData(true, BattleType.PVE, 340, 1)]
    [InlineData(false, BattleType.PVE, 70, 0)]
    [InlineData(true, BattleType.PVP, 130, 0)]
    [InlineData(false, BattleType.PVP, 80, 0)]
    public void EndingTheGameWithTheResultUpPaysItsCollectAndKeepsAWonLevel(bool win, BattleType type, int coin, int levelUp)
    {
        var (game, window) = win ? Open<WinWindow>(true, type, coin) : ((GameHarness, ResultWindow))Open<LoseWindow>(false, type, coin);
        using var _ = game;
        // Taken before quitting, because quitting pays. The level comes from a method call and
        // gets no inferred tuple name, hence Item3 below.
        var before = (game.Player.coin, game.Player.gem, game.UserData.GetLevel(), game.Player.rankScore);
        int rankChange = window.ViewModel.RankScore;

        Assert.True(game.Launcher.Quit());

        var saved = Saved(game);
        // The expected score is held between 0 and the maximum. From the 500 set in Open, a change
        // of -20 would give 480 and one of -600 would give 0.
        int rank = Math.Clamp(before.rankScore + rankChange, 0, RankScore.Max);
        Assert.Equal((before.coin + coin, before.gem + 2, before.Item3 + levelUp, rank), (saved.coin, saved.gem, saved.level, saved.rankScore));
    }

    [Fact]
    public void EveryCommitAfterACollectHoldsItsCoinsAndTheLevelTogether()
    {
        var (game, _) = Open<WinWindow>(true, BattleType.PVE, coin: 340);
        using var __ = game;
        // Puts the starting totals on disk, so a load made before the payout is saved yields
        // exactly the before tuple.
        Assert.True(game.UserData.SaveNow());
        var before = (game.Player.coin, game.Player.gem, game.UserData.GetLevel());
        var after = (before.coin + 340, before.gem + 2, before.Item3 + 1);

        game.Tap("CollectButton");
        var seen = new HashSet<(int, int, int)>();
        // Loads the save after each of 240 frames, four seconds of play, so a commit with only
        // part of the payout would show up in the set.
        for (int frame = 0; frame < 240; frame++)
        {
            game.Frame();
            var saved = Saved(game);
            seen.Add((saved.coin, saved.gem, saved.level));
        }

        // A kill at any moment finds one of the two, never the level without its pay.
        Assert.Subset(new HashSet<(int, int, int)> { before, after }, seen);
        // The subset check alone would also pass if the payout were never saved, so the final
        // state must have been seen too.
        Assert.Contains(after, seen);
    }

    [Fact]
    public void EndingTheGameWithABossWinUpPaysItsHeroBoxToo()
    {
        // Built by hand because Open sends no box type, and this win needs a hero box.
        var game = new GameHarness();
        using var _ = game;
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        // Soldiers and soldier cards are counted together, so the sum grows by one wherever the
        // hero is put.
        int army = game.UserData.GetMySoldierData().Count + game.Player.soldiersCard.list.Count;
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.BattleOver, 300, 0, true, BattleType.Boss, LevelBoxType.HeroBox, 3));
        game.Run(1.6f);
        Assert.IsType<WinWindow>(game.Main.WindowManager!.Current);

        Assert.True(game.Launcher.Quit());

        var saved = Saved(game);
        Assert.Equal(army + 1, saved.soldiers.list.Count + saved.soldiersCard.list.Count);
        // Types above 10 count as heroes, and level 3 is the last argument of the message
        // published above.
        Assert.Contains(saved.soldiers.list.Concat(saved.soldiersCard.list), s => (int)s.type > 10 && s.level == 3);
    }
}
