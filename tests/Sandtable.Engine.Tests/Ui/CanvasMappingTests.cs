using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

public class CanvasMappingTests
{
    [Theory]
    // Same aspect: the canvas is exactly the reference.
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    // Wider or squat: the height fits down to the short-window height, the canvas widens.
    [InlineData(1920, 1080, 0.675f, 2844.444f, 1600f)]
    [InlineData(1280, 720, 0.45f, 2844.444f, 1600f)]
    [InlineData(900, 1000, 0.625f, 1440f, 1600f)]
    // Between the two: the width fits and the canvas is shorter than the reference but no shorter than that height.
    [InlineData(1000, 1600, 0.9259f, 1080f, 1728f)]
    // Narrower: the width fits, the canvas grows taller.
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)]
    public void ExpandFitsTheReferenceAndGrowsTheSpareSide(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var canvas = new UiCanvas(width, height);

        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
        Assert.Equal(Vector2.Zero, canvas.WindowToCanvas(Vector2.Zero));
        var far = canvas.WindowToCanvas(new Vector2(width, height));
        Assert.Equal(canvasWidth, far.X, 1);
        Assert.Equal(canvasHeight, far.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    public void LetterboxCentresTheReference(int width, int height, float scale, float offsetX, float offsetY)
    {
        var canvas = new UiCanvas(width, height, UiScaleMode.Letterbox);

        Assert.Equal(new Vector2(1080f, 1920f), canvas.Size);
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(offsetX, canvas.Offset.X, 2);
        Assert.Equal(offsetY, canvas.Offset.Y, 2);
        // The canvas centre is the window centre; a point in a bar lies outside the canvas.
        var centre = canvas.CanvasToWindow(new Vector2(540f, 960f));
        Assert.Equal(width / 2f, centre.X, 2);
        Assert.Equal(height / 2f, centre.Y, 2);
        var roundTrip = canvas.WindowToCanvas(canvas.CanvasToWindow(new Vector2(123f, 456f)));
        Assert.Equal(123f, roundTrip.X, 2);
        Assert.Equal(456f, roundTrip.Y, 2);
    }

    [Fact]
    public void ResizingRelaysTheTree()
    {
        var canvas = new UiCanvas(540, 960);
        var bar = canvas.Root.Add(new Widget { AnchorMin = new(0f, 1f), AnchorMax = Vector2.One, Pivot = new(0.5f, 1f), Size = new(0f, 200f) });
        canvas.Layout();
        Assert.Equal(1720f, bar.CanvasRect.Y, 2);

        canvas.SetWindowSize(540, 1200);
        canvas.Layout();

        Assert.Equal(2200f, bar.CanvasRect.Y, 2);
        Assert.Equal(1080f, bar.CanvasRect.Width, 2);
    }

    [Fact]
    public void ADegenerateWindowSizeKeepsAUsableScale()
    {
        var canvas = new UiCanvas(0, -5);

        Assert.True(canvas.Scale > 0f && float.IsFinite(canvas.Scale));
        Assert.True(float.IsFinite(canvas.WindowToCanvas(new Vector2(1f, 1f)).X));
    }
}
