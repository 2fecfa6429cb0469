using System.Numerics;
using Sandtable.Desktop.Render;
using Sandtable.Engine.Input;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;

namespace Sandtable.Desktop.Tests;

public sealed class BattleCameraHostTests
{
    [Theory]
    [InlineData(CameraType.Startup, 540, 960, 50f)]
    [InlineData(CameraType.StartBattle, 540, 960, 50f)]
    [InlineData(CameraType.Startup, 270, 960, 100f)] // half as wide as 9:16: twice the view angle
    [InlineData(CameraType.BattleView, 270, 960, 64f)] // the army screen's narrower lens, widened the same way
    public void RaylibGetsTheViewpointTheGameGlidedTo(CameraType type, int width, int height, float fov)
    {
        TweenManager.ResetDefault();
        var system = CameraSystem.CreateDefault();
        var host = new BattleCameraHost(system);
        Vector3 eye = (type switch
        {
            CameraType.Startup => system.cameraStartup,
            CameraType.BattleView => system.cameraBattleView,
            _ => system.cameraStartBattle,
        })!.WorldPosition;

        system.TranslateTo(CameraType.BattleView == type ? CameraType.StartBattle : CameraType.BattleView);
        TweenManager.Default.Update(5f, 5f);
        system.TranslateTo(type);
        TweenManager.Default.Update(5f, 5f);
        var camera = host.ToCamera(width, height);

        Assert.True(Vector3.Distance(eye, camera.Position) < 1e-3f, $"camera at {camera.Position}, anchor at {eye}");
        Assert.Equal(1f / fov, 1f / camera.FovY, 3);
        // Every viewpoint looks down at the table from the player's side, with the world's up kept up.
        Vector3 look = Vector3.Normalize(camera.Target - camera.Position);
        Assert.True(look.Y < -0.3f && look.Z > 0.3f, $"looking along {look}");
        Assert.True(camera.Up.Y > 0.5f, $"up is {camera.Up}");
    }

    private sealed class Panel(bool takes) : IPointerHandler
    {
        public bool OnPointer(in PointerEvent e) => takes;
    }

    private static PointerEvent At(PointerPhase phase, float x, float y) =>
        new(0, phase, new Vector2(x, y), new Vector2(x, y), new WorldRay(Vector3.Zero, -Vector3.UnitY));

    [Theory]
    [InlineData(CameraType.StartBattle, false, true)]
    [InlineData(CameraType.StartBattle, true, false)] // the drag began on the interface
    [InlineData(CameraType.Startup, false, false)]    // no panning on the home screen
    public void ADragOnTheTableMovesTheCameraAgainstTheMouse(CameraType type, bool overInterface, bool moves)
    {
        TweenManager.ResetDefault();
        var system = CameraSystem.CreateDefault();
        var host = new BattleCameraHost(system);
        var router = new PointerRouter();
        router.AddInterfaceHandler(new Panel(overInterface));
        host.Listen(router);
        system.TranslateTo(type);
        TweenManager.Default.Update(5f, 5f);
        host.Update(0f, 0f, 540, 960);
        Vector3 start = system.cameraMain.WorldPosition;

        router.Dispatch(At(PointerPhase.Down, 270f, 600f));
        host.Update(1f / 60f, 1f / 60f, 540, 960);
        router.Dispatch(At(PointerPhase.Move, 330f, 600f));
        host.Update(1f / 60f, 1f / 60f, 540, 960);
        Vector3 moved = system.cameraMain.WorldPosition;

        if (!moves)
        {
            Assert.Equal(start, moved);
            return;
        }
        // Dragging right pulls the table right, so the camera goes left on screen: towards +x in
        // raylib's picture from the player's side.
        Assert.True(moved.X > start.X + 0.5f, $"camera x {start.X} -> {moved.X}");
        Assert.Equal(start.Z, moved.Z, 2);
    }
}
