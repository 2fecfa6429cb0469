/*
 * Checks in a portrait and a landscape window that the label of a soldier group standing high on
 * the screen stays clear of the top panels. The screen projection is replaced, so the group's
 * place does not depend on the camera.
 */
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class GroupLabelPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AFrontRowGroupsButtonsStayBelowTheTopPanels(int width, int height)
    {
        using var game = new GameHarness();
        game.Canvas.SetWindowSize(width, height);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        Shortcuts.Press(Shortcuts.Action.Start, game.Canvas, game.Launcher);
        game.Run(1.5f);
        Assert.Equal(GameState.Battle, game.State);

        // The group stands high on the screen, where a front-row group's label would reach under the panels.
        ScreenPoint.Project = _ => new System.Numerics.Vector2(game.Canvas.Size.X * 0.5f, 200f);
        var at = game.Zone.GetUnitPos(2, true);
        // Start and end are the same point, so the group is picked without being moved.
        game.DragWorld(at, at);
        game.Run(0.6f);

        var tips = ((BattleView)game.Main.BattleView!).UnitLevelTips;
        Assert.True(tips.root.Active, "no group label");
        Assert.NotNull(tips.keepBelow);
        // Y grows downwards, so below means a larger Y; half a unit is allowed for rounding.
        Assert.True(tips.root.CanvasRect.Y >= tips.keepBelow!.Value - 0.5f, $"label top {tips.root.CanvasRect.Y} above {tips.keepBelow}");
    }
}
