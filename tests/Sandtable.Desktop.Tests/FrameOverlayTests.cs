using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Tests;

public sealed class FrameOverlayTests
{
    private static readonly Vector2 s_badge = new(130f, 26f);

    [Fact]
    public void TheBadgeSitsInTheBottomLeftCornerWhenNothingIsThere()
    {
        var r = FrameOverlay.Place(960f, s_badge, 8f, null);
        Assert.Equal(new UiRect(8f, 960f - 26f - 8f, 130f, 26f), r);
        // A panel elsewhere leaves it in the corner.
        Assert.Equal(r, FrameOverlay.Place(960f, s_badge, 8f, new UiRect(200f, 880f, 300f, 80f)));
    }

    [Theory]
    // The battle's modifier bar across the bottom of a 540 x 960 window: the badge goes just above it.
    [InlineData(960f, 12f, 852f, 516f, 90f, 852f - 26f - 8f)]
    // The bar at the top of the window while the wheel spins is nowhere near the corner.
    [InlineData(960f, 12f, 120f, 516f, 90f, 960f - 26f - 8f)]
    public void TheBadgeNeverCoversTheModifierBar(float height, float x, float y, float w, float h, float badgeY)
    {
        var bar = new UiRect(x, y, w, h);
        var r = FrameOverlay.Place(height, s_badge, 8f, bar);

        Assert.Equal(badgeY, r.Y, 2);
        var overlap = r.Intersect(bar);
        Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"badge {r} covers the bar {bar}");
    }
}
