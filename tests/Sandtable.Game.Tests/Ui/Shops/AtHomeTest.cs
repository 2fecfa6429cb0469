using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui.Shops;

/// <summary>The real game booted on a fresh folder and standing on the home screen, its buttons taking presses.</summary>
public abstract class AtHomeTest : IDisposable
{
    protected AtHomeTest()
    {
        Assert.True(Game.RunUntil(() => Game.State == GameState.Startup, 1f));
        // The bottom panel slides in before its buttons take presses.
        Game.Run(0.6f);
    }

    protected GameHarness Game { get; } = new();

    public void Dispose() => Game.Dispose();

    /// <summary>The player at a level, with the level strip's boxes on the way already opened, so none pops up.</summary>
    protected void ReachLevel(int level)
    {
        Game.UserData.SetLevel(level);
        Game.UserData.SetBoxRewardLevel(5 * ((level - 1) / 5));
    }
}
