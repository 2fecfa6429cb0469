using System.Numerics;
using Sandtable.Engine.Crowd;
using Xunit;

namespace Sandtable.Engine.Tests.Crowd;

public class VelocityProgramTests
{
    // A line whose permitted side is x >= at, and one whose permitted side is x <= at.
    private static OrcaLine AtLeastX(float at) => new() { Point = new Vector2(at, 0f), Direction = new Vector2(0f, -1f) };

    private static OrcaLine AtMostX(float at) => new() { Point = new Vector2(at, 0f), Direction = new Vector2(0f, 1f) };

    private static Vector2 Solve(float maxSpeed, Vector2 preferred, params OrcaLine[] lines) =>
        VelocityProgram.Solve(lines, maxSpeed, preferred, new OrcaLine[lines.Length]);

    [Theory]
    [InlineData(1f, 0.5f, 1f, 0.5f)]   // inside the speed disc: kept as it is
    [InlineData(6f, 8f, 3f, 4f)]       // too fast: cut back to the disc along the same direction
    public void WithoutLinesThePreferredVelocityIsOnlyLimitedBySpeed(float px, float py, float ex, float ey)
    {
        Vector2 v = Solve(5f, new Vector2(px, py));
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    [Fact]
    public void ABrokenLineMovesTheVelocityToItsNearestPermittedPoint()
    {
        Vector2 v = Solve(3f, new Vector2(-2f, 0.5f), AtLeastX(1f));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0.5f, v.Y, 4);
    }

    [Fact]
    public void LinesThatCrossGiveTheirCornerWhenItIsNearest()
    {
        var belowOne = new OrcaLine { Point = new Vector2(0f, 1f), Direction = new Vector2(-1f, 0f) }; // y <= 1
        Vector2 v = Solve(5f, new Vector2(-3f, 3f), AtLeastX(0.5f), belowOne);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(1f, v.Y, 4);
    }

    [Fact]
    public void LinesThatLeaveNoRoomAreBrokenAsLittleAsPossible()
    {
        // x >= 1 and x <= -1 cannot both hold; halfway breaks each by 1, anything else breaks one more.
        Vector2 v = Solve(3f, new Vector2(2f, 2f), AtLeastX(1f), AtMostX(-1f));
        Assert.Equal(0f, v.X, 4);
        Assert.True(v.Length() <= 3f + 1e-4f);
    }

    [Fact]
    public void ALineOutsideTheSpeedDiscIsMetAsCloselyAsTheSpeedAllows()
    {
        Vector2 v = Solve(2f, Vector2.Zero, AtLeastX(5f));
        Assert.Equal(2f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
    }
}
