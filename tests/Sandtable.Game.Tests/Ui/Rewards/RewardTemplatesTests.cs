/*
 * Checks that the reward views are built and opened without complaint, by collecting log lines
 * from boot onwards and publishing the message that leads to each view. A view counts as open when
 * its main button can be found.
 */
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class RewardTemplatesTests
{
    [Fact]
    public void BootBuildsTheBoxViewAndEachRewardWindowOpensFromItsRoute()
    {
        var lines = new List<(LogLevel, string)>();
        // Attached before the game is created, or warnings raised during boot would be missed.
        using var sink = Log.AddSink((level, text) => lines.Add((level, text)));
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        string[] ours = [UiPaths.LevelBoxOpenView, UiPaths.LevelBoxGet, UiPaths.DoubleCoinUse, UiPaths.OfflineReward];
        // Fails only on lines of warning level or above that name one of these four paths; other
        // warnings are ignored.
        Assert.DoesNotContain(lines, l => l.Item1 >= LogLevel.Warning && ours.Any(p => l.Item2.Contains(p, StringComparison.Ordinal)));

        (ShowViewType Type, string Button)[] routes =
        [
            (ShowViewType.LevelGoldBoxGet, "BoxGetButton"),
            (ShowViewType.UseDoubleCoin, "DoubleCoinUseButton"),
            (ShowViewType.Offline, "OfflineCollectButton"),
            (ShowViewType.OpenSoldierBoxGoldView, "BoxOpenButton"),
        ];
        foreach (var (type, button) in routes)
        {
            Messenger.Default.Publish(new ShowViewMessage(type));
            game.Run(0.4f);
            Assert.True(game.Find(button) != null, $"{type} did not open");
        }
        // Asked again because opening the views may have added lines since the check after boot.
        Assert.DoesNotContain(lines, l => l.Item1 >= LogLevel.Warning && ours.Any(p => l.Item2.Contains(p, StringComparison.Ordinal)));
    }
}
