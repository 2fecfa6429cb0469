/*
 * Plays one whole round by taps and drags: home, army screen, spin, battle, result window and home
 * again, then reads the save back through a second service. State changes and battle results are
 * collected from the start, so that the end can check the exact order of screens and that the
 * battle ended once. The battle may be won or lost, and the expected button and level follow from
 * its result. Each step relies on the screen the one before it left open.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Flow;

public sealed class CoreLoopFlowTests
{
    [Fact]
    public void AFullLoopFromHomeThroughABattleToTheCreditedRewardAndTheSavedStore()
    {
        using var game = new GameHarness();
        var states = new List<GameState>();
        // Attached before the first frame is run here, so the list also holds the entry into
        // Startup.
        game.Main.StateChanged += (_, to) => states.Add(to);
        var results = new List<GotoGameStateMessage>();
        Messenger.Default.Subscribe<GotoGameStateMessage>(m =>
        {
            if (m.gameState == GameState.BattleOver)
                results.Add(m);
        });
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        int level = game.UserData.GetLevel();

        // A press while the home screen slides in is ignored.
        game.Tap("StartButton");
        Assert.Equal(GameState.Startup, game.State);
        game.Run(0.6f);
        game.Tap("StartButton");
        Assert.Equal(GameState.Battle, game.State);

        // The army screen: draw a soldier, then merge the two level-1 shield bearers of the starting army.
        game.Run(0.6f);
        // Taken before the draw, because the army count is compared twice: one more after the
        // draw, and back to this number once the merge has turned two groups into one.
        int coinBeforeDraw = game.Player.coin, armyBeforeDraw = game.UserData.GetMySoldierData().Count;
        game.Tap("ChouBingButton");
        Assert.True(game.Player.coin < coinBeforeDraw);
        Assert.Equal(armyBeforeDraw + 1, game.UserData.GetMySoldierData().Count);
        game.Run(0.6f);
        // Slots 2 and 4 both hold level 1 shields, so the drop merges them: slot 2 empties and
        // slot 4 rises to level 2.
        game.DragWorld(game.Zone.GetUnitPos(2, true), game.Zone.GetUnitPos(4, true));
        game.Run(0.3f);
        var army = game.UserData.GetMySoldierData();
        Assert.DoesNotContain(army, d => d.slot == 2);
        Assert.Contains(army, d => d.slot == 4 && d.type == SoldierType.DunBing && d.level == 2);
        Assert.Equal(armyBeforeDraw, army.Count);

        game.Tap("StartBattleButton");
        Assert.Equal(GameState.PVESpin, game.State);
        // The first visit's free spin turns by itself; then the spin window's start.
        game.Run(4f);
        game.Tap("SpinStartButton");
        Assert.Equal(GameState.PVEBattle, game.State);
        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 180f), "the battle did not end");
        // Exactly one message must have come; its win flag and amounts drive the checks that
        // follow.
        var result = Assert.Single(results);

        Assert.True(game.RunUntil(() => game.Find(result.win ? "CollectButton" : "ContinueButton") != null, 1.5f));
        game.Run(0.5f);
        Assert.Equal(GameState.BattleOver, game.State);
        // Read before the tap, since the tap itself credits the reward.
        int coin = game.Player.coin, gem = game.Player.gem;
        game.Tap(result.win ? "CollectButton" : "ContinueButton");

        Assert.Equal(GameState.Startup, game.State);
        // A win moves on by one level, a loss stays on the same one.
        Assert.Equal(level + (result.win ? 1 : 0), game.UserData.GetLevel());
        // Credited with the level, in one save; the bar shows the old count until the icons land.
        Assert.Equal((coin + result.coin, gem + result.gem), (game.Player.coin, game.Player.gem));
        var counter = (Sandtable.Engine.Ui.NumberText)game.Find("coinNumText")!;
        game.Run(0.5f);
        // Half a second in, the counter still lags behind the purse, which was already credited
        // above.
        Assert.Equal(coin, counter.Value);
        game.Run(1.5f);
        Assert.Equal(coin + result.coin, counter.Value);
        Assert.Equal(coin + result.coin, game.Player.coin);
        Assert.Equal(gem + result.gem, game.Player.gem);
        Assert.Null(game.Find(result.win ? "CollectButton" : "ContinueButton"));

        Assert.Equal(
            [GameState.Startup, GameState.Battle, GameState.PVESpin, GameState.PVEBattle, GameState.BattleOver, GameState.Startup],
            states);

        // The test does not ask for a save; this time lets the game write its own before the
        // folder is read again.
        game.Run(1.2f);
        using var reloaded = new UserDataService(game.DataFolder, () => game.Now);
        reloaded.Init(DataVersionType.US);
        Assert.Equal((coin + result.coin, gem + result.gem, game.UserData.GetLevel()),
            (reloaded.GetUserData().coin, reloaded.GetUserData().gem, reloaded.GetLevel()));
    }
}
