/*
 * Tests the tweens that act on scene nodes: moves, turns, scales, punches and shakes. Each test
 * builds its nodes, starts tweens through the node's own methods and then steps the manager from
 * the base class by hand, so time passes only as the test says. The checks look at values on the
 * way as well as at the end, and at which tweens are still active after a node is destroyed or a
 * newer tween takes over.
 */
using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Tests.Tweening;

// Inside Sandtable.Engine the name Tweens would mean the namespace; the alias picks the class.
using Tweens = Sandtable.Engine.Tweens.Tweens;

public class NodeTweenTests : TweenTestBase
{
    [Fact]
    public void MovesReachTheirTargetsInWorldAndLocalSpace()
    {
        // The parent's offset separates the two spaces. The same target leaves one child at x 0 in
        // the world and the other at x 100.
        var parent = new Node { Position = new Vector3(100, 0, 0) };
        var world = new Node();
        var local = new Node();
        parent.AddChild(world);
        parent.AddChild(local);
        world.MoveTo(new Vector3(0, 0, 10), 1f);
        local.LocalMoveTo(new Vector3(0, 0, 10), 1f);
        Frames(10, 0.1f);
        Assert.Equal(new Vector3(0, 0, 10), world.WorldPosition);
        Assert.Equal(new Vector3(100, 0, 10), local.WorldPosition);
    }

    /// <summary>
    /// From 0 to 350 the short way is 10 degrees backwards, so half way is -5. FastBeyond360 turns
    /// the full distance: half of 350 is 175, and half of five turns is 900.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 0f, 350f, -5f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 350f, 175f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 1800f, 900f)]
    public void RotateToTakesTheShortWayOrTheWholeTurn(RotateMode mode, float from, float to, float halfWay)
    {
        var node = new Node { EulerAngles = new Vector3(0, 0, from) };
        float seen = float.NaN;
        var tween = node.RotateTo(new Vector3(0, 0, to), 1f, mode);
        Manager.Update(0.5f, 0.5f);
        seen = node.EulerAngles.Z;
        // The values are compared as angles, so a reading of 355 passes for -5.
        Assert.InRange(Euler.DeltaAngle(halfWay, seen), -0.01f, 0.01f);
        Manager.Update(0.5f, 0.5f);
        Assert.InRange(Euler.DeltaAngle(to, node.EulerAngles.Z), -0.01f, 0.01f);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PunchSwingsAroundTheStartAndSettlesOnIt()
    {
        var node = new Node { Scale = new Vector3(2f) };
        // The first swing goes from 2 to 2.5. The next has three quarters of that strength, 0.375
        // the other way, and reaches about 1.625, which is what the two ranges below allow for.
        node.PunchScale(new Vector3(0.5f), 1f, vibrato: 4, elasticity: 1f);
        float max = float.MinValue, min = float.MaxValue;
        // 100 steps of 0.01f add up to a hair under 1 s; the tween must still end on the last one.
        for (int i = 0; i < 100; i++)
        {
            Manager.Update(0.01f, 0.01f);
            max = MathF.Max(max, node.Scale.X);
            min = MathF.Min(min, node.Scale.X);
        }
        Assert.Equal(new Vector3(2f), node.Scale);
        Assert.InRange(max, 2.45f, 2.5f); // the first swing reaches the full punch
        Assert.InRange(min, 1.55f, 1.7f); // the second swing goes back, a quarter weaker
    }

    [Fact]
    public void PunchWithoutElasticityNeverGoesBehindTheStart()
    {
        var node = new Node();
        node.PunchPosition(new Vector3(0, 1, 0), 1f, vibrato: 6, elasticity: 0f);
        for (int i = 0; i < 100; i++)
        {
            Manager.Update(0.01f, 0.01f);
            // Checked after every step, because a dip below the start would be gone again by the
            // end.
            Assert.True(node.Position.Y >= 0f);
        }
        Assert.Equal(Vector3.Zero, node.Position);
    }

    [Fact]
    public void ShakeStaysWithinStrengthMovesAndReturns()
    {
        var node = new Node { Position = new Vector3(1, 1, 1) };
        node.ShakePosition(1f, 0.5f, vibrato: 10);
        float furthest = 0f;
        for (int i = 0; i < 100; i++)
        {
            Manager.Update(0.01f, 0.01f);
            var offset = node.Position - new Vector3(1, 1, 1);
            // The strength limits each axis by itself, so the length of the offset may exceed 0.5.
            // The length is used only to show that the node moved at all.
            Assert.True(MathF.Abs(offset.X) <= 0.5f && MathF.Abs(offset.Y) <= 0.5f && MathF.Abs(offset.Z) <= 0.5f);
            furthest = MathF.Max(furthest, offset.Length());
        }
        Assert.True(furthest > 0.1f, $"the shake barely moved ({furthest})");
        Assert.Equal(new Vector3(1, 1, 1), node.Position);
    }

    [Fact]
    public void DestroyingANodeEndsItsTweensAndThoseOfItsChildren()
    {
        var parent = new Node();
        var holder = new Node();
        var child = new Node();
        holder.AddChild(parent);
        parent.AddChild(child);
        var move = parent.LocalMoveTo(new Vector3(10, 0, 0), 1f);
        var spin = child.RotateTo(new Vector3(0, 0, 90), 1f);
        // This sequence loops without end, so it can only become inactive because its node was
        // destroyed.
        var sequence = child.Sequence().Append(child.ScaleTo(2f, 1f)).SetLoops(-1);
        Frames(3, 0.1f);

        parent.Destroy();
        Frames(10, 0.1f);

        Assert.False(move.IsActive || spin.IsActive || sequence.IsActive);
        Assert.Equal(0, Manager.ActiveCount);
        // Three frames of 0.1 s cover 3 of the 10 units. The node stays there: destroying it stops
        // the move without jumping to the target.
        Assert.Equal(3f, parent.Position.X, 3);
        Assert.Null(parent.Parent);
        Assert.True(child.Destroyed);
        // Starting a tween on a destroyed node does not throw and hands back an inactive handle.
        Assert.False(child.LocalMoveTo(Vector3.One, 1f).IsActive);
    }

    [Fact]
    public void ANewerMoveOfANodeTakesOverFromTheOlderOneAndAScaleRunsOnBesideIt()
    {
        var node = new Node();
        var first = node.LocalMoveTo(new Vector3(10, 0, 0), 1f);
        var grow = node.ScaleTo(2f, 1f);
        Frames(5, 0.1f);
        // Both moves drive the position, so the newer one ends the older. The scale is a different
        // property and needs the remaining frames to finish its full second.
        var second = node.LocalMoveTo(new Vector3(0, 0, 4), 0.5f);
        Frames(1, 0.1f);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive && grow.IsActive);
        Frames(10, 0.1f);
        Assert.Equal(new Vector3(0, 0, 4), node.Position);
        Assert.Equal(new Vector3(2f), node.Scale);
    }
}
