/*
 * Tests the changes between the camera's fixed viewpoints: the glide itself, which viewpoint
 * allows panning, and how the debug viewpoint is chosen. TranslateTo only starts a movement; the
 * camera advances when the shared default TweenManager is updated, which Run does in small fixed
 * steps. The pan switch, by contrast, changes within TranslateTo itself, so those tests need no
 * time to pass.
 */
using System.Numerics;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Tests.Battle;

public sealed class CameraSystemTests : IDisposable
{
    /// <summary>
    /// The default manager is process-wide, so it is replaced before and after each test to keep a
    /// glide from leaking into the next one. It must be in place before a test starts a movement.
    /// </summary>
    private readonly TweenManager m_tweens = TweenManager.ResetDefault();

    public void Dispose() => TweenManager.ResetDefault();

    private void Run(float seconds, float step = 0.02f)
    {
        // The small margin keeps float rounding in the summed time from adding an extra step.
        for (float t = 0; t < seconds - 1e-4f; t += step)
            m_tweens.Update(step, step);
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The absolute value is needed because a quaternion and its negative are the same rotation.
    /// The clamp keeps rounding just above 1 from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));

    [Fact]
    public void A_viewpoint_change_glides_position_and_turn_over_the_duration()
    {
        var system = CameraSystem.CreateDefault();
        Assert.Same(system, CameraSystem.instance);
        var camera = system.cameraMain;
        var start = camera.WorldPosition;
        var target = system.cameraBattleView!;

        system.TranslateTo(CameraType.BattleView);
        Run(system.duration * 0.5f);
        float along = Vector3.Distance(start, camera.WorldPosition) / Vector3.Distance(start, target.WorldPosition);
        // The range is wide on purpose: it rules out a jump or a standstill at half time without
        // fixing the easing curve.
        Assert.InRange(along, 0.05f, 0.95f);
        Assert.True(Angle(camera.WorldRotation, target.WorldRotation) > 1e-3f);

        // The extra 0.1 s makes sure the glide has finished despite the fixed step size.
        Run(system.duration * 0.5f + 0.1f);
        Near(target.WorldPosition, camera.WorldPosition);
        Assert.True(Angle(camera.WorldRotation, target.WorldRotation) < 1e-3f);
    }

    [Fact]
    public void Only_the_battle_viewpoint_lets_the_player_pan()
    {
        var system = CameraSystem.CreateDefault();
        var drag = system.warDragCamera!;
        Assert.False(drag.enabled);
        system.TranslateTo(CameraType.StartBattle);
        Assert.True(drag.enabled);
        system.TranslateTo(CameraType.BattleView);
        Assert.False(drag.enabled);
        // Panning is switched on once more so that leaving for Startup is also seen to turn it
        // off, not just leaving for BattleView.
        system.TranslateTo(CameraType.StartBattle);
        system.TranslateTo(CameraType.Startup);
        Assert.False(drag.enabled);
    }

    [Fact]
    public void An_unknown_viewpoint_does_nothing_and_a_new_change_replaces_one_under_way()
    {
        var system = CameraSystem.CreateDefault();
        var camera = system.cameraMain;
        system.TranslateTo(CameraType.StartBattle);
        Run(0.3f);
        var before = camera.WorldPosition;
        // The value 7 matches no viewpoint. The pan must stay enabled, which shows that the call
        // ends before touching the switch that other viewpoints turn off.
        system.TranslateTo((CameraType)7);
        Assert.True(system.warDragCamera!.enabled);
        Assert.Equal(before, camera.WorldPosition);

        system.TranslateTo(CameraType.Startup);
        Run(system.duration + 0.2f);
        Near(system.cameraStartup!.WorldPosition, camera.WorldPosition);
    }

    [Fact]
    public void The_debug_battle_viewpoint_is_used_only_when_asked_for()
    {
        var system = CameraSystem.CreateDefault();
        // Setting the debug anchor is not enough: the first change still goes to the normal
        // viewpoint, and only the flag below redirects the second.
        system.cameraStartBattleDebugMode = CameraSystem.Anchor("Debug", new Vector3(5f, 30f, -30f), Vector3.Zero);
        system.TranslateTo(CameraType.StartBattle);
        Run(system.duration + 0.1f);
        Near(system.cameraStartBattle!.WorldPosition, system.cameraMain.WorldPosition);
        system.useDebugBattleView = true;
        system.TranslateTo(CameraType.StartBattle);
        Run(system.duration + 0.1f);
        Near(new Vector3(5f, 30f, -30f), system.cameraMain.WorldPosition);
    }

    [Fact]
    public void Shipped_viewpoints_look_down_at_the_table_and_the_battle_one_sits_inside_the_pan_area()
    {
        var system = CameraSystem.CreateDefault();
        foreach (var anchor in new[] { system.cameraStartup!, system.cameraBattleView!, system.cameraStartBattle! })
        {
            // Anchors look along their local +Z, so turning that axis by the rotation gives the
            // view direction. Negative Y means down at the table, positive Z towards its far side.
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, anchor.WorldRotation);
            Assert.True(forward.Y < -0.3f && forward.Z > 0.2f, $"{anchor.Name} looks along {forward}");
        }
        var drag = system.warDragCamera!;
        Vector3 battle = system.cameraStartBattle!.WorldPosition;
        // A zero correction means the spring would leave the camera alone here, a stricter demand
        // than lying inside the boundary, which is checked next with the vectors' Y standing for
        // Z.
        Assert.Equal(Vector3.Zero, drag.SpringBack(battle));
        Assert.InRange(battle.X, drag.boundaryMin.X, drag.boundaryMax.X);
        Assert.InRange(battle.Z, drag.boundaryMin.Y, drag.boundaryMax.Y);
    }
}
