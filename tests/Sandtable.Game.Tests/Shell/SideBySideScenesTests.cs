using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Shell;

/// <summary>Two whole games in one process, one per thread, each on its own data folder, played at the same time.</summary>
public sealed class SideBySideScenesTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    private sealed record Outcome(SceneWorld World, string Folder, int Coin);

    [Fact]
    public void Two_scenes_on_two_threads_fight_collect_and_save_without_seeing_each_other()
    {
        using var barrier = new Barrier(2);
        string[] folders = [NewFolder(), NewFolder()];
        var outcomes = new Outcome?[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            int index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    outcomes[index] = Play(folders[index], drawFirst: index == 1, barrier);
                }
                catch (Exception e)
                {
                    failures[index] = e;
                    // The other side must not wait for ever on a partner that has gone.
                    barrier.RemoveParticipant();
                }
            });
            threads[i].Start();
        }
        try
        {
            foreach (var thread in threads)
                Assert.True(thread.Join(Wait + Wait), "a scene's thread did not finish");
            foreach (var failure in failures)
            {
                if (failure != null)
                    throw new Xunit.Sdk.XunitException("a scene failed: " + failure);
            }

            Outcome a = outcomes[0]!, b = outcomes[1]!;
            Assert.NotSame(a.World, b.World);
            // The second game paid for a soldier the first did not draw; each folder keeps its own purse.
            Assert.NotEqual(a.Coin, b.Coin);
            Assert.Equal(a.Coin, Reload(a.Folder).coin);
            Assert.Equal(b.Coin, Reload(b.Folder).coin);
        }
        finally
        {
            foreach (string folder in folders)
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Disposing_one_of_two_scenes_in_one_flow_leaves_the_other_current()
    {
        using var first = new GameHarness();
        using var second = new GameHarness();
        Assert.Same(second.Scene.World, SceneWorld.Current);

        first.Frame();
        Assert.Same(first.Scene.World.Bus, Messenger.Default);
        second.Frame();
        first.Dispose();

        Assert.Same(second.Scene.World, SceneWorld.CurrentOrNull);
        second.Dispose();
        Assert.Null(SceneWorld.CurrentOrNull);
    }

    private static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-side-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// One game from the home screen through a battle to the collected reward; the two games meet
    /// at the barrier after booting, in the result window, and after saving. Everything asserted
    /// here is read on this game's own thread.
    /// </summary>
    private static Outcome Play(string folder, bool drawFirst, Barrier barrier)
    {
        using var game = new GameHarness(folder);
        var world = game.Scene.World;
        var results = new List<GotoGameStateMessage>();
        Messenger.Default.Subscribe<GotoGameStateMessage>(m =>
        {
            if (m.gameState == GameState.BattleOver)
                results.Add(m);
        });
        // What the code of this thread finds through the accessors is its own scene's.
        Assert.Same(world, SceneWorld.Current);
        Assert.Same(world.Tweens, TweenManager.Default);
        Assert.Equal(game.DataFolder, DataFolder.Path);
        Assert.True(barrier.SignalAndWait(Wait), "the other scene did not boot");

        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        game.Run(0.6f);
        if (drawFirst)
        {
            int before = game.Player.coin;
            game.Tap("ChouBingButton");
            Assert.True(game.Player.coin < before);
            game.Run(0.6f);
        }
        game.Tap("StartBattleButton");
        game.Run(4f);
        game.Tap("SpinStartButton");
        Assert.Equal(GameState.PVEBattle, game.State);
        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 180f), "the battle did not end");
        // Both games now show their result window; the other's battle end reached neither bus.
        Assert.True(barrier.SignalAndWait(Wait), "the other scene's battle did not end");
        var result = Assert.Single(results);
        Assert.Same(game.Level, result.Sender);

        string collect = result.win ? "CollectButton" : "ContinueButton";
        Assert.True(game.RunUntil(() => game.Find(collect) != null, 1.5f));
        game.Run(0.5f);
        int coin = game.Player.coin;
        game.Tap(collect);
        game.Run(2f);
        Assert.Equal(coin + result.coin, game.Player.coin);
        Assert.True(game.UserData.SaveNow());
        Assert.True(barrier.SignalAndWait(Wait), "the other scene did not save");

        Assert.Single(results);
        return new Outcome(world, game.DataFolder, game.Player.coin);
    }

    private static UserData Reload(string folder)
    {
        using var service = new UserDataService(folder, () => new DateTime(2026, 6, 1, 18, 0, 0, DateTimeKind.Local));
        service.Init(DataVersionType.US);
        return service.GetUserData();
    }
}
