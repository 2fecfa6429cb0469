using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

/// <summary>The interface in windows of every shape a desktop player uses: readable type, dialogs on screen, side pins by the field.</summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 900, 1000 }, { 360, 640 }, { 540, 960 }, { 1080, 1920 }, { 2560, 1080 }, { 800, 1280 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void BodyTypeIsNeverSmallerThanOnThePhoneShapedReference(int width, int height)
    {
        float scale = UiCanvas.ScaleFor(width, height);
        // Whatever the shape, the reference width fits and the canvas keeps the short-window height.
        Assert.True(UiCanvas.ReferenceWidth * scale <= width + 0.01f);
        Assert.True(height / scale >= UiCanvas.MinHeight - 0.01f);
        // A landscape window is no longer sized as if it were a phone standing up: its type is bigger than the old fit gave.
        float old = MathF.Min(width / UiCanvas.ReferenceWidth, height / UiCanvas.ReferenceHeight);
        Assert.True(scale >= old);
    }

    [Fact]
    public void ALandscapeWindowGetsLargerTypeThanFittingThePortraitReference()
    {
        // 1280 x 720 used to draw body type at 15.75 px; now it reads at about 19.
        Assert.Equal(0.45f, UiCanvas.ScaleFor(1280, 720), 4);
        Assert.True(UiStyle.BodySize * UiCanvas.ScaleFor(1280, 720) > 18f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ADialogTallerThanTheCanvasFitsOnScreen(int width, int height)
    {
        var canvas = new UiCanvas(width, height);
        var window = new TallDialog(canvas);
        window.Create(true);
        window.Show(true);
        canvas.Layout();

        var panel = window.Panel.CanvasRect;
        Assert.True(panel.Y >= 0f && panel.Bottom <= canvas.Size.Y, $"panel {panel} in a canvas {canvas.Size}");
        Assert.True(panel.X >= 0f && panel.Right <= canvas.Size.X);
        // Shrunk about its own place, only as much as the height asks.
        float k = MathF.Min(1f, (canvas.Size.Y - 2 * Widget.FitMargin) / 1700f);
        Assert.Equal(canvas.Size.Y / 2f + 90f, panel.Center.Y, 1);
        Assert.Equal(1700f * k, panel.Height, 1);
        // The backdrop still covers the whole window.
        Assert.Equal(new UiRect(0, 0, canvas.Size.X, canvas.Size.Y), window.Root.Children[0].CanvasRect);
        // A press on the shrunken panel's button lands on it.
        Assert.Same(window.Ok, canvas.HitTest(window.Ok.CanvasRect.Center));
        // A bar pinned to an edge is the screen's furniture, not a dialog: it keeps its size, and so does
        // a dialog sliding in from above (the fit depends on sizes, not on where it is on the way).
        Assert.False(window.Bar.FitToParent);
        float fitted = window.Panel.CanvasRect.Height;
        window.Panel.Position = new Vector2(0f, -2000f);
        canvas.Layout();
        Assert.Equal(fitted, window.Panel.CanvasRect.Height, 2);
    }

    [Fact]
    public void ALongLivedScreenKeepsItsSidePinsInAColumnAndItsBackdropOverTheWholeWindow()
    {
        var canvas = new UiCanvas(1920, 1080);
        var column = canvas.Root.Add(new Widget("Screen") { MaxWidth = UiCanvas.MaxColumnWidth });
        column.Stretch();
        var pause = column.Add(new Widget("Pause"));
        pause.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(100f, 100f));
        var dim = column.Add(Panel.Backdrop());
        canvas.Layout();

        float middle = canvas.Size.X / 2f;
        Assert.Equal(middle + UiCanvas.MaxColumnWidth / 2f - 20f, pause.CanvasRect.Right, 1);
        Assert.Equal(new UiRect(0, 0, canvas.Size.X, canvas.Size.Y), dim.CanvasRect);

        // A narrow window is narrower than the column: the pin goes to the window's edge.
        canvas.SetWindowSize(540, 960);
        canvas.Layout();
        Assert.Equal(1080f - 20f, pause.CanvasRect.Right, 1);
    }

    [Theory]
    [InlineData(1600f, 1f)]
    [InlineData(1920f, 1600f / 1920f)]
    public void AScreenThatNeedsTheFullHeightIsShrunkAsAWhole(float needs, float expected)
    {
        var canvas = new UiCanvas(1280, 720);
        var screen = canvas.Root.Add(new Widget("Wheel") { MinLayoutHeight = needs });
        screen.Stretch();
        var top = screen.Add(new Widget("Strip"));
        top.Place(new Vector2(0.5f, 0f), new Vector2(0f, 248f), new Vector2(800f, 176f));
        var bottom = screen.Add(new Widget("Buttons"));
        bottom.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 160f));
        canvas.Layout();

        Assert.Equal(expected, top.CanvasScale.Y, 4);
        // The gap the layout was authored with keeps its proportion: the strip and the buttons never meet.
        float authoredGap = needs - 248f - 176f - 90f - 160f;
        Assert.Equal(authoredGap * expected, bottom.CanvasRect.Y - top.CanvasRect.Bottom, 1);
        Assert.Equal(canvas.Size.X / 2f, top.CanvasRect.Center.X, 1);
    }

    [Theory]
    // At rest: the type's own size when it is large enough, raised to the least size otherwise.
    [InlineData(21f, float.PositiveInfinity, 1f, 21f)]
    [InlineData(7f, float.PositiveInfinity, 1f, TextSizing.MinPixels)]
    // Shrunk to its box, but not below the least size.
    [InlineData(20f, 15f, 1f, 15f)]
    [InlineData(16f, 7f, 1f, TextSizing.MinPixels)]
    // A widget styled a little smaller keeps the least size.
    [InlineData(9.6f, float.PositiveInfinity, 0.8f, TextSizing.MinPixels)]
    // A pop-in from nothing still grows from nothing.
    [InlineData(0.5f, float.PositiveInfinity, 0.05f, 1.2f)]
    [InlineData(0f, float.PositiveInfinity, 0f, 0f)]
    public void TypeNeverRendersBelowTheLeastSizeAtRest(float requested, float fit, float frameScale, float drawn)
    {
        Assert.Equal(drawn, TextSizing.Drawn(requested, fit, frameScale), 3);
    }

    private sealed class TallDialog : UiWindow
    {
        public TallDialog(UiCanvas canvas) : base(canvas)
        {
        }

        public Widget Panel { get; private set; } = null!;

        public Button Ok { get; private set; } = null!;

        public Widget Bar { get; private set; } = null!;

        protected override void Build(Widget root)
        {
            root.Add(Sandtable.Engine.Ui.Panel.Backdrop());
            Panel = root.Add(new Sandtable.Engine.Ui.Panel("Tall"));
            Panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(980f, 1700f));
            Ok = Panel.Add(new Button("OK", ButtonLook.Primary, "Ok"));
            Ok.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(300f, 120f));
            Bar = root.Add(new Widget("Bar"));
            Bar.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, 300f));
        }
    }
}
