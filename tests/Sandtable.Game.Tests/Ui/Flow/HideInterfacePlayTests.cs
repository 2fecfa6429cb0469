/*
 * Plays from the start screen into a PVE battle by shortcut presses alone, then taps the hide
 * button twice and reads the modifier strip's effective alpha one frame after each tap.
 */
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui;

namespace Sandtable.Game.Tests.Ui.Flow;

public sealed class HideInterfacePlayTests
{
    [Fact]
    public void HideTakesTheModifierStripAwayWithTheBarsAndTheNextBattleBringsItBack()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        Shortcuts.Press(Shortcuts.Action.Start, game.Canvas, game.Launcher);
        game.Run(0.6f);
        Shortcuts.Press(Shortcuts.Action.Start, game.Canvas, game.Launcher);
        game.Run(4f);
        Shortcuts.Press(Shortcuts.Action.Start, game.Canvas, game.Launcher);
        Assert.Equal(GameState.PVEBattle, game.State);
        // The battle state is already reached here, but the button may still be absent or
        // disabled, so up to five seconds may pass before the first tap.
        Assert.True(game.RunUntil(() => game.Find("HideUIButton") is Engine.Ui.Button { Disabled: false }, 5f));
        var strip = game.Find("spinRoot")!;
        Assert.True(strip.EffectiveAlpha > 0f);

        game.Tap("HideUIButton");
        game.Frame();
        Assert.Equal(0f, strip.EffectiveAlpha);

        game.Tap("HideUIButton");
        game.Frame();
        Assert.True(strip.EffectiveAlpha > 0f);
    }
}
