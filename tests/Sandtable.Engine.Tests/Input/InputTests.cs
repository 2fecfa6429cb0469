/*
 * Drives pointer routing, box selection, plane dragging and ray casting with made-up touches.
 * Touch turns ground coordinates into an event whose ray falls straight down from height 50, and
 * TwoBoxes supplies a selection holding two boxes that write their events to one shared log. Some
 * tests dispatch through a PointerRouter to check who receives a pointer, while others hand events
 * straight to WorldSelection. A gesture must start with Down, because the later Move and Up are
 * judged by what that Down hit or who took it.
 */
using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Scene;

namespace Sandtable.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// The handler's answer to Down is fixed by consumeDown, while later phases are accepted
    /// regardless. What reaches Seen after a refused Down therefore shows the router's choice, not
    /// the handler's.
    /// </summary>
    private sealed class Recorder(bool consumeDown) : IPointerHandler
    {
        public List<PointerPhase> Seen { get; } = new();

        public bool OnPointer(in PointerEvent e)
        {
            Seen.Add(e.Phase);
            return consumeDown || e.Phase != PointerPhase.Down;
        }
    }

    // A camera straight above, looking down.
    private static PointerEvent Touch(PointerPhase phase, float x, float z, int id = 0) =>
        new(id, phase, new Vector2(x, z), new Vector2(x, z), new WorldRay(new Vector3(x, 50, z), -Vector3.UnitY));

    /// <summary>
    /// The boxes sit 5 apart on x and have a size of 2, so a touch at x = 2.5 falls between them
    /// and hits neither.
    /// </summary>
    private static (WorldSelection selection, Selectable a, Selectable b, List<string> log) TwoBoxes()
    {
        var selection = new WorldSelection();
        var log = new List<string>();
        Selectable Box(string name, float x)
        {
            var s = new Selectable(new Node(name) { Position = new Vector3(x, 0, 0) })
            {
                BoxCenter = new Vector3(0, 1, 0),
                BoxSize = new Vector3(2, 2, 2),
            };
            // Handlers are attached before the box joins the selection, and both boxes write to
            // the same list, so the log shows the order of events across boxes.
            s.Selected += _ => log.Add($"select {name}");
            s.Deselected += _ => log.Add($"deselect {name}");
            s.SelectUp += _ => log.Add($"up {name}");
            selection.Add(s);
            return s;
        }
        // Tuple elements are evaluated left to right, so a is added before b. The caller gets the
        // same log list the handlers write to and sees later entries in it.
        return (selection, Box("a", 0), Box("b", 5), log);
    }

    [Fact]
    public void InterfaceGetsFirstRefusalAndKeepsThePointerItTook()
    {
        var router = new PointerRouter();
        var ui = new Recorder(consumeDown: true);
        var world = new Recorder(consumeDown: true);
        router.AddInterfaceHandler(ui);
        router.AddWorldHandler(world);
        Assert.True(router.Dispatch(Touch(PointerPhase.Down, 0, 0)));
        // Taking Down ties pointer 0 to the interface, so Move and Up go there without the world
        // being asked. Up then releases it, which brings PressedCount back to 0.
        Assert.True(router.IsOverInterface(0));
        Assert.True(router.Dispatch(Touch(PointerPhase.Move, 1, 0)));
        Assert.True(router.Dispatch(Touch(PointerPhase.Up, 1, 0)));
        Assert.Equal([PointerPhase.Down, PointerPhase.Move, PointerPhase.Up], ui.Seen);
        Assert.Empty(world.Seen);
        Assert.Equal(0, router.PressedCount);
    }

    [Fact]
    public void RefusedPointerGoesToTheWorldAndToObservers()
    {
        var router = new PointerRouter();
        var ui = new Recorder(consumeDown: false);
        var world = new Recorder(consumeDown: true);
        var observer = new Recorder(consumeDown: false);
        router.AddInterfaceHandler(ui);
        router.AddWorldHandler(world);
        router.AddWorldObserver(observer);
        // The world handler consumes this Down, yet Dispatch returns false: here the result tells
        // whether the interface took the pointer.
        Assert.False(router.Dispatch(Touch(PointerPhase.Down, 0, 0)));
        Assert.Equal(1, router.PressedCount);
        router.Dispatch(Touch(PointerPhase.Move, 1, 0));
        router.Dispatch(Touch(PointerPhase.Up, 1, 0));
        Assert.Equal([PointerPhase.Down], ui.Seen);
        Assert.Equal([PointerPhase.Down, PointerPhase.Move, PointerPhase.Up], world.Seen);
        // The observer refused Down and still got the whole gesture, so its answer does not decide
        // delivery.
        Assert.Equal([PointerPhase.Down, PointerPhase.Move, PointerPhase.Up], observer.Seen);
    }

    [Theory]
    [InlineData(0f, "a")]
    [InlineData(5.5f, "b")]
    [InlineData(2.5f, null)]
    public void PickFindsTheBoxUnderTheTouch(float x, string? expected)
    {
        var (selection, _, _, _) = TwoBoxes();
        Assert.Equal(expected, selection.Pick(Touch(PointerPhase.Down, x, 0).Ray)?.Node.Name);
    }

    [Fact]
    public void PickPrefersTheNearestBoxAndSkipsDisabledOrInactiveOnes()
    {
        var (selection, a, _, _) = TwoBoxes();
        // The ray starts at y = 50, so a box at height 5 is met before the one at height 0,
        // although it was added last.
        var top = new Selectable(new Node("top") { Position = new Vector3(0, 5, 0) });
        selection.Add(top);
        var ray = Touch(PointerPhase.Down, 0, 0).Ray;
        Assert.Same(top, selection.Pick(ray));
        top.Enabled = false;
        Assert.Same(a, selection.Pick(ray));
        // Two separate switches take a box out of picking: Enabled on the Selectable and Active on
        // its node.
        a.Node.Active = false;
        Assert.Null(selection.Pick(ray));
    }

    [Fact]
    public void TouchesMoveTheSelectionAndReleaseRaisesSelectUp()
    {
        var (selection, a, b, log) = TwoBoxes();
        selection.OnPointer(Touch(PointerPhase.Down, 0, 0));
        selection.OnPointer(Touch(PointerPhase.Up, 0, 0));
        Assert.Same(a, selection.Current);
        selection.OnPointer(Touch(PointerPhase.Down, 0, 0)); // again on the selected one
        selection.OnPointer(Touch(PointerPhase.Up, 0, 0));
        selection.OnPointer(Touch(PointerPhase.Down, 5, 0));
        selection.OnPointer(Touch(PointerPhase.Up, 5, 0));
        Assert.False(selection.OnPointer(Touch(PointerPhase.Down, 2.5f, 0)));
        // Touching the selected box again raises select without a deselect. Moving to b deselects
        // a before selecting b, and the Down on empty ground deselects b and is refused, so no
        // "up" follows it.
        Assert.Equal(["select a", "up a", "select a", "up a", "deselect a", "select b", "up b", "deselect b"], log);
        Assert.Null(selection.Current);
        Assert.False(a.IsSelected || b.IsSelected);
    }

    [Fact]
    public void ReleaseDeselectsFirstWhenTheObjectAsksForIt()
    {
        var (selection, a, _, log) = TwoBoxes();
        // The flag is set while Down is handled and takes effect at Up, where the deselect comes
        // before SelectUp.
        a.Selected += s => s.DeselectOnRelease = true;
        selection.OnPointer(Touch(PointerPhase.Down, 0, 0));
        selection.OnPointer(Touch(PointerPhase.Up, 0, 0));
        Assert.Equal(["select a", "deselect a", "up a"], log);
        Assert.Null(selection.Current);
    }

    [Fact]
    public void DragKeepsTheGrabbedPointUnderTheFingerWithinThePlaneBounds()
    {
        var (selection, a, _, _) = TwoBoxes();
        var plane = new DragPlane { Origin = new Vector3(0, 0, 0) };
        // Bounds are pairs of x and z: x runs from -3 to 3 and z from -4 to 1.
        plane.SetBounds(new Vector2(-3, -4), new Vector2(3, 1));
        a.Drag = new DragTranslate(a.Node) { Plane = plane };
        // Dragging is switched on by the Selected event, so the same Down that selects the box
        // also starts the drag.
        a.Selected += s => s.Drag!.Enabled = true;
        a.Node.Position = new Vector3(0, 0.5f, 0);

        // The grab is 0.5 to the right of the node, and that offset is kept: a move to x = 2.5
        // puts the node at 2.5 - 0.5 = 2. The node's height of 0.5 does not change.
        selection.OnPointer(Touch(PointerPhase.Down, 0.5f, 0));
        selection.OnPointer(Touch(PointerPhase.Move, 2.5f, -1));
        Assert.Equal(new Vector3(2, 0.5f, -1), a.Node.Position);
        // Without bounds the node would go to x = 19.5 and z = 20; they hold it at 3 and 1.
        selection.OnPointer(Touch(PointerPhase.Move, 20f, 20f));
        Assert.Equal(new Vector3(3, 0.5f, 1), a.Node.Position);
        selection.OnPointer(Touch(PointerPhase.Up, 20f, 20f));
        selection.OnPointer(Touch(PointerPhase.Move, -20f, -20f));
        Assert.Equal(new Vector3(3, 0.5f, 1), a.Node.Position);
    }

    [Fact]
    public void DragDoesNothingUntilEnabled()
    {
        var (selection, a, _, _) = TwoBoxes();
        // Enabled is left at its default, so the Down selects the box but the Move must not carry
        // it to (1, 0, 1).
        a.Drag = new DragTranslate(a.Node) { Plane = new DragPlane() };
        selection.OnPointer(Touch(PointerPhase.Down, 0, 0));
        selection.OnPointer(Touch(PointerPhase.Move, 1, 1));
        Assert.Equal(Vector3.Zero, a.Node.Position);
    }

    [Fact]
    public void SwitchedOffTouchDownRefusesNewTouchesButFinishesOneInProgress()
    {
        var (selection, a, _, log) = TwoBoxes();
        var router = new PointerRouter();
        var touchDown = new TouchDownSwitch(selection) { Enabled = false };
        router.AddWorldHandler(touchDown);
        router.Dispatch(Touch(PointerPhase.Down, 0, 0));
        router.Dispatch(Touch(PointerPhase.Up, 0, 0));
        Assert.Empty(log);

        touchDown.Enabled = true;
        router.Dispatch(Touch(PointerPhase.Down, 0, 0));
        // Switching off between Down and Up must not cut the gesture short, or the box would never
        // get its SelectUp.
        touchDown.Enabled = false;
        router.Dispatch(Touch(PointerPhase.Up, 0, 0));
        Assert.Equal(["select a", "up a"], log);
        Assert.Same(a, selection.Current);
    }

    /// <summary>
    /// The ray starts 50 above the plane, so the distance is 50 divided by the downward part of the
    /// direction: 50 / 0.8 = 62.5. A ray pointing up or running parallel to the plane misses.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, true, 50f)]
    [InlineData(0f, 1f, 0f, false, 0f)]
    [InlineData(1f, 0f, 0f, false, 0f)]
    [InlineData(0.6f, -0.8f, 0f, true, 62.5f)]
    public void RayMeetsTheHorizontalPlaneOnlyInFront(float dx, float dy, float dz, bool hits, float distance)
    {
        var ray = new WorldRay(new Vector3(0, 50, 0), new Vector3(dx, dy, dz));
        Assert.Equal(hits, ray.IntersectHorizontalPlane(0f, out float d));
        if (hits)
            Assert.Equal(distance, d, 3);
    }
}
