/*
 * Drives the main window from the home screen by publishing messages or tapping buttons, then
 * checks which window, state or battle results. Each test takes its own running game from AtHome
 * and disposes it at the end. Delays are tested by advancing the game to just before the expected
 * moment, checking that nothing has happened, and then stepping just past it. Captures, sinks and
 * probe windows have to be in place before the message that triggers them, because they record
 * only what comes afterwards.
 */
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Results;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Flow;

public sealed class MainWindowStateTests
{
    /// <summary>
    /// Hands over a running harness, so the caller owns it and must dispose it. Startup has to
    /// arrive within one second, and another 0.6 seconds then pass before the test acts.
    /// </summary>
    private static GameHarness AtHome()
    {
        var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        return game;
    }

    /// <summary>
    /// The three MatchView rows fix the order of the checks: level 29 gets the PVP warning before
    /// login matters, level 30 without login gets the login window, and level 30 with login gets
    /// the match window. RankView needs the login but no level. For JingJi the value reaches the
    /// window unchanged as 105, while the two PVP tip types turn it into an enum, so 2 becomes
    /// Boss2 and 3 becomes Boss3.
    /// </summary>
    [Theory]
    [InlineData(ShowViewType.MatchView, 0, 29, false, UiPaths.PVPWarning, PVPTipsType.PVP)]
    [InlineData(ShowViewType.MatchView, 0, 30, false, UiPaths.Login, null)]
    [InlineData(ShowViewType.MatchView, 0, 30, true, UiPaths.Match, null)]
    [InlineData(ShowViewType.RankView, 0, 1, false, UiPaths.Login, null)]
    [InlineData(ShowViewType.RankView, 0, 1, true, UiPaths.Rank, RankWindow.Top)]
    [InlineData(ShowViewType.SettingsView, 0, 1, false, UiPaths.Setting, null)]
    [InlineData(ShowViewType.JingJi, 105, 1, false, UiPaths.JinJi, 105)]
    [InlineData(ShowViewType.PVPTips, 2, 1, false, UiPaths.PVPTips, PVPTipsType.Boss2)]
    [InlineData(ShowViewType.PVPWarning, 3, 1, false, UiPaths.PVPWarning, PVPTipsType.Boss3)]
    [InlineData(ShowViewType.Offline, 0, 1, false, UiPaths.OfflineReward, null)]
    [InlineData(ShowViewType.LevelGoldBoxGet, 0, 1, false, UiPaths.LevelBoxGet, null)]
    [InlineData(ShowViewType.UseDoubleCoin, 0, 1, false, UiPaths.DoubleCoinUse, null)]
    [InlineData(ShowViewType.BossDialog, 0, 1, false, UiPaths.BossView, null)]
    [InlineData(ShowViewType.PassCheckWindow, 0, 1, false, UiPaths.PassCheck, null)]
    public void EachViewRequestOpensItsWindow(ShowViewType type, int value, int level, bool authenticated, string path, object? data)
    {
        using var game = AtHome();
        game.UserData.SetLevel(level);
        // The login check is a replaceable delegate, so both answers can be tested without any
        // online service.
        game.Main.IsAuthenticated = () => authenticated;
        // Probes take over these paths before the request is published, so the window that opens
        // is one that only notes its path and data.
        var opened = ProbeWindow.Register(UiPaths.PVPWarning, UiPaths.Login, UiPaths.Match, UiPaths.Rank, UiPaths.Setting, UiPaths.JinJi,
            UiPaths.PVPTips, UiPaths.OfflineReward, UiPaths.LevelBoxGet, UiPaths.DoubleCoinUse, UiPaths.BossView, UiPaths.PassCheck);

        Messenger.Default.Publish(new ShowViewMessage(type, value));

        // Comparing the whole list also fails if a second window opens, for example the login
        // window on top of the match window.
        Assert.Equal([(path, data)], opened);
    }

    [Fact]
    public void AWindowThatIsNotBuiltIsAWarningAndTheGameGoesOn()
    {
        using var game = AtHome();
        var lines = new List<(LogLevel, string)>();
        // The sink is disposed with the test, so later log lines no longer reach this list.
        using var sink = Log.AddSink((level, text) => lines.Add((level, text)));

        // Every route has its window now; one that is not registered stands for a missing template.
        Assert.False(game.Main.OpenWindow("UI/NoSuchWindow"));

        Assert.Contains((LogLevel.Warning, "Open window \"UI/NoSuchWindow\" failed: no template is registered there"), lines);
        Assert.DoesNotContain(lines, l => l.Item1 == LogLevel.Error);
        // Reaching Battle from a tap shows that the failed open left the home screen responding to
        // input.
        game.Tap("StartButton");
        Assert.Equal(GameState.Battle, game.State);
    }

    [Fact]
    public void TheResourceWarningOpensForCoinsOrGemsAndItsShopButtonOpensTheMatchingSection()
    {
        using var game = AtHome();
        // Capturing starts before the dialog opens, so the message sent by its shop button cannot
        // be missed.
        var shops = game.Capture<ShowShopWindowMessage>();

        // With coin set to false the dialog takes the gem title, and its shop button must then ask
        // for the gem section.
        Messenger.Default.Publish(new ShowResourceWarningDialogMessage(coin: false));
        game.Run(0.5f);
        var dialog = Assert.IsType<Sandtable.Game.Ui.Home.ResourceWarningDialog>(game.Main.WindowManager!.Current);
        Assert.Equal("warning.gemTitle", dialog.Title.Key);
        game.Tap("GoShopButton");
        game.Run(0.5f);

        // Assert.Single returns the only captured message, so this also fails if the tap asks for
        // the shop twice.
        Assert.Equal(Sandtable.Game.Ui.Home.ResourceViewModel.GemSection, Assert.Single(shops).initScrollPos);
        Assert.True(dialog.Dismissed);
    }

    [Fact]
    public void TheSharedInterfaceReferencesPointAtTheScreensThatHoldThem()
    {
        using var game = AtHome();
        // The shared references are reached through a static instance, so each is compared by
        // identity with the widget that the running screens own; an equal but separate widget
        // would fail.
        var refs = UIRefInstance.instance!;
        var bar = (Sandtable.Game.Ui.Home.ResourceView)game.Main.ResourceView!;
        var army = game.Main.Children.OfType<BattleView>().Single();

        Assert.Same(bar.FlyRoot, refs.resourceRoot);
        Assert.Same(army.UnitLevelTips, refs.unitLevelTips);
        Assert.Same(bar.RankEffect, refs.rankEffect);
        Assert.Equal(UiIcons.RankTiers, refs.rankTex);

        // A reward's icons fly inside the shared root.
        Messenger.Default.Publish(new ResAddMessage(100, 0, 10, new System.Numerics.Vector3(-1f), 0, false, null));
        // After 0.2 seconds the icons must still be in flight, as an icon counts only while it is
        // active.
        game.Run(0.2f);
        Assert.Contains(refs.resourceRoot!.Children, w => w.Name == "Flying" && w.Active);
    }

    [Fact]
    public void AskingForHomeAtHomeDoesNotRestartTheShowFight()
    {
        using var game = AtHome();
        // The units are copied to a list of their own, so that a later change in the level cannot
        // alter the expected side. The check for a non-empty list keeps the final comparison from
        // passing on two empty ones.
        var units = game.Level.GetSoldierUnits().ToList();
        Assert.NotEmpty(units);

        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup));

        Assert.Equal(units, game.Level.GetSoldierUnits());
    }

    [Fact]
    public void TheResultWindowOpensOneSecondAfterTheBattleEnds()
    {
        using var game = AtHome();
        var played = new List<string>();
        // Each level event is noted as key and outcome, so a lost battle appears as the level key
        // followed by False.
        game.Main.LevelEvent += (key, outcome) => played.Add($"{key}:{outcome}");
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.BattleOver, 120, 0, false, BattleType.PVE, LevelBoxType.None, 1));

        // The two runs bracket the one-second delay: nothing may show at 0.9 seconds, and the
        // window must be there at 1.1.
        game.Run(0.9f);
        Assert.Null(game.Find("ContinueButton"));
        game.Run(0.2f);
        Assert.NotNull(game.Find("ContinueButton"));
        Assert.IsType<LoseWindow>(game.Main.WindowManager!.Current);
        // The full list is compared, so the defeat has to be reported exactly once.
        Assert.Equal([$"Level:{game.UserData.GetLevel()}:False"], played);
    }

    [Fact]
    public void ABossWinOpensTheHeroBoxASecondAfterCollecting()
    {
        using var game = AtHome();
        var views = game.Capture<ShowViewMessage>();
        // The message reports a won boss battle with a hero box, and its last argument, 7, is the
        // number that must come out again as intValue_1 of the box request.
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.BattleOver, 300, 0, true, BattleType.Boss, LevelBoxType.HeroBox, 7));
        game.Run(1.5f);

        game.Tap("CollectButton");
        Assert.Equal(GameState.Startup, game.State);
        // The second is counted from the tap on the collect button, not from the end of the
        // battle: no box request at 0.9 seconds, exactly one at 1.1.
        game.Run(0.9f);
        Assert.DoesNotContain(views, v => v.type == ShowViewType.OpenHeroBoxGoldView);
        game.Run(0.2f);
        var box = Assert.Single(views, v => v.type == ShowViewType.OpenHeroBoxGoldView);
        Assert.Equal(7, box.intValue_1);
    }

    [Fact]
    public void QuittingABattleGivesNoResultAndNoReward()
    {
        using var game = AtHome();
        // Coins and level are read before the battle, so any reward or level gained by quitting
        // shows up in the final comparison.
        int coin = game.Player.coin, level = game.UserData.GetLevel();
        game.Tap("StartButton");
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVESpin));
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVEBattle));
        // Three seconds outlast the start sequence, and the battle type then proves that a real
        // battle was running before it is left.
        game.Run(3f);
        Assert.Equal(BattleType.PVE, game.Level.GetBattleType());

        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup));
        // Five seconds are well beyond the one-second delay of the result window, so a result
        // still pending from the battle would have appeared by now.
        game.Run(5f);

        Assert.Equal(GameState.Startup, game.State);
        Assert.Equal(BattleType.Show, game.Level.GetBattleType());
        Assert.Null(game.Find("CollectButton"));
        Assert.Null(game.Find("ContinueButton"));
        Assert.Equal((coin, level), (game.Player.coin, game.UserData.GetLevel()));
    }

    [Fact]
    public void LeavingWhileTheStartSequenceRunsStartsNoBattleAndShowsNoHud()
    {
        using var game = AtHome();
        game.Tap("StartButton");
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVEBattle));
        // At 0.2 seconds the half-second start sequence is still running, so the state changes in
        // the middle of it.
        game.Run(0.2f);
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup));
        // Two seconds go past the moment at which the sequence would have started the battle, so
        // one that was not cancelled would be seen here.
        game.Run(2f);

        Assert.Equal(BattleType.Show, game.Level.GetBattleType());
        Assert.False(game.Main.BattleHPView!.Visible);
    }

    /// <summary>
    /// With ghost help on, the hero comes in PVE, boss and PVP battles alike; only the row with a
    /// full grid expects none.
    /// </summary>
    [Theory]
    [InlineData(GameState.PVEBattle, false, true)]
    [InlineData(GameState.BossBattle, false, true)]
    [InlineData(GameState.PVEBattle, true, false)]
    [InlineData(GameState.PVPBattle, false, true)]
    public void GhostHelpSummonsATemporaryHeroIntoAFreeCell(GameState battle, bool fullGrid, bool summoned)
    {
        using var game = AtHome();
        game.UserData.SetGhostHelp(month: true);
        if (fullGrid)
        {
            for (int slot = 0; slot < game.Zone.SlotCount; slot++)
            {
                // Only empty slots are filled, since the starting army already holds some of them.
                if (game.UserData.IsSlotEmpty(slot))
                    game.UserData.AddMySoldierData(SoldierType.JianShi, 1, slot);
            }
        }
        game.Tap("StartButton");
        // The stored army is counted before the battle, so that the last assertion can show the
        // hero was never added to it.
        int army = game.UserData.GetMySoldierData().Count;
        var born = game.Capture<BingBornMessage>();

        Messenger.Default.Publish(new GotoGameStateMessage(battle));
        // With ghost help the start takes about one second, so 1.5 seconds are enough for the hero
        // to be born or for its absence to count.
        game.Run(1.5f);

        if (!summoned)
        {
            Assert.Empty(born);
            return;
        }
        var hero = Assert.Single(born).soldierData;
        Assert.True((int)hero.type > 10);
        Assert.Equal(5, hero.level);
        Assert.Equal(army, game.UserData.GetMySoldierData().Count);
    }

    /// <summary>
    /// The rows cover no ghost help, ghost help with a free cell, and ghost help with a full grid;
    /// the last two must take equally long.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]  // no cell for the hero: the battle still waits its half second
    public void TheBattleStartsAtTheSameMomentWhetherOrNotGhostHelpPlacedAHero(bool ghost, bool fullGrid)
    {
        using var game = AtHome();
        if (ghost)
            game.UserData.SetGhostHelp(month: true);
        if (fullGrid)
        {
            for (int slot = 0; slot < game.Zone.SlotCount; slot++)
            {
                if (game.UserData.IsSlotEmpty(slot))
                    game.UserData.AddMySoldierData(SoldierType.JianShi, 1, slot);
            }
        }
        game.Tap("StartButton");
        game.Run(0.5f);

        Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVEBattle));
        int frames = 0;
        // The level reports its battle as over until the new one starts, so the loop counts the
        // frames of the wait. The cap of 300 ends the loop if no battle ever starts.
        while (game.Level.isBattleOver && frames < 300)
        {
            game.Frame();
            frames++;
        }

        // Half a second of the sequence's own, and half a second more with ghost help.
        float expected = ghost ? 1f : 0.5f;
        // Frames times the step gives the elapsed game time, with two steps of tolerance either
        // way. With ghost help that means one second plus or minus two steps.
        Assert.InRange(frames * GameHarness.Step, expected - 2 * GameHarness.Step, expected + 2 * GameHarness.Step);
    }

    [Fact]
    public void ASummonedSoldierIsNamedByItsTipWhenItIsBorn()
    {
        using var game = AtHome();
        var tips = GetSoldierTips.instance!;
        string expected = string.Format(CultureInfo.InvariantCulture, "Level 5 {0}", tips.GetSoldierName(SoldierType.AiRenZhanShi));

        Messenger.Default.Publish(new BingBornMessage(new SoldierData(SoldierType.AiRenZhanShi, 5, 3)));
        // No tip may show 0.4 seconds after the birth and exactly one must show at 0.6, so the tip
        // is delayed by a time between the two.
        game.Run(0.4f);
        Assert.DoesNotContain(tips.layer.Children, c => c is Text { Active: true } t && t.Content == expected);

        game.Run(0.2f);
        var tip = Assert.Single(tips.layer.Children, c => c is Text { Active: true } t && t.Content == expected);
        Assert.Equal(tips.GetSoldierColor(SoldierType.AiRenZhanShi), ((Text)tip).Color);
    }
}
