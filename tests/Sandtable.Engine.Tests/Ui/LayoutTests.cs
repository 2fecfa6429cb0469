/*
 * Checks how layout turns anchors, pivot, position, size and scale into canvas rectangles, and how
 * alpha and interactable pass down the tree. Widgets are added below the canvas root and Layout is
 * run before their rectangles or effective values are read. A 1080 x 1920 window gives a canvas of
 * the same size, so the expected numbers can be worked out by hand, with y growing downwards. The
 * last two tests need no layout, as they cover only the rules for parents and children.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Lays out the whole canvas before returning, so the caller can read CanvasRect straight away.
    /// </summary>
    private static Widget Child(UiCanvas canvas, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var w = canvas.Root.Add(new Widget { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, Position = position, Size = size });
        canvas.Layout();
        return w;
    }

    /// <summary>
    /// Columns are anchor minimum, anchor maximum, pivot, position, size and expected rectangle.
    /// The width is the anchor span times the parent's width, plus the size, and not below 0: 1080
    /// - 40 = 1040 in the first case. The pivot also picks the point between the anchors, position
    /// is added, and the rectangle's own pivot is put there. For the bottom-right case that point
    /// is (1050, 1880), and taking off the full 200 x 100 gives (850, 1780). Heights work the same
    /// way.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // Stretch with a 20-unit inset on every side.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -40f), new UiRect(20f, 20f, 1040f, 1880f) },
        // Stretch across the top, 100 high, pivot at the top.
        { Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 10f), new(0f, 100f), new UiRect(0f, 10f, 1080f, 100f) },
        // Top-left corner, pivot top-left.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30f, 40f), new(200f, 100f), new UiRect(30f, 40f, 200f, 100f) },
        // Bottom-right corner, pivot bottom-right, offset inwards.
        { Vector2.One, Vector2.One, Vector2.One, new(-30f, -40f), new(200f, 100f), new UiRect(850f, 1780f, 200f, 100f) },
        // Centre with a centred pivot.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 200f), new UiRect(390f, 860f, 300f, 200f) },
        // Centre anchor, pivot at the bottom-left: the rectangle hangs up and right of the point.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 1f), Vector2.Zero, new(300f, 200f), new UiRect(540f, 760f, 300f, 200f) },
        // A size that would go negative collapses to nothing.
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(-2000f, -4000f), new UiRect(0f, 0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        var canvas = new UiCanvas(1080, 1920);

        var w = Child(canvas, min, max, pivot, position, size);

        AssertRect(expected, w.CanvasRect);
    }

    /// <summary>
    /// The window shapes differ so that the canvas has to grow sideways or downwards. An inset of
    /// 10 canvas units must come out as 10 x Scale window pixels from the true corner, for example
    /// 4.5 at 1280 x 720, where the scale is 0.45.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(600, 1400)]
    public void CornerAnchoredWidgetsStayInTheWindowCorners(int width, int height)
    {
        var canvas = new UiCanvas(width, height);
        var topLeft = Child(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 10f), new(100f, 50f));
        var bottomRight = Child(canvas, Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f));

        var tl = canvas.CanvasToWindow(topLeft.CanvasRect.Min);
        var br = canvas.CanvasToWindow(new Vector2(bottomRight.CanvasRect.Right, bottomRight.CanvasRect.Bottom));

        Assert.Equal(10f * canvas.Scale, tl.X, 3);
        Assert.Equal(10f * canvas.Scale, tl.Y, 3);
        Assert.Equal(width - 10f * canvas.Scale, br.X, 2);
        Assert.Equal(height - 10f * canvas.Scale, br.Y, 2);
    }

    [Fact]
    public void ScaleShrinksTheSubtreeAboutThePivot()
    {
        var canvas = new UiCanvas(1080, 1920);
        var panel = canvas.Root.Add(new Widget { Position = Vector2.Zero, Size = new(400f, 200f), Scale = new(0.5f, 0.5f) });
        var corner = panel.Add(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new(40f, 20f) });
        var inner = corner.Add(new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero, Scale = new(2f, 2f) });

        canvas.Layout();

        // Centred at (540, 960): 200 x 100 after halving.
        AssertRect(new UiRect(440f, 910f, 200f, 100f), panel.CanvasRect);
        // The corner widget starts at the panel's scaled top-left point and inherits the halving,
        // so its 40 x 20 becomes 20 x 10.
        AssertRect(new UiRect(440f, 910f, 20f, 10f), corner.CanvasRect);
        // Doubling about its own centre undoes the halving for its own size.
        AssertRect(new UiRect(430f, 905f, 40f, 20f), inner.CanvasRect);
        // Scales multiply down the tree: 0.5 x 1 x 2 = 1.
        Assert.Equal(new Vector2(1f, 1f), inner.CanvasScale);
    }

    [Fact]
    public void CanvasPointsMapIntoAScaledWidgetsFrame()
    {
        var canvas = new UiCanvas(1080, 1920);
        var panel = canvas.Root.Add(new Widget { Size = new(400f, 200f), Scale = new(0.5f, 0.5f) });
        canvas.Layout();

        // The point lies (100, 50) from the panel's pivot at (540, 960). Dividing by the scale of
        // 0.5 gives (200, 100), and adding the pivot again gives (740, 1060). The result is
        // therefore measured in the panel's unscaled frame, not from its corner.
        var local = panel.CanvasToLocal(new Vector2(640f, 1010f));

        Assert.Equal(new Vector2(740f, 1060f), local);
    }

    [Fact]
    public void AlphaMultipliesAndInteractableAndsDownTheTree()
    {
        var canvas = new UiCanvas();
        var group = canvas.Root.Add(new Widget { Alpha = 0.5f, Interactable = false });
        var mid = group.Add(new Widget { Alpha = 0.5f });
        // NaN counts as an alpha of 0, so it cannot spread through the product. The two widgets
        // below the group do not switch interaction off themselves; they take that from the group.
        var leaf = mid.Add(new Widget { Alpha = float.NaN });
        canvas.Layout();

        Assert.Equal(0.25f, mid.EffectiveAlpha, 5);
        Assert.Equal(0f, leaf.EffectiveAlpha);
        Assert.False(mid.EffectiveInteractable);
        Assert.False(leaf.EffectiveInteractable);
    }

    [Fact]
    public void AWidgetCannotBecomeItsOwnDescendant()
    {
        var a = new Widget("a");
        var b = a.Add(new Widget("b"));

        // Either call would close a loop in the tree. Both must throw and leave the existing link
        // between a and b as it was.
        Assert.Throws<InvalidOperationException>(() => b.Add(a));
        Assert.Throws<InvalidOperationException>(() => a.Add(a));
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void AddingToAnotherParentMovesTheWidget()
    {
        var a = new Widget("a");
        var b = new Widget("b");
        var child = a.Add(new Widget("c"));

        // Add takes the widget out of its old parent, so it is never listed under two. Find then
        // reaches it by name from the new one.
        b.Add(child);

        Assert.Empty(a.Children);
        Assert.Same(b, child.Parent);
        Assert.Same(child, b.Find("c"));
    }

    /// <summary>
    /// Allows 0.01 on each value for float rounding. A NaN fails as well, because a comparison with
    /// it is false, and the message shows both rectangles.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
