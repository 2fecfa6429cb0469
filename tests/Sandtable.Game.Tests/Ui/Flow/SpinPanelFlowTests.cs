/*
 * Plays from the home screen to the wheel and checks that the modifier panel shows at least one
 * entry, but not all of them, and that no two share an X position.
 */
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Tests.Ui.Flow;

public sealed class SpinPanelFlowTests
{
    [Fact]
    public void TheModifierPanelListsTheWheelsKindsSideBySide()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        game.Run(0.6f);
        game.Tap("StartBattleButton");
        game.Run(1.5f);
        Assert.Equal(GameState.PVESpin, game.State);

        var shown = new List<Widget>();
        for (int i = 0; i < SpinRewardView.EntryCount; i++)
        {
            // Find gives null for an entry that is not on show, so only visible ones are counted.
            if (game.Find("spinTrans" + i) is { } entry)
                shown.Add(entry);
        }
        // A wheel of eight slots holds fewer kinds than there are, and each kind has its own place.
        Assert.InRange(shown.Count, 1, SpinRewardView.EntryCount - 1);
        // Two entries at the same X would make the distinct count smaller than the number shown.
        Assert.Equal(shown.Count, shown.Select(e => e.Position.X).Distinct().Count());
    }
}
