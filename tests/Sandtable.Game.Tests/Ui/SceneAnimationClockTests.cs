/*
 * Compares two widgets given the same fade and delay, one on game time and one on real time, while
 * the time scale is zero and after it is restored.
 */
using Sandtable.Engine;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui;

/// <summary>Widget animations run on the scene's own frame, so pausing the scene pauses them as a battle pause does.</summary>
public sealed class SceneAnimationClockTests
{
    [Fact]
    public void A_paused_scene_holds_game_time_tweens_and_delays_while_real_time_ones_run_on()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        var onGameTime = game.Canvas.Root.Add(new Widget("game"));
        var onRealTime = game.Canvas.Root.Add(new Widget("real"));
        bool gameLater = false, realLater = false;
        try
        {
            Time.TimeScale = 0f;
            onGameTime.FadeTo(0f, 0.5f);
            onRealTime.FadeTo(0f, 0.5f).SetUpdate(true);
            onGameTime.After(0.25f, () => gameLater = true);
            onRealTime.After(0.25f, () => realLater = true, realTime: true);
            // One second outlasts both the 0.5 s fade and the 0.25 s delay, so whatever has not
            // moved was held, not merely slow.
            game.Run(1f);

            Assert.Equal(1f, onGameTime.Alpha);
            Assert.Equal(0f, onRealTime.Alpha);
            Assert.False(gameLater);
            Assert.True(realLater);

            Time.TimeScale = 1f;
            // The paused second counted for nothing, so the held fade still needs its full 0.5 s.
            game.Run(0.6f);
            Assert.Equal(0f, onGameTime.Alpha);
            Assert.True(gameLater);
        }
        finally
        {
            // The time scale is static; left at zero by a failed assertion, it would freeze later
            // tests.
            Time.TimeScale = 1f;
            onGameTime.Destroy();
            onRealTime.Destroy();
        }
    }
}
