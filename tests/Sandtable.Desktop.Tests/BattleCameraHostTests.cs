using System.Numerics;
using Sandtable.Desktop.Render;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;

namespace Sandtable.Desktop.Tests;

public sealed class BattleCameraHostTests
{
    [Theory]
    [InlineData(CameraType.Startup, 540, 960, 50f)]
    [InlineData(CameraType.StartBattle, 540, 960, 50f)]
    [InlineData(CameraType.BattleView, 270, 960, 100f)] // half as wide as 9:16: twice the view angle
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
}
