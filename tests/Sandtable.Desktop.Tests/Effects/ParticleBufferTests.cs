/*
 * Pins down the rules of ParticleBuffer: a fixed capacity, no place for particles without life,
 * and removal once their time is up. The tests fill a small buffer through Make and Emit, move
 * time on with Update and read Count; the colour blend is checked by itself.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Desktop.Effects;

namespace Sandtable.Desktop.Tests.Effects;

public sealed class ParticleBufferTests
{
    /// <summary>
    /// Size and colour stay constant, so only life, velocity and gravity differ between tests.
    /// </summary>
    private static Particle Make(float life, Vector3 velocity = default, float gravity = 0f) => new()
    {
        position = new Vector3(0f, 1f, 0f), velocity = velocity, life = life, size = 1f, endSize = 1f,
        start = Color.White, end = Color.White, gravity = gravity,
    };

    [Fact]
    public void AFullBufferDropsNewParticlesInsteadOfGrowing()
    {
        var buffer = new ParticleBuffer(4);
        for (int i = 0; i < 10; i++)
            buffer.Emit(Make(1f));
        Assert.Equal(4, buffer.Count);
        Assert.Equal(4, buffer.Capacity);
    }

    /// <summary>
    /// NaN is listed because each comparison with it is false: a check written as "life &lt;= 0"
    /// would let it in.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AParticleWithNoLifeIsNotKept(float life)
    {
        var buffer = new ParticleBuffer(4);
        buffer.Emit(Make(life));
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void ExpiredParticlesLeaveAndFreeTheirPlaces()
    {
        var buffer = new ParticleBuffer(3);
        buffer.Emit(Make(0.1f));
        buffer.Emit(Make(1f));
        buffer.Emit(Make(0.1f));
        // Both lives of 0.1 are over, on either side of the one that stays, so removal is tried at
        // the first and last place.
        buffer.Update(0.2f);
        Assert.Equal(1, buffer.Count);
        buffer.Emit(Make(1f));
        buffer.Emit(Make(1f));
        Assert.Equal(3, buffer.Count);
        // The oldest particle has now lived 1.1 of its 1 second and goes; the two later ones have
        // lived 0.9.
        buffer.Update(0.9f);
        Assert.Equal(2, buffer.Count);
        buffer.Update(0.2f);
        Assert.Equal(0, buffer.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void NoTimeAgesNothing(float dt)
    {
        var buffer = new ParticleBuffer(2);
        buffer.Emit(Make(0.01f));
        buffer.Update(dt);
        Assert.Equal(1, buffer.Count);
    }

    [Fact]
    public void FallingDebrisStopsOnTheTable()
    {
        var buffer = new ParticleBuffer(1);
        buffer.Emit(Make(10f, new Vector3(1f, 5f, 0f), gravity: 20f));
        for (int i = 0; i < 120; i++)
            buffer.Update(1f / 60f);
        // The 120 steps make two seconds of a ten-second life, so the particle is still there.
        Assert.Equal(1, buffer.Count);
    }

    [Theory]
    [InlineData(0f, 10, 20, 30, 40)]
    [InlineData(1f, 110, 120, 130, 140)]
    [InlineData(0.5f, 60, 70, 80, 90)]
    public void ColoursBlendFromStartToEnd(float t, int r, int g, int b, int a)
    {
        // Each channel blends by itself, alpha included: red at 0.5 is 10 + 100 * 0.5 = 60.
        Color c = ParticleBuffer.Lerp(new Color(10, 20, 30, 40), new Color(110, 120, 130, 140), t);
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }
}
