/*
 * Tests how dragging a finger pans the battle camera over the table, and how the camera springs
 * back from the margin of its allowed area. Pan builds a camera with fixed limits and screen size,
 * and Drag plays a finger press, a move and one late update. Finger positions only take effect in
 * LateUpdate, so each test moves the finger first and then updates. LateUpdate takes game time and
 * real time separately, and the spring runs on the second.
 */
using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Tests.Battle;

public sealed class CameraPanTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The boundary vectors hold X and Z, so their second component limits the camera's Z. The
    /// default start (0, 40, -40) is the middle of the area, where the spring has nothing to do.
    /// </summary>
    private static WarDragCamera Pan(Vector3? position = null)
    {
        var camera = CameraSystem.Anchor("Camera", position ?? new Vector3(0f, 40f, -40f), new Vector3(0f, 0f, 0f));
        return new WarDragCamera(camera)
        {
            boundaryMin = new Vector2(-20f, -60f),
            boundaryMax = new Vector2(20f, -20f),
            screenSize = new Vector2(540f, 960f),
            fieldOfView = 50f,
        };
    }

    /// <summary>
    /// The finger is still down on return, so the spring stays held off until a test lifts it.
    /// </summary>
    private static CameraFinger Drag(WarDragCamera pan, Vector2 from, Vector2 to, bool overGui = false)
    {
        var finger = new CameraFinger(0, from, overGui);
        pan.OnFingerDown(finger);
        finger.MoveTo(to);
        pan.LateUpdate(Frame, Frame);
        return finger;
    }

    [Fact]
    public void The_table_point_under_the_finger_stays_under_it()
    {
        var pan = Pan();
        Vector2 from = new(270f, 600f);
        Vector2 to = new(200f, 520f);
        // The table point is taken before the drag, because the same screen position maps to
        // another point once the camera has moved.
        Assert.True(pan.ScreenToWorld(from, out Vector3 grabbed));
        var start = pan.camera.WorldPosition;

        Drag(pan, from, to);

        Assert.NotEqual(start, pan.camera.WorldPosition);
        // The height must match exactly: a pan slides the camera sideways and never zooms.
        Assert.Equal(start.Y, pan.camera.WorldPosition.Y);
        Assert.True(pan.ScreenToWorld(to, out Vector3 under));
        Assert.True(Vector3.Distance(grabbed, under) < 1e-3f, $"grabbed {grabbed}, now under the finger {under}");
    }

    [Theory]
    // A finger swept far left drags the table left, so the camera runs right into the boundary; far up, it runs back.
    [InlineData(-5000f, 480f, 20f, -40f)]
    [InlineData(6000f, 480f, -20f, -40f)]
    [InlineData(270f, 50f, 0f, -60f)]
    [InlineData(270f, -30000f, 0f, -40f)] // above the horizon the ray never meets the table: no movement
    public void Dragging_past_the_boundary_stops_at_it(float toX, float toY, float x, float z)
    {
        // The drag starts at the screen centre (270, 480), so each case changes one axis and the
        // other coordinate must keep its starting value.
        var pan = Pan();
        Drag(pan, new Vector2(270f, 480f), new Vector2(toX, toY));
        Assert.Equal(x, pan.camera.WorldPosition.X, 3);
        Assert.Equal(z, pan.camera.WorldPosition.Z, 3);
    }

    [Fact]
    public void Released_in_the_margin_the_camera_glides_back_fast_then_slow_even_when_paused()
    {
        // X = 19 lies inside the boundary of 20 but in the 5-wide margin, so the camera should
        // settle at 15. Z = -40 is clear of any margin and must not change at all.
        var pan = Pan(new Vector3(19f, 40f, -40f));
        float last = pan.camera.WorldPosition.X;
        float lastStep = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            // Game time stopped: only real time drives the spring.
            pan.LateUpdate(0f, Frame);
            float x = pan.camera.WorldPosition.X;
            float step = last - x;
            // Checked on each of the 240 frames, 4 seconds in all, so a spring that swings past 15
            // and comes back fails too. The small tolerances absorb float rounding.
            Assert.True(x >= 15f - 1e-4f, $"overshot the inner edge: {x}");
            Assert.True(step <= lastStep + 1e-5f);
            lastStep = step;
            last = x;
        }
        Assert.Equal(15f, pan.camera.WorldPosition.X, 2);
        Assert.Equal(-40f, pan.camera.WorldPosition.Z);
    }

    [Fact]
    public void A_finger_held_down_holds_off_the_spring()
    {
        // Both axes start in a margin: X should return towards 15 and Z towards -25, which is why
        // both must shrink once the finger is up.
        var pan = Pan(new Vector3(19f, 40f, -22f));
        var finger = new CameraFinger(1, new Vector2(100f, 100f), false);
        pan.OnFingerDown(finger);
        for (int i = 0; i < 30; i++)
            pan.LateUpdate(Frame, Frame);
        Assert.Equal(new Vector3(19f, 40f, -22f), pan.camera.WorldPosition);

        pan.OnFingerUp(finger);
        pan.LateUpdate(Frame, Frame);
        Assert.True(pan.camera.WorldPosition.X < 19f && pan.camera.WorldPosition.Z < -22f);
    }

    [Fact]
    public void Touches_that_began_on_the_interface_do_not_pan_unless_added()
    {
        var pan = Pan();
        var start = pan.camera.WorldPosition;
        var finger = Drag(pan, new Vector2(270f, 480f), new Vector2(300f, 500f), overGui: true);
        Assert.Equal(start, pan.camera.WorldPosition);

        // Adding the finger explicitly overrides the interface check made on touch down, so its
        // next movement pans.
        pan.AddFinger(finger);
        finger.MoveTo(new Vector2(330f, 520f));
        pan.LateUpdate(Frame, Frame);
        Assert.NotEqual(start, pan.camera.WorldPosition);

        var moved = pan.camera.WorldPosition;
        // After this the pan no longer follows the finger, so even a long move leaves the camera
        // where it was.
        pan.RemoveAllFingers();
        finger.MoveTo(new Vector2(10f, 10f));
        pan.LateUpdate(Frame, Frame);
        Assert.Equal(moved, pan.camera.WorldPosition);
    }

    [Fact]
    public void A_disabled_pan_leaves_the_camera_alone_and_forgets_its_fingers()
    {
        // Starting in the margin makes the check cover both movements: while disabled, neither the
        // drag nor the spring may shift the camera.
        var pan = Pan(new Vector3(19f, 40f, -40f));
        var finger = new CameraFinger(0, new Vector2(270f, 480f), false);
        pan.OnFingerDown(finger);
        pan.enabled = false;
        finger.MoveTo(new Vector2(100f, 100f));
        pan.LateUpdate(Frame, Frame);
        Assert.Equal(new Vector3(19f, 40f, -40f), pan.camera.WorldPosition);

        // The finger was lifted while nobody listened; the spring must still work afterwards.
        pan.enabled = true;
        // If the old finger were still counted as pressed, it would hold off the spring for good,
        // since its lift was never reported.
        Assert.False(pan.pressed);
        pan.LateUpdate(Frame, Frame);
        Assert.True(pan.camera.WorldPosition.X < 19f);
    }

    [Fact]
    public void Smoothing_spreads_a_movement_over_later_frames()
    {
        var smooth = Pan();
        // Only this camera is damped; the other makes the same drag at once and so supplies the
        // position to end at.
        smooth.Dampening = 5f;
        var direct = Pan();
        Drag(direct, new Vector2(270f, 480f), new Vector2(200f, 480f));
        var finger = Drag(smooth, new Vector2(270f, 480f), new Vector2(200f, 480f));
        Vector3 target = direct.camera.WorldPosition;
        // Dragging left moves the camera right, so a smaller X means the damped one is lagging,
        // with the rest kept in remainingDelta.
        Assert.True(smooth.camera.WorldPosition.X < target.X);
        Assert.NotEqual(Vector3.Zero, smooth.remainingDelta);

        // The finger stays down and still, so these 5 seconds only work off the remaining
        // movement, without the spring interfering.
        for (int i = 0; i < 300; i++)
            smooth.LateUpdate(Frame, Frame);
        Assert.True(Vector3.Distance(target, smooth.camera.WorldPosition) < 1e-2f);
        smooth.OnFingerUp(finger);
    }
}
