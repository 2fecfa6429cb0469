/*
 * Drives a canvas with pointer events at fixed coordinates and checks which widget is hit, when
 * buttons click and when a press is dropped. Tests build a small tree with Block and ButtonAt,
 * call Layout so that hit testing has current rectangles, then send events through Tap or the
 * canvas's own pointer methods. Update stands for a passing frame, in which press animation
 * advances and presses on lost or disabled buttons are given up. Two further tests join the canvas
 * to a router with a world handler and a button to a bound command, using the small helper classes
 * at the end.
 */
using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// At 1080 by 1920 the canvas scale is 1 with no offset, so the window coordinates sent as
    /// pointer positions equal canvas coordinates.
    /// </summary>
    private readonly UiCanvas m_canvas = new(1080, 1920);

    /// <summary>
    /// Zero anchors and pivot make x and y the offset of the top-left corner from the parent's
    /// top-left corner. A child's position is therefore relative: 100 inside a parent at 150 would
    /// land at 250.
    /// </summary>
    private static Widget Block(Widget parent, string name, float x, float y, float w, float h) =>
        parent.Add(new Widget(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Position = new(x, y), Size = new(w, h), RaycastTarget = true });

    /// <summary>
    /// Placed by its top-left corner as in Block. RaycastTarget is not set, because a Button takes
    /// pointers without it.
    /// </summary>
    private static Button ButtonAt(Widget parent, float x, float y, float w = 200f, float h = 100f)
    {
        var b = parent.Add(new Button("ok"));
        b.AnchorMin = b.AnchorMax = b.Pivot = Vector2.Zero;
        b.Position = new(x, y);
        b.Size = new(w, h);
        return b;
    }

    /// <summary>
    /// The move before the release lets the button see the pointer leave or stay. Call Layout first
    /// whenever the tree has changed, as this does not.
    /// </summary>
    private void Tap(Vector2 down, Vector2 up, int id = 1)
    {
        m_canvas.PointerDown(id, down);
        m_canvas.PointerMove(id, up);
        m_canvas.PointerUp(id, up);
    }

    [Fact]
    public void TheTopMostWidgetIsHitFirst()
    {
        var back = Block(m_canvas.Root, "back", 0, 0, 500, 500);
        var child = Block(back, "child", 100, 100, 100, 100);
        var over = Block(m_canvas.Root, "over", 150, 150, 300, 300);
        m_canvas.Layout();

        // (160, 160) lies in all three blocks. The later sibling wins over the earlier one and its
        // child; where "over" does not reach, a child wins over its parent.
        Assert.Same(over, m_canvas.HitTest(new(160, 160)));
        Assert.Same(child, m_canvas.HitTest(new(120, 120)));
        Assert.Same(back, m_canvas.HitTest(new(50, 50)));
        Assert.Null(m_canvas.HitTest(new(700, 700)));

        // The last call wins, so "back" ends in front and carries its child above "over".
        over.BringToFront();
        back.BringToFront();
        m_canvas.Layout();
        Assert.Same(child, m_canvas.HitTest(new(160, 160)));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("passThrough")]
    [InlineData("notTarget")]
    [InlineData("clipped")]
    public void WidgetsThatDoNotTakePointersLetThemThrough(string how)
    {
        // "top" spans 300 to 600 and sticks out of its 400-wide holder. The holder is no target
        // itself, so "top" alone could keep the point from "under", and each case disables it by a
        // different route.
        var under = Block(m_canvas.Root, "under", 0, 0, 1080, 1920);
        var holder = Block(m_canvas.Root, "holder", 0, 0, 400, 400);
        holder.RaycastTarget = false;
        var top = Block(holder, "top", 300, 300, 300, 300);
        switch (how)
        {
            case "inactive": holder.Active = false; break;
            case "passThrough": holder.BlocksRaycasts = false; break;
            case "notTarget": top.RaycastTarget = false; break;
            case "clipped": holder.ClipChildren = true; break;
        }
        m_canvas.Layout();

        // (500, 500) lies on "top" but outside its holder.
        Assert.Same(under, m_canvas.HitTest(new(500, 500)));
    }

    [Fact]
    public void AFullyTransparentGroupStillBlocksUnlessToldNotTo()
    {
        var under = ButtonAt(m_canvas.Root, 0, 0, 500, 500);
        int clicks = 0;
        under.Clicked += () => clicks++;
        var veil = Block(m_canvas.Root, "veil", 0, 0, 500, 500);
        veil.Alpha = 0f;
        m_canvas.Layout();

        Tap(new(100, 100), new(100, 100));
        Assert.Equal(0, clicks);

        // The second tap needs no new layout: the flag changes who may be hit, not where anything
        // lies.
        veil.BlocksRaycasts = false;
        Tap(new(100, 100), new(100, 100));
        Assert.Equal(1, clicks);
    }

    [Theory]
    // Released where it was pressed: a click.
    [InlineData(50f, 50f, 1)]
    // Released on the edge just inside.
    [InlineData(199f, 99f, 1)]
    // Dragged off and released outside: no click.
    [InlineData(250f, 50f, 0)]
    [InlineData(50f, 100f, 0)]
    public void AButtonClicksOnlyWhenReleasedOverIt(float upX, float upY, int expected)
    {
        var button = ButtonAt(m_canvas.Root, 0, 0);
        int clicks = 0;
        button.Clicked += () => clicks++;
        m_canvas.Layout();

        // The press is the same in each case and the release point alone differs. The far edge is
        // exclusive: y = 99 is inside a 100-high button, y = 100 is outside.
        Tap(new(20, 20), new(upX, upY));

        Assert.Equal(expected, clicks);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void APressLooksPressedOnlyWhileOverTheButton()
    {
        var button = ButtonAt(m_canvas.Root, 0, 0);
        m_canvas.Layout();

        m_canvas.PointerDown(1, new(20, 20));
        Assert.True(button.Pressed);
        // Leaving the button clears the pressed look but keeps the pointer captured, which is why
        // moving back presses it again without a new PointerDown.
        m_canvas.PointerMove(1, new(400, 20));
        Assert.False(button.Pressed);
        m_canvas.PointerMove(1, new(30, 30));
        Assert.True(button.Pressed);
        // Ten updates of 0.02 s give the press animation 0.2 s, by which time it has reached
        // exactly 1.
        for (int i = 0; i < 10; i++)
            m_canvas.Update(0.02f);
        Assert.Equal(1f, button.PressAmount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADisabledButtonIgnoresPointersButStillCoversWhatIsBehind(bool disableTheGroup)
    {
        var behind = ButtonAt(m_canvas.Root, 0, 0, 600, 600);
        var group = m_canvas.Root.Add(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero });
        var button = ButtonAt(group, 0, 0);
        int clicks = 0;
        button.Clicked += () => clicks++;
        // A click that leaked through would add 100, so a wrong total also tells which button
        // received it.
        behind.Clicked += () => clicks += 100;
        if (disableTheGroup)
            group.Interactable = false;
        else
            button.Interactable = false;
        m_canvas.Layout();

        bool consumed = m_canvas.PointerDown(1, new(20, 20));
        m_canvas.PointerUp(1, new(20, 20));
        // A click made from code must be refused too, not just one made by a pointer.
        button.Click();

        Assert.True(consumed);
        Assert.Equal(0, clicks);
        Assert.False(button.Pressed);
        Assert.True(button.Disabled);
    }

    [Theory]
    // what is held off, and whether the group greys what it holds off; then the button's look
    [InlineData("button", true, true)]
    [InlineData("button", false, true)]  // a button held off itself always looks it
    [InlineData("group", true, true)]
    [InlineData("group", false, false)]  // a panel only waiting (sliding in) keeps its buttons' colours
    [InlineData("outer", false, true)]   // a greying group above the waiting one still greys
    public void AGroupThatOnlyWaitsHoldsPressesOffWithoutTheDisabledLook(string heldOff, bool greys, bool looksDisabled)
    {
        // Both groups fill their parent: anchors from zero to one stretch them and a zero Size
        // adds nothing. The outer group keeps the default for GreysWhenLocked, and the "outer"
        // case shows that this default greys.
        var outer = m_canvas.Root.Add(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero });
        var group = outer.Add(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero, GreysWhenLocked = greys });
        var button = ButtonAt(group, 0, 0);
        int clicks = 0;
        button.Clicked += () => clicks++;
        Widget off = heldOff switch { "button" => button, "group" => group, _ => outer };
        off.Interactable = false;
        m_canvas.Layout();

        Tap(new(20, 20), new(20, 20));
        Assert.Equal(0, clicks);
        // Disabled follows any lock at or above the button, while LooksDisabled also asks whether
        // the locking widget greys. They differ in the case of a waiting group.
        Assert.True(button.Disabled);
        Assert.Equal(looksDisabled, button.LooksDisabled);

        off.Interactable = true;
        m_canvas.Layout();
        Assert.False(button.LooksDisabled);
        Tap(new(20, 20), new(20, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DisablingAHeldButtonCancelsTheClick()
    {
        var button = ButtonAt(m_canvas.Root, 0, 0);
        int clicks = 0;
        button.Clicked += () => clicks++;
        m_canvas.Layout();

        m_canvas.PointerDown(1, new(20, 20));
        // The button is off during one update and on again before the release. The press must stay
        // cancelled, or switching it back on would revive a click the player had lost.
        button.Interactable = false;
        m_canvas.Update(0.016f);
        button.Interactable = true;
        m_canvas.Update(0.016f);
        m_canvas.PointerUp(1, new(20, 20));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AClickPlaysItsSoundAndAFailingHandlerDoesNotEscape()
    {
        var played = new List<string>();
        // Player is static and outlives the test, so the finally block clears it; otherwise later
        // clicks would still be written to this list.
        UIAudio.Player = played.Add;
        try
        {
            var button = ButtonAt(m_canvas.Root, 0, 0);
            var silent = ButtonAt(m_canvas.Root, 300, 0);
            silent.ClickSound = null;
            // Invoking a multicast delegate as a whole stops at the first exception, so the later
            // handler can run only if the button calls its handlers one by one.
            button.Clicked += () => throw new InvalidOperationException("boom");
            int later = 0;
            button.Clicked += () => later++;
            m_canvas.Layout();

            Tap(new(20, 20), new(20, 20));
            Tap(new(320, 20), new(320, 20));

            Assert.Equal([UIAudio.Click], played);
            // The first handler threw; the next one still ran and nothing escaped.
            Assert.Equal(1, later);
        }
        finally
        {
            UIAudio.Player = null;
        }
    }

    [Fact]
    public void TwoPointersPressTwoButtonsIndependently()
    {
        var left = ButtonAt(m_canvas.Root, 0, 0);
        var right = ButtonAt(m_canvas.Root, 300, 0);
        int l = 0, r = 0;
        left.Clicked += () => l++;
        right.Clicked += () => r++;
        m_canvas.Layout();

        m_canvas.PointerDown(1, new(20, 20));
        m_canvas.PointerDown(2, new(320, 20));
        // The releases come in the opposite order to the presses, without moves between. Pointer 2
        // is still over its button and clicks; pointer 1 is released at (500, 500), outside both.
        m_canvas.PointerUp(2, new(320, 20));
        m_canvas.PointerUp(1, new(500, 500));

        Assert.Equal((0, 1), (l, r));
    }

    [Fact]
    public void TheRouterGivesTheWorldOnlyWhatTheInterfaceLeaves()
    {
        var router = new PointerRouter();
        router.AddInterfaceHandler(m_canvas);
        var world = new WorldRecorder();
        router.AddWorldHandler(world);
        Block(m_canvas.Root, "panel", 0, 0, 500, 500);
        m_canvas.Layout();

        // Dispatch reports whether the interface took the event: it returns false for the field
        // press although the world handler returns true. The first Up ends the panel's hold on
        // pointer 1, so the next Down is decided afresh.
        bool overPanel = router.Dispatch(new PointerEvent(1, PointerPhase.Down, new(100, 100), default, default));
        router.Dispatch(new PointerEvent(1, PointerPhase.Up, new(100, 100), default, default));
        bool overField = router.Dispatch(new PointerEvent(1, PointerPhase.Down, new(800, 800), default, default));
        router.Dispatch(new PointerEvent(1, PointerPhase.Move, new(200, 200), default, default));

        Assert.True(overPanel);
        Assert.False(overField);
        // The world keeps the pointer it took even when it moves over the panel.
        Assert.Equal([PointerPhase.Down, PointerPhase.Move], world.Phases);
    }

    [Fact]
    public void APressOnAWidgetThatWentAwayIsCancelled()
    {
        var button = ButtonAt(m_canvas.Root, 0, 0);
        int clicks = 0;
        button.Clicked += () => clicks++;
        m_canvas.Layout();

        m_canvas.PointerDown(1, new(20, 20));
        button.RemoveFromParent();
        // The update notices that the captured button has left the tree and frees the pointer.
        // Adding the button back before the release must not bring the click back.
        m_canvas.Update(0.016f);
        Assert.False(m_canvas.IsCaptured(1));
        m_canvas.Root.Add(button);
        m_canvas.PointerUp(1, new(20, 20));

        Assert.Equal(0, clicks);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void ABoundCommandDrivesTheButton()
    {
        var button = ButtonAt(m_canvas.Root, 0, 0);
        var model = new SampleModel();
        var view = new Sandtable.Engine.Mvvm.View();
        var bindings = new Sandtable.Engine.Mvvm.BindingSet<Sandtable.Engine.Mvvm.View, SampleModel>(view, model);
        // BindCommand returns the handler that runs the command and uses SetInteractable to pass
        // on whether it can run.
        button.Clicked += bindings.BindCommand(model.Buy, button.SetInteractable);
        m_canvas.Layout();

        Tap(new(20, 20), new(20, 20));
        model.CanBuy = false;
        // CanBuy raises no notification of its own, so without this call the button would stay
        // enabled.
        model.Buy.NotifyCanExecuteChanged();
        m_canvas.Layout();
        Tap(new(20, 20), new(20, 20));

        Assert.Equal(1, model.Bought);
        Assert.True(button.Disabled);
        view.Dispose();
    }

    private sealed class SampleModel : CommunityToolkit.Mvvm.ComponentModel.ObservableObject
    {
        /// <summary>
        /// The second lambda reads CanBuy when the command is asked, so later changes count. The
        /// property's initialiser has run before this constructor body.
        /// </summary>
        public SampleModel() => Buy = new CommunityToolkit.Mvvm.Input.RelayCommand(() => Bought++, () => CanBuy);

        public CommunityToolkit.Mvvm.Input.RelayCommand Buy { get; }

        public bool CanBuy { get; set; } = true;

        public int Bought { get; private set; }
    }

    private sealed class WorldRecorder : IPointerHandler
    {
        public List<PointerPhase> Phases { get; } = new();

        /// <summary>
        /// Returns true to claim the pointer, and records phases in order of arrival so that a test
        /// can see which events reached the world.
        /// </summary>
        public bool OnPointer(in PointerEvent e)
        {
            Phases.Add(e.Phase);
            return true;
        }
    }
}
