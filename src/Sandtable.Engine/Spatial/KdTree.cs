using System.Numerics;

namespace Sandtable.Engine.Spatial;

/// <summary>
/// A 2D k-d tree over the (x, z) of a shared position array, kept in flat arrays and rebuilt in
/// place. Once the arrays have grown to a count, rebuilding with that count or fewer allocates
/// nothing. The raw nodes, index permutation and points are exposed so callers can write their
/// own searches; <see cref="Nearest(Vector3)"/> and <see cref="Radius(Vector3, float, List{int})"/>
/// are the plain ones.
///
/// Queries read point coordinates from the array as it is now, and node boxes as they were at
/// the last build.
/// </summary>
public sealed class KdTree
{
    /// <summary>Most points a leaf holds.</summary>
    public const int LeafSize = 16;

    private Vector3[] m_points = [];
    private int m_count;
    private int[] m_indices = [];
    private KdNode[] m_nodes = [];
    private int m_nodeCount;

    /// <summary>The array the tree was built over, shared with the caller.</summary>
    public Vector3[] Points => m_points;

    /// <summary>How many points of <see cref="Points"/> the tree holds (the first Count).</summary>
    public int Count => m_count;

    /// <summary>Nodes in build order; the root is node 0 when <see cref="NodeCount"/> is above 0.</summary>
    public ReadOnlySpan<KdNode> Nodes => m_nodes.AsSpan(0, m_nodeCount);

    public int NodeCount => m_nodeCount;

    /// <summary>Point indices ordered so every leaf's points are the slice [Start, Start + Count).</summary>
    public ReadOnlySpan<int> Indices => m_indices.AsSpan(0, m_count);

    /// <summary>Rebuilds the tree over points[0..count). The array is kept by reference.</summary>
    public void Build(Vector3[] points, int count)
    {
        ArgumentNullException.ThrowIfNull(points);
        if ((uint)count > (uint)points.Length)
            throw new ArgumentOutOfRangeException(nameof(count), count, "more points than the array holds");
        m_points = points;
        m_count = count;
        if (m_indices.Length < count)
            m_indices = new int[count];
        // Median splits leave at least LeafSize / 2 points in every leaf of a tree with more than one.
        int maxNodes = 2 * (count / (LeafSize / 2) + 1);
        if (m_nodes.Length < maxNodes)
            m_nodes = new KdNode[maxNodes];
        for (int i = 0; i < count; i++)
            m_indices[i] = i;
        m_nodeCount = 0;
        if (count > 0)
            BuildNode(0, count);
    }

    /// <summary>Index of the point nearest to (x, z) of the position, or -1 when empty. Ties go to the lower index.</summary>
    public int Nearest(Vector3 position) => Nearest(position, default(AcceptAll));

    /// <summary>Index of the nearest accepted point, or -1. Ties go to the lower index.</summary>
    public int Nearest<TFilter>(Vector3 position, TFilter filter) where TFilter : struct, IKdPointFilter
    {
        int best = -1;
        float bestDistSq = float.PositiveInfinity;
        if (m_nodeCount > 0)
            NearestIn(0, position.X, position.Z, ref filter, ref best, ref bestDistSq);
        return best;
    }

    /// <summary>Clears results, then appends every point within radius (inclusive) of (x, z) of the position, in tree order.</summary>
    public void Radius(Vector3 position, float radius, List<int> results) => Radius(position, radius, results, default(AcceptAll));

    /// <summary>As <see cref="Radius(Vector3, float, List{int})"/> for accepted points only.</summary>
    public void Radius<TFilter>(Vector3 position, float radius, List<int> results, TFilter filter) where TFilter : struct, IKdPointFilter
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (m_nodeCount > 0 && radius >= 0f)
            RadiusIn(0, position.X, position.Z, radius * radius, ref filter, results);
    }

    private void NearestIn<TFilter>(int node, float x, float z, ref TFilter filter, ref int best, ref float bestDistSq)
        where TFilter : struct, IKdPointFilter
    {
        ref KdNode n = ref m_nodes[node];
        if (n.IsLeaf)
        {
            for (int k = n.Start, end = n.Start + n.Count; k < end; k++)
            {
                int p = m_indices[k];
                float dx = m_points[p].X - x, dz = m_points[p].Z - z;
                float d = dx * dx + dz * dz;
                if ((d < bestDistSq || (d == bestDistSq && p < best)) && filter.Accept(p))
                {
                    best = p;
                    bestDistSq = d;
                }
            }
            return;
        }
        int left = n.Left, right = n.Right;
        float dl = m_nodes[left].DistanceSquared(x, z);
        float dr = m_nodes[right].DistanceSquared(x, z);
        int first = dl <= dr ? left : right, second = dl <= dr ? right : left;
        float dFirst = Math.Min(dl, dr), dSecond = Math.Max(dl, dr);
        if (dFirst <= bestDistSq)
            NearestIn(first, x, z, ref filter, ref best, ref bestDistSq);
        if (dSecond <= bestDistSq)
            NearestIn(second, x, z, ref filter, ref best, ref bestDistSq);
    }

    private void RadiusIn<TFilter>(int node, float x, float z, float radiusSq, ref TFilter filter, List<int> results)
        where TFilter : struct, IKdPointFilter
    {
        ref KdNode n = ref m_nodes[node];
        if (n.DistanceSquared(x, z) > radiusSq)
            return;
        if (!n.IsLeaf)
        {
            RadiusIn(n.Left, x, z, radiusSq, ref filter, results);
            RadiusIn(n.Right, x, z, radiusSq, ref filter, results);
            return;
        }
        for (int k = n.Start, end = n.Start + n.Count; k < end; k++)
        {
            int p = m_indices[k];
            float dx = m_points[p].X - x, dz = m_points[p].Z - z;
            if (dx * dx + dz * dz <= radiusSq && filter.Accept(p))
                results.Add(p);
        }
    }

    private int BuildNode(int start, int count)
    {
        int node = m_nodeCount++;
        ref KdNode n = ref m_nodes[node];
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int k = start, end = start + count; k < end; k++)
        {
            Vector3 p = m_points[m_indices[k]];
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minZ = Math.Min(minZ, p.Z);
            maxZ = Math.Max(maxZ, p.Z);
        }
        n.MinX = minX;
        n.MinZ = minZ;
        n.MaxX = maxX;
        n.MaxZ = maxZ;
        n.Start = start;
        n.Count = count;
        n.Left = -1;
        n.Right = -1;
        if (count <= LeafSize)
        {
            n.Axis = -1;
            n.Split = 0f;
            return node;
        }
        int axis = maxX - minX >= maxZ - minZ ? 0 : 1;
        int leftCount = count / 2;
        Select(start, start + count - 1, start + leftCount, axis);
        float split = Coord(m_indices[start + leftCount], axis);
        n.Axis = axis;
        n.Split = split;
        // Children are built after this node, so n must not be used past the first call.
        int left = BuildNode(start, leftCount);
        int right = BuildNode(start + leftCount, count - leftCount);
        m_nodes[node].Left = left;
        m_nodes[node].Right = right;
        return node;
    }

    private float Coord(int point, int axis) => axis == 0 ? m_points[point].X : m_points[point].Z;

    /// <summary>Reorders indices[lo..hi] so position k holds the k-th smallest on the axis, smaller or equal ones before it and larger or equal after it.</summary>
    private void Select(int lo, int hi, int k, int axis)
    {
        int[] idx = m_indices;
        while (hi > lo)
        {
            int mid = lo + (hi - lo) / 2;
            // Median of three as pivot keeps sorted and grid-like inputs linear.
            if (Coord(idx[mid], axis) < Coord(idx[lo], axis)) (idx[mid], idx[lo]) = (idx[lo], idx[mid]);
            if (Coord(idx[hi], axis) < Coord(idx[lo], axis)) (idx[hi], idx[lo]) = (idx[lo], idx[hi]);
            if (Coord(idx[hi], axis) < Coord(idx[mid], axis)) (idx[hi], idx[mid]) = (idx[mid], idx[hi]);
            float pivot = Coord(idx[mid], axis);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Coord(idx[i], axis) < pivot) i++;
                while (Coord(idx[j], axis) > pivot) j--;
                if (i <= j)
                {
                    (idx[i], idx[j]) = (idx[j], idx[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j)
                hi = j;
            else if (k >= i)
                lo = i;
            else
                return;
        }
    }

    private struct AcceptAll : IKdPointFilter
    {
        public readonly bool Accept(int index) => true;
    }
}
