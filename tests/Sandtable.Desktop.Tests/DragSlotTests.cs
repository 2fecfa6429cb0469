/*
 * Checks how PlayScript.GameSlot turns the slot numbers of a script into the game's own, using the
 * projection in ScreenPoint.Project. That hook is static: one test sets it from a real battle
 * camera and clears it at the end, the other clears it first to get the numbers back unchanged.
 */
using Raylib_cs;
using Sandtable.Desktop.Render;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Desktop.Tests;

/// <summary>A script's "drag A B" counts the player's cells as the window shows them.</summary>
public sealed class DragSlotTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Slots_run_left_to_right_from_the_front_rows_left_cell_as_seen_on_screen(int width, int height)
    {
        // The camera move runs on the shared default tweens, so leftovers from another test are
        // dropped first.
        TweenManager.ResetDefault();
        var zone = BattleZoneProp.CreateDefault();
        var system = CameraSystem.CreateDefault();
        system.TranslateTo(CameraType.BattleView);
        // One five-second step carries the camera move on before the camera is read; without it
        // the view would still be the one from before the move.
        TweenManager.Default.Update(5f, 5f);
        Camera3D camera = new BattleCameraHost(system).ToCamera(width, height);
        // The window's own projection, without a window: the same camera, the same maths.
        ScreenPoint.Project = world => Raylib.GetWorldToScreenEx(world, camera, width, height);
        try
        {
            // Negative infinity lets the first row, and below it the first column, pass without a
            // special case.
            float previousRowY = float.NegativeInfinity;
            for (int row = 0; row < zone.zNum; row++)
            {
                float previousX = float.NegativeInfinity;
                for (int column = 0; column < zone.xNum; column++)
                {
                    // Script slots count row by row: with seven columns, row 1 and column 2 give
                    // slot 9.
                    int slot = row * zone.xNum + column;
                    Assert.True(ScreenPoint.TryProject(zone.GetUnitPos(PlayScript.GameSlot(zone, slot), true), out var at));
                    Assert.True(at.X > previousX, $"script slot {slot} is not right of slot {slot - 1} on screen");
                    previousX = at.X;
                    if (column == 0)
                    {
                        // Row 0 is the front row, nearest the enemy: highest on screen.
                        Assert.True(at.Y > previousRowY, $"row {row} is not below row {row - 1} on screen");
                        previousRowY = at.Y;
                    }
                }
            }
        }
        finally
        {
            // Cleared even when an assertion fails, or later tests would project through this
            // camera.
            ScreenPoint.Project = null;
        }
    }

    [Fact]
    public void Without_a_picture_to_ask_the_game_slots_are_used_as_they_are()
    {
        var zone = BattleZoneProp.CreateDefault();
        ScreenPoint.Project = null;

        Assert.Equal(new[] { 0, 6, 9, 34 }, new[] { 0, 6, 9, 34 }.Select(s => PlayScript.GameSlot(zone, s)));
    }
}
