/*
 * Checks a k-d tree that indexes points by x and z and ignores height. One test walks the node
 * array and verifies its structure; another compares nearest and radius queries with plain loops
 * over the points. Both draw on `MakePoints`, which builds seeded layouts that include equal
 * points and points on a line, where splitting is hardest. The remaining tests cover an empty
 * tree, rebuilding without allocation and a count larger than the array.
 */
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Spatial;
using Xunit;

namespace Sandtable.Engine.Tests.Spatial;

public class KdTreeTests
{
    public enum Layout { Random, Duplicates, Line, Grid }

    /// <summary>
    /// The seed makes a failing case repeatable. Random points get varied heights, which must not
    /// affect the results. The grid has 13 columns, so index 14 lands at x = 1.2, z = 1.2.
    /// </summary>
    private static Vector3[] MakePoints(Layout layout, int count, int seed)
    {
        var rng = new Rng(seed);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = layout switch
            {
                Layout.Random => new Vector3(rng.Value * 100f - 50f, rng.Value * 5f, rng.Value * 60f - 30f),
                Layout.Duplicates => new Vector3(3f, 0f, -2f),
                Layout.Line => new Vector3(i * 0.5f, 0f, 7f),
                _ => new Vector3(i % 13 * 1.2f, 0f, i / 13 * 1.2f),
            };
        }
        return points;
    }

    [Theory]
    [InlineData(Layout.Random, 0, 1)]
    [InlineData(Layout.Random, 1, 2)]
    [InlineData(Layout.Random, 16, 3)]
    [InlineData(Layout.Random, 17, 4)]
    [InlineData(Layout.Random, 1000, 5)]
    [InlineData(Layout.Duplicates, 100, 6)]
    [InlineData(Layout.Line, 333, 7)]
    [InlineData(Layout.Grid, 500, 8)]
    public void StructureHoldsEveryPointOnceInSmallLeavesInsideTheBoxes(Layout layout, int count, int seed)
    {
        Vector3[] points = MakePoints(layout, count, seed);
        var tree = new KdTree();
        tree.Build(points, count);

        // Counts how often each point turns up in a leaf; a lost point would stay at 0 and one
        // stored twice would reach 2.
        var seen = new int[count];
        ReadOnlySpan<KdNode> nodes = tree.Nodes;
        ReadOnlySpan<int> indices = tree.Indices;
        // An empty build makes no nodes, so reading the root below would be out of range.
        if (count == 0)
        {
            Assert.Equal(0, tree.NodeCount);
            return;
        }
        Assert.Equal(0, nodes[0].Start);
        Assert.Equal(count, nodes[0].Count);
        for (int n = 0; n < nodes.Length; n++)
        {
            KdNode node = nodes[n];
            // A node covers a run of `Indices`, not of the points themselves, so each position is
            // mapped through that array. Inner nodes are checked too, as their boxes must enclose
            // all points beneath them.
            for (int k = node.Start; k < node.Start + node.Count; k++)
            {
                Vector3 p = points[indices[k]];
                Assert.InRange(p.X, node.MinX, node.MaxX);
                Assert.InRange(p.Z, node.MinZ, node.MaxZ);
            }
            if (node.IsLeaf)
            {
                Assert.InRange(node.Count, 1, KdTree.LeafSize);
                for (int k = node.Start; k < node.Start + node.Count; k++)
                    seen[indices[k]]++;
                continue;
            }
            KdNode left = nodes[node.Left], right = nodes[node.Right];
            // The children divide the parent's run in two without gap or overlap: the left one
            // starts where the parent does, and the right one starts where the left one ends.
            Assert.Equal(node.Start, left.Start);
            Assert.Equal(left.Start + left.Count, right.Start);
            Assert.Equal(node.Count, left.Count + right.Count);
            // Points exactly on the split value may be on either side, hence `<=` here and `>=`
            // for the right child. With all points equal no stricter rule could hold.
            for (int k = left.Start; k < left.Start + left.Count; k++)
                Assert.True(Coord(points[indices[k]], node.Axis) <= node.Split);
            for (int k = right.Start; k < right.Start + right.Count; k++)
                Assert.True(Coord(points[indices[k]], node.Axis) >= node.Split);
        }
        Assert.All(seen, times => Assert.Equal(1, times));
    }

    private static float Coord(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;

    [Theory]
    [InlineData(Layout.Random, 1, 11)]
    [InlineData(Layout.Random, 40, 12)]
    [InlineData(Layout.Random, 700, 13)]
    [InlineData(Layout.Random, 2500, 14)]
    [InlineData(Layout.Duplicates, 50, 15)]
    [InlineData(Layout.Grid, 400, 16)]
    public void QueriesEqualBruteForce(Layout layout, int count, int seed)
    {
        Vector3[] points = MakePoints(layout, count, seed);
        var tree = new KdTree();
        tree.Build(points, count);
        // Queries use a different seed from the points, so they do not repeat the sequence that
        // placed them.
        var rng = new Rng(seed * 31);
        var found = new List<int>();
        for (int q = 0; q < 200; q++)
        {
            var at = new Vector3(rng.Value * 140f - 70f, rng.Value * 10f, rng.Value * 100f - 50f);
            if (q % 10 == 0)
                at = points[rng.Range(0, count)]; // exactly on a point: distance 0 and inclusive bounds
            // Every seventh query has radius 0. Queries 0, 70 and 140 also sit exactly on a point,
            // so there a zero radius must still find that point.
            float radius = q % 7 == 0 ? 0f : rng.Value * 20f;

            // Indices are compared, not distances, so ties count: the tree must return the lowest
            // index, as the loop does. For equal points that is 0 without a filter and 1 with the
            // odd filter. A single point with the odd filter gives -1.
            Assert.Equal(BruteNearest(points, at, _ => true), tree.Nearest(at));
            var odd = new OddOnly();
            Assert.Equal(BruteNearest(points, at, odd.Accept), tree.Nearest(at, odd));

            tree.Radius(at, radius, found);
            // The tree's result order is not part of the check; the plain loop lists indices in
            // ascending order, so the result is sorted to match.
            found.Sort();
            Assert.Equal(BruteRadius(points, at, radius), found);
        }
    }

    /// <summary>
    /// The strict `&lt;` keeps the first of several equally near points, which sets the tie rule
    /// for the tree. Returns -1 when the filter accepts no point.
    /// </summary>
    private static int BruteNearest(Vector3[] points, Vector3 at, Func<int, bool> accept)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float d = FlatDistSq(points[i], at);
            if (accept(i) && d < bestD)
            {
                best = i;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Compares squared values to avoid a square root, and counts points exactly on the circle as
    /// inside.
    /// </summary>
    private static List<int> BruteRadius(Vector3[] points, Vector3 at, float radius)
    {
        var result = new List<int>();
        for (int i = 0; i < points.Length; i++)
        {
            if (FlatDistSq(points[i], at) <= radius * radius)
                result.Add(i);
        }
        return result;
    }

    /// <summary>
    /// Squared distance on the x and z plane; height is left out just as in the tree.
    /// </summary>
    private static float FlatDistSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private readonly struct OddOnly : IKdPointFilter
    {
        public bool Accept(int index) => (index & 1) == 1;
    }

    [Fact]
    public void QueriesOnAnEmptyTreeFindNothing()
    {
        var tree = new KdTree();
        tree.Build([], 0);
        // Starts with an entry so that the final assert proves the query clears the list before
        // filling it, even when it finds nothing.
        var found = new List<int> { 5 };
        tree.Radius(Vector3.Zero, 10f, found);
        Assert.Equal(-1, tree.Nearest(Vector3.Zero));
        Assert.Empty(found);
    }

    [Fact]
    public void RebuildOfMovedPointsAllocatesNothingOnceWarm()
    {
        Vector3[] points = MakePoints(Layout.Random, 3000, 21);
        var tree = new KdTree();
        // The first and largest build happens before measuring, so its buffers can serve the later
        // ones.
        tree.Build(points, points.Length);
        var rng = new Rng(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++)
        {
            for (int i = 0; i < points.Length; i++)
                points[i].X += rng.Value - 0.5f;
            // The count shrinks from 3000 to 2981 over the 20 rounds, so a smaller build must
            // reuse the existing buffers rather than allocate ones of exact size.
            tree.Build(points, points.Length - frame);
            tree.Nearest(points[frame]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void BuildWithMorePointsThanTheArrayIsRefused()
    {
        var tree = new KdTree();
        // Four points are asked for from an array of three; this must be reported as a bad
        // argument rather than as an index error during the build.
        Assert.Throws<ArgumentOutOfRangeException>(() => tree.Build(new Vector3[3], 4));
    }
}
