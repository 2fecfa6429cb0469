/*
 * Feeds made-up mouse samples, one per frame, through MouseInput and checks who receives them: the
 * button on the canvas or the world behind it. MouseInput turns the samples into pointer events
 * for the router, which has the canvas registered as interface handler and a Recorder as world
 * handler. Clicks are counted in m_clicks and world events are listed by the Recorder. xUnit
 * builds a new instance of the class for each test, so both start empty.
 */
using System.Numerics;
using Sandtable.Desktop.Ui;
using Sandtable.Engine.Input;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Tests.Ui;

public class MouseInputTests
{
    // A 540 x 960 window: half scale, a button in the canvas's top-left 400 x 200.
    private readonly UiCanvas m_canvas = new(540, 960);
    private readonly PointerRouter m_router = new();
    private readonly Recorder m_world = new();
    private readonly MouseInput m_mouse;
    private readonly Button m_button;
    private int m_clicks;

    public MouseInputTests()
    {
        m_router.AddInterfaceHandler(m_canvas);
        m_router.AddWorldHandler(m_world);
        m_mouse = new MouseInput(m_router, m_canvas);
        // Anchors and pivot at zero pin the button to the top-left corner; its 400 x 200 canvas
        // units are 200 x 100 window pixels.
        m_button = m_canvas.Root.Add(new Button("ok") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new(400f, 200f) });
        m_button.Clicked += () => m_clicks++;
        // The button's rectangle comes from the layout, so this must run before the first frame is
        // tested against it.
        m_canvas.Layout();
    }

    /// <summary>
    /// Stands for one frame of the window loop. pressed and released mark a change in this frame,
    /// while down is the state of the button, so a held drag passes down alone.
    /// </summary>
    private void Frame(float x, float y, bool pressed = false, bool down = false, bool released = false, float wheel = 0f) =>
        m_mouse.Step(new MouseSample(new Vector2(x, y), pressed, down, released, wheel));

    [Fact]
    public void AClickOnTheInterfaceNeverReachesTheWorld()
    {
        Frame(100, 50);
        Frame(100, 50, pressed: true, down: true);
        Assert.True(m_button.Pressed);
        Frame(100, 50, released: true);

        Assert.Equal(1, m_clicks);
        Assert.Empty(m_world.Events);
    }

    [Fact]
    public void WindowPixelsBecomeCanvasUnits()
    {
        // (150, 50) in the window is (300, 100) on the canvas, inside the button; (250, 50) is (500, 100), outside.
        Frame(250, 50, pressed: true, down: true);
        Frame(250, 50, released: true);
        Assert.Equal(0, m_clicks);
        // The first event is the press, and it carries both positions: canvas units for the
        // interface and the untouched window pixels.
        Assert.Equal(new Vector2(500f, 100f), m_world.Events[0].CanvasPosition);
        Assert.Equal(new Vector2(250f, 50f), m_world.Events[0].ScreenPosition);

        Frame(150, 50, pressed: true, down: true);
        Frame(150, 50, released: true);
        Assert.Equal(1, m_clicks);
    }

    [Fact]
    public void ADragOnTheFieldGoesToTheWorldEvenOverTheInterface()
    {
        Frame(300, 600, pressed: true, down: true);
        Frame(320, 400, down: true);
        // This point is over the button, but the press began at (300, 600) on the field, and
        // whoever took the press keeps the pointer until its release.
        Frame(100, 50, down: true);
        Frame(100, 50, released: true);

        Assert.Equal([PointerPhase.Down, PointerPhase.Move, PointerPhase.Move, PointerPhase.Up], m_world.Phases);
        Assert.Equal(0, m_clicks);
    }

    [Fact]
    public void APressAndReleaseInOneFrameStillClicks()
    {
        // On a fast click both changes fall in one frame and down is already false, so the press
        // has to be handled before the release and not be inferred from down.
        Frame(100, 50, pressed: true, released: true);

        Assert.Equal(1, m_clicks);
    }

    [Fact]
    public void ALostReleaseEndsThePressWithoutAClick()
    {
        Frame(100, 50, pressed: true, down: true);
        // The button came up while the window was not looking, and the mouse is elsewhere now.
        Frame(400, 700);

        // A frame with down false and no release must cancel the press: the button lets go and the
        // canvas gives up its capture, or later events would still go to it.
        Assert.False(m_button.Pressed);
        Assert.False(m_canvas.IsCaptured(MouseInput.MousePointerId));
        Assert.Equal(0, m_clicks);
    }

    [Fact]
    public void TheWheelIsLeftToTheWorldOnlyAwayFromTheInterface()
    {
        // The pointer is over the button here, so the world's share of the wheel is 0; over the
        // empty field the value comes through with its sign.
        Frame(100, 50, wheel: 1f);
        Assert.Equal(0f, m_mouse.WheelForWorld);

        Frame(400, 700, wheel: -2f);
        Assert.Equal(-2f, m_mouse.WheelForWorld);
    }

    private sealed class Recorder : IPointerHandler
    {
        public List<PointerEvent> Events { get; } = new();

        public List<PointerPhase> Phases => Events.ConvertAll(e => e.Phase);

        /// <summary>
        /// Returning true claims the event, so a press on the field belongs to the world and the
        /// rest of the drag follows it.
        /// </summary>
        public bool OnPointer(in PointerEvent e)
        {
            Events.Add(e);
            return true;
        }
    }
}
