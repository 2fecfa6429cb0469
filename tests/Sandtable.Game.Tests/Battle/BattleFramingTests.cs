/*
 * Checks that the battle camera moves along its view to frame the living soldiers, and that the
 * wheel takes it over. Units places soldiers, and Battle glides a default camera system to the
 * start-battle viewpoint, stepping tweens and framing together. Tests then compare Distance, where
 * the camera is, with Farthest, the viewpoint's own distance and the upper limit. The glide runs
 * on the default tween manager, so it is reset before and after each test.
 */
using System.Numerics;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Tests.Battle;

public sealed class BattleFramingTests : IDisposable
{
    private readonly TweenManager m_tweens = TweenManager.ResetDefault();

    public void Dispose() => TweenManager.ResetDefault();

    private static List<SoldierUnit> Units(params (float X, float Z)[] at)
    {
        var units = new List<SoldierUnit>();
        foreach (var (x, z) in at)
        {
            var unit = BattleKit.Loose(BattleKit.Melee(), local: true);
            // Framing leaves out soldiers with no hp, so each one needs some to count.
            unit.hp = 10;
            unit.soldierPos = new Vector3(x, 0f, z);
            units.Add(unit);
        }
        return units;
    }

    /// <summary>
    /// The camera looks along its local +Z; turning that by the world rotation gives the view
    /// direction to measure along.
    /// </summary>
    private static float Distance(CameraSystem system) =>
        BattleFraming.GroundDistance(system.cameraMain.WorldPosition, Vector3.Transform(Vector3.UnitZ, system.cameraMain.WorldRotation));

    private static float Farthest(CameraSystem system) =>
        BattleFraming.GroundDistance(system.cameraStartBattle!.WorldPosition, Vector3.Transform(Vector3.UnitZ, system.cameraStartBattle.WorldRotation));

    private CameraSystem Battle(List<SoldierUnit> units)
    {
        var system = CameraSystem.CreateDefault();
        // The soldiers and the screen size are in place before TranslateTo starts the glide.
        system.battleUnits = () => units;
        system.warDragCamera!.screenSize = new Vector2(540f, 960f);
        system.TranslateTo(CameraType.StartBattle);
        // Runs 0.1 s past the glide's duration, so distances are read after it has ended.
        for (float t = 0; t < system.duration + 0.1f; t += 0.02f)
        {
            m_tweens.Update(0.02f, 0.02f);
            system.FrameBattle(units, 0.02f);
        }
        return system;
    }

    [Theory]
    [InlineData(4f, 6f, true)]
    [InlineData(30f, 30f, false)]
    public void TheBattleGlideEndsWhereItsSoldiersAreFramed(float halfWidth, float halfDepth, bool closer)
    {
        var units = Units((-halfWidth, -halfDepth), (halfWidth, halfDepth));
        var system = Battle(units);

        float distance = Distance(system);
        if (closer)
            Assert.True(distance < Farthest(system) - 5f, $"{distance} is not closer than {Farthest(system)}");
        else
            Assert.Equal(Farthest(system), distance, 0.5f);
        Assert.InRange(distance, system.framing.closest - 0.01f, Farthest(system) + 0.01f);
        // The direction of the view is the battle viewpoint's own.
        Assert.True(Quaternion.Dot(system.cameraMain.WorldRotation, system.cameraStartBattle!.WorldRotation) > 0.9999f);
    }

    [Fact]
    public void TheCameraFollowsTheArmiesAsTheyCloseAndLeavesTheDeadOut()
    {
        var units = Units((-10f, -12f), (10f, 12f), (0f, 0f));
        var system = Battle(units);
        float wide = Distance(system);

        units[0].soldierPos = new Vector3(-2f, 0f, -2f);
        // If the dead still counted, the soldier at (10, 12) would keep the view wide.
        units[1].hp = 0;
        // Framing closes in over time, so it gets 4 s of steps.
        for (int i = 0; i < 200; i++)
            system.FrameBattle(units, 0.02f);

        Assert.True(Distance(system) < wide - 3f, $"{Distance(system)} after {wide}");
    }

    [Fact]
    public void ADragOrTheWheelHandsTheCameraToThePlayerUntilTheNextBattle()
    {
        var units = Units((-3f, -3f), (3f, 3f));
        var system = Battle(units);
        float framed = Distance(system);

        // Negative amounts move the camera away and positive ones bring it closer.
        system.Zoom(-3f);
        Assert.True(system.framing.manual);
        float zoomedOut = Distance(system);
        Assert.True(zoomedOut > framed);
        // The soldiers moving no longer moves the camera.
        units[0].soldierPos = new Vector3(-9f, 0f, -9f);
        system.FrameBattle(units, 0.5f);
        Assert.Equal(zoomedOut, Distance(system), 0.01f);
        // The wheel stays between the nearest distance and the viewpoint's own.
        system.Zoom(-100f);
        Assert.Equal(Farthest(system), Distance(system), 0.01f);
        system.Zoom(100f);
        Assert.Equal(system.framing.closest, Distance(system), 0.01f);

        // Going to a battle viewpoint again hands the camera back to automatic framing.
        system.TranslateTo(CameraType.BattleView);
        Assert.False(system.framing.manual);
    }

    [Fact]
    public void TheWheelDoesNothingAwayFromTheBattle()
    {
        var system = CameraSystem.CreateDefault();
        var before = system.cameraMain.WorldPosition;
        // No TranslateTo has been called, so the system is not in a battle view.
        system.Zoom(5f);
        Assert.Equal(before, system.cameraMain.WorldPosition);
    }
}
