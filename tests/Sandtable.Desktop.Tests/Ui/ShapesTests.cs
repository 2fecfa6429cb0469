using Sandtable.Desktop.Ui;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Tests.Ui;

public class ShapesTests
{
    public static TheoryData<UiRect, float, UiRect> Holes => new()
    {
        // A dialog's shadow layer under the dialog's interior.
        { new UiRect(20f, 40f, 500f, 860f), 30f, new UiRect(40f, 50f, 460f, 820f) },
        // A hole reaching past the corners is cut back to the part between them.
        { new UiRect(0f, 0f, 200f, 100f), 20f, new UiRect(-50f, -50f, 300f, 200f) },
        // A hole reaching up into the top band is cut back to below it.
        { new UiRect(10f, 10f, 300f, 200f), 30f, new UiRect(45f, 15f, 230f, 180f) },
        { new UiRect(0f, 0f, 100f, 100f), 0f, new UiRect(10f, 10f, 80f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void BandsCornersAndHoleTileTheBoxWithoutOverlap(UiRect box, float radius, UiRect hole)
    {
        var bands = new UiRect[Shapes.HoleBands];
        Assert.True(Shapes.CutHole(box, radius, hole, bands, out var core));

        float rad = core.X - box.X;
        Assert.Equal(Shapes.EffectiveRadius(box, radius), rad, 3);
        var cut = hole.Intersect(core);
        // The corner squares hold the quarter circles drawn round the core's corners.
        var pieces = new List<UiRect>(bands)
        {
            new(box.X, box.Y, rad, rad), new(core.Right, box.Y, rad, rad),
            new(box.X, core.Bottom, rad, rad), new(core.Right, core.Bottom, rad, rad),
        };
        float area = cut.Width * cut.Height;
        foreach (var p in pieces)
        {
            Assert.True(p.Width >= -0.001f && p.Height >= -0.001f, $"{p} inside out");
            area += MathF.Max(0f, p.Width) * MathF.Max(0f, p.Height);
            Assert.True(Overlap(p, cut) < 0.01f, $"{p} fills the hole");
            Assert.True(p.X >= box.X - 0.001f && p.Right <= box.Right + 0.001f && p.Y >= box.Y - 0.001f && p.Bottom <= box.Bottom + 0.001f, $"{p} outside");
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.True(Overlap(pieces[i], pieces[j]) < 0.01f, $"{pieces[i]} and {pieces[j]} overlap");
        }
        Assert.Equal(box.Width * box.Height, area, 1);
    }

    [Theory]
    [InlineData(10f, 40f, 40f, 20f, 20f)]
    // A pill (radius half its height) has nothing between its ends to leave out.
    [InlineData(80f, 45f, 15f, 230f, 50f)]
    public void AHoleTooSmallToBeWorthCuttingIsRefused(float radius, float x, float y, float width, float height)
    {
        var bands = new UiRect[Shapes.HoleBands];
        Assert.False(Shapes.CutHole(new UiRect(0f, 0f, 300f, 60f), radius, new UiRect(x, y, width, height), bands, out _));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(30f)]
    [InlineData(400f)]
    public void CornersGetEnoughSegmentsForTheirSize(float radius)
    {
        int segments = Shapes.Segments(radius);
        Assert.InRange(segments, 4, Shapes.MaxSegments);
        // Each chord stays close to the arc it stands for, up to the cap.
        float sagitta = radius * (1f - MathF.Cos(MathF.PI / 4f / segments));
        Assert.True(sagitta < 0.35f || segments == Shapes.MaxSegments, $"{radius}: {segments} segments leave {sagitta} px");
    }

    private static float Overlap(UiRect a, UiRect b)
    {
        var i = a.Intersect(b);
        return i.Width * i.Height;
    }
}
