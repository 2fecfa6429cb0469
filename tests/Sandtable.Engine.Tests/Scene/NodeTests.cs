/*
 * Checks the scene tree node: how local position, rotation and scale combine with the parents'
 * values, and how parenting, the active flag, path lookup and Euler angles behave. The transform
 * and parenting tests share `TwoLevels()`, whose parent is moved, turned and scaled at once, so an
 * error in the order of those steps changes the result. Floating-point vectors are compared by
 * distance, rotations by the size of their dot product.
 */
using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Engine.Tests.Scene;

public class NodeTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because rotations through sine and cosine do
    /// not give exact results.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Parent at x = 10, turned 90 degrees about y and scaled by 2, with a child one unit along its
    /// local x axis. The expected numbers in the tests below follow from these values.
    /// </summary>
    private static (Node root, Node child) TwoLevels()
    {
        var root = new Node("root")
        {
            Position = new Vector3(10, 0, 0),
            Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0)),
            Scale = new Vector3(2, 2, 2),
        };
        var child = new Node("child") { Position = new Vector3(1, 0, 0) };
        root.AddChild(child);
        return (root, child);
    }

    [Fact]
    public void WorldPositionComposesScaleRotationAndTranslationOfParents()
    {
        var (_, child) = TwoLevels();
        // Scaled to 2, turned 90 degrees about y (x goes to -z), moved by 10 on x.
        Near(new Vector3(10, 0, -2), child.WorldPosition);
        Near(child.WorldPosition, child.WorldMatrix.Translation);
    }

    [Fact]
    public void SettingWorldPositionStoresTheMatchingLocalPosition()
    {
        var (_, child) = TwoLevels();
        // The setter has to undo the parent: (10, 4, 0) less the parent's (10, 0, 0) leaves (0, 4,
        // 0), the turn about y does not change it, and dividing by 2 gives (0, 2, 0).
        child.WorldPosition = new Vector3(10, 4, 0);
        Near(new Vector3(10, 4, 0), child.WorldPosition);
        Near(new Vector3(0, 2, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalValuesAsAsked(bool keepWorld)
    {
        var (root, child) = TwoLevels();
        var other = new Node("other") { Position = new Vector3(0, 5, 0) };
        var worldBefore = child.WorldPosition;
        var rotationBefore = child.WorldRotation;
        child.SetParent(other, keepWorld);
        Assert.Same(other, child.Parent);
        Assert.Empty(root.Children);
        Assert.Single(other.Children);
        if (keepWorld)
        {
            Near(worldBefore, child.WorldPosition);
            // The new parent is unscaled, so keeping the world size means the child takes over the
            // factor 2 it had from its old parent.
            Near(new Vector3(2, 2, 2), child.LossyScale);
            // A quaternion and its negative describe the same rotation, so the sign is dropped; a
            // value near 1 means equal rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(rotationBefore, child.WorldRotation)) > 0.9999f);
        }
        else
        {
            Near(new Vector3(1, 0, 0), child.Position);
            // Local values are kept, so the child moves in the world: (1, 0, 0) plus the new
            // parent's (0, 5, 0).
            Near(new Vector3(1, 5, 0), child.WorldPosition);
        }
    }

    [Fact]
    public void ANodeCannotBecomeItsOwnAncestor()
    {
        var (root, child) = TwoLevels();
        // A cycle would make any walk up the parents endless. Both the indirect and the direct
        // case must throw and leave the existing links as they were.
        Assert.Throws<ArgumentException>(() => child.AddChild(root));
        Assert.Throws<ArgumentException>(() => root.AddChild(root));
        Assert.Same(root, child.Parent);
        Assert.Null(root.Parent);
    }

    [Fact]
    public void ActiveInHierarchyNeedsEveryAncestorActive()
    {
        var (root, child) = TwoLevels();
        var leaf = new Node("leaf");
        child.AddChild(leaf);
        Assert.True(leaf.ActiveInHierarchy);
        root.Active = false;
        // A node's own flag is untouched by its parents; only the combined value changes, so
        // reactivating the root restores the leaf without setting it again.
        Assert.True(leaf.Active);
        Assert.False(leaf.ActiveInHierarchy);
        root.Active = true;
        leaf.Active = false;
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(child.ActiveInHierarchy);
    }

    /// <summary>
    /// Each path part is matched against direct children only, so a bare "leaf" two levels down is
    /// not found. A failed part or an empty path gives null.
    /// </summary>
    [Theory]
    [InlineData("child", "child")]
    [InlineData("child/leaf", "leaf")]
    [InlineData("leaf", null)]
    [InlineData("child/missing", null)]
    [InlineData("", null)]
    public void FindFollowsNamesAndPaths(string path, string? expected)
    {
        var (root, child) = TwoLevels();
        child.AddChild(new Node("leaf"));
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    /// <summary>
    /// These angles must come back as the same numbers within 0 to 360, so 350 may not return as
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var node = new Node { EulerAngles = new Vector3(x, y, z) };
        var back = Euler.ToQuaternion(node.EulerAngles);
        Assert.True(MathF.Abs(Quaternion.Dot(node.Rotation, back)) > 0.9999f);
        Near(new Vector3(x, y, z), node.EulerAngles, 0.01f);
    }

    /// <summary>
    /// With x at 90 or 270 the y and z turns share one axis, so many angle pairs give the same
    /// rotation. The angles may therefore differ after the trip, and only the rotations are
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 0, 40)]
    [InlineData(270, 30, 20)]
    public void EulerAnglesStraightUpOrDownStillGiveTheSameRotation(float x, float y, float z)
    {
        var rotation = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.FromQuaternion(rotation));
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.9999f, $"{Euler.FromQuaternion(rotation)}");
    }
}
