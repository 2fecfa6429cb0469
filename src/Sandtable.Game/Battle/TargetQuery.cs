using System.Numerics;
using Sandtable.Engine.Spatial;

namespace Sandtable.Game.Battle;

/// <summary>
/// The one shared, side-filtered target search over the k-d tree of unit positions. A unit
/// qualifies when its side equals the requested side and it has hit points left. Node boxes are
/// those of the last tree build; point coordinates are read from the shared position array as
/// they are now. List results go to <see cref="resultIndices"/>, valid until the next query.
/// </summary>
public sealed class TargetQuery
{
    /// <summary>Tree nodes the working storage is sized for up front.</summary>
    public const int InitialNodeCapacity = 2048;

    /// <summary>The level service's unit list; shared, not owned.</summary>
    public List<SoldierUnit>? soldierUnits { get; private set; }

    /// <summary>The tree over the unit positions; shared, not owned.</summary>
    public KdTree? tree { get; private set; }

    /// <summary>Indices found by the last list query; overwritten by every query.</summary>
    public List<int> resultIndices { get; } = new(InitialNodeCapacity);

    // Best-first heap of (node, box point, squared distance) and a FIFO of (node, box point).
    private HeapItem[] m_heap = new HeapItem[InitialNodeCapacity];
    private int m_heapCount;
    private HeapItem[] m_queue = new HeapItem[InitialNodeCapacity];

    // Bounded max-heap of the k nearest candidates.
    private float[] m_kDist = new float[16];
    private int[] m_kIndex = new int[16];

    public TargetQuery()
    {
    }

    public TargetQuery(KdTree tree, List<SoldierUnit> soldierUnits) => Set(tree, soldierUnits);

    /// <summary>Points the query at a tree and the unit list its point indices name.</summary>
    public void Set(KdTree tree, List<SoldierUnit> soldierUnits)
    {
        this.tree = tree ?? throw new ArgumentNullException(nameof(tree));
        this.soldierUnits = soldierUnits ?? throw new ArgumentNullException(nameof(soldierUnits));
    }

    /// <summary>Index of the nearest qualifying unit, or -1. Among equal distances the last one examined wins.</summary>
    public int ClosestPoint(bool side, Vector3 position)
    {
        var search = new NearestSearch { Best = float.PositiveInfinity, Answer = -1 };
        if (Begin(out KdTree t))
            BestFirst(t, side, position, ref search);
        return search.Answer;
    }

    /// <summary>
    /// Index of the farthest qualifying unit among the leaves the search reaches, or -1. A box
    /// whose nearest point is closer than the best found so far is never opened, so a farther
    /// unit inside it can be missed. Among equal distances the last one examined wins.
    /// </summary>
    public int FarestPoint(bool side, Vector3 position)
    {
        var search = new FarthestSearch { Best = -1f, Answer = -1 };
        if (Begin(out KdTree t))
            BestFirst(t, side, position, ref search);
        return search.Answer;
    }

    /// <summary>Fills <see cref="resultIndices"/> with every qualifying unit within radius (inclusive), in traversal order.</summary>
    public void Radius(bool side, Vector3 position, float radius)
    {
        resultIndices.Clear();
        if (!Begin(out KdTree t) || !(radius >= 0f))
            return;
        Vector3 noLine = default;
        Circle(t, side, position.X, position.Z, radius * radius, in noLine, in noLine, 0f, false);
    }

    /// <summary>Fills <see cref="resultIndices"/> with the k nearest qualifying units, fewer when fewer exist, in heap order.</summary>
    public void KNearest(bool side, Vector3 position, int k)
    {
        resultIndices.Clear();
        if (k <= 0 || !Begin(out KdTree t))
            return;
        if (m_kDist.Length < k)
        {
            m_kDist = new float[k];
            m_kIndex = new int[k];
        }
        var search = new KNearestSearch { Query = this, K = k, Count = 0 };
        BestFirst(t, side, position, ref search);
        for (int i = 0; i < search.Count; i++)
            resultIndices.Add(m_kIndex[i]);
    }

    /// <summary>
    /// Fills <see cref="resultIndices"/> with the qualifying units in the strip of half-width
    /// radius along the flattened line, cut by the circle of radius length + radius around the
    /// flattened start (so it reaches behind the start as far as in front of it).
    /// </summary>
    public void LineCheck(bool side, Vector3 start, Vector3 end, float radius)
    {
        resultIndices.Clear();
        if (!Begin(out KdTree t) || !(radius >= 0f))
            return;
        var flatStart = new Vector3(start.X, 0f, start.Z);
        var flatEnd = new Vector3(end.X, 0f, end.Z);
        Vector3 along = flatEnd - flatStart;
        float length = along.Length();
        float reach = length + radius;
        Circle(t, side, flatStart.X, flatStart.Z, reach * reach, in flatStart, in along, radius, true);
    }

    /// <summary>Distance from the point to the infinite line through origin along direction (normalised here).</summary>
    public static float PointDistToLine(Vector3 point, Vector3 direction, Vector3 origin)
    {
        Vector3 v = point - origin;
        float len = direction.Length();
        // A line without direction degenerates to its origin.
        if (!(len > 0f))
            return v.Length();
        return Vector3.Cross(direction / len, v).Length();
    }

    // ---- traversal ----------------------------------------------------------------------

    /// <summary>
    /// Best-first walk: nodes come off a min-heap by the squared distance from the position to
    /// their box point. A nearer-first search keeps the box point for the child on the position's
    /// side and projects it onto the split plane for the other; a farther-first one the reverse.
    /// </summary>
    private void BestFirst<TSearch>(KdTree t, bool side, Vector3 position, ref TSearch search) where TSearch : struct, ISearch
    {
        ReadOnlySpan<KdNode> nodes = t.Nodes;
        ReadOnlySpan<int> indices = t.Indices;
        Vector3[] points = t.Points;
        float x = position.X, z = position.Z;
        PushRoot(nodes, x, z);
        while (m_heapCount > 0)
        {
            HeapItem item = PopMin();
            if (search.Skip(item.Dist))
                continue;
            ref readonly KdNode n = ref nodes[item.Node];
            if (n.IsLeaf)
            {
                for (int k = n.Start, end = n.Start + n.Count; k < end; k++)
                {
                    int p = indices[k];
                    float d = DistSq(points[p], x, z);
                    if (search.Wants(d) && Qualifies(p, side))
                        search.Take(p, d);
                }
                continue;
            }
            SplitChildren(in n, x, z, out int near, out int far);
            if (search.FarFirst)
                (near, far) = (far, near);
            Push(near, item.X, item.Z, item.Dist);
            if (nodes[far].Count > 0)
                PushProjected(in n, far, item, x, z);
        }
    }

    private interface ISearch
    {
        /// <summary>The child beyond the split plane keeps the box point; the other gets the projected one.</summary>
        bool FarFirst { get; }

        bool Skip(float boxDist);

        bool Wants(float dist);

        void Take(int index, float dist);
    }

    private struct NearestSearch : ISearch
    {
        public float Best;
        public int Answer;

        public readonly bool FarFirst => false;

        public readonly bool Skip(float boxDist) => boxDist > Best;

        public readonly bool Wants(float dist) => dist <= Best;

        public void Take(int index, float dist) => (Best, Answer) = (dist, index);
    }

    private struct FarthestSearch : ISearch
    {
        public float Best;
        public int Answer;

        public readonly bool FarFirst => true;

        public readonly bool Skip(float boxDist) => boxDist < Best;

        public readonly bool Wants(float dist) => dist >= Best;

        public void Take(int index, float dist) => (Best, Answer) = (dist, index);
    }

    private struct KNearestSearch : ISearch
    {
        public TargetQuery Query;
        public int K;
        public int Count;

        public readonly bool FarFirst => false;

        public readonly bool Skip(float boxDist) => Count == K && boxDist > Query.m_kDist[0];

        public readonly bool Wants(float dist) => Count < K || dist < Query.m_kDist[0];

        public void Take(int index, float dist) => Query.OfferK(index, dist, K, ref Count);
    }

    private void Circle(KdTree t, bool side, float x, float z, float radiusSq, in Vector3 lineOrigin, in Vector3 lineDir, float lineRadius, bool line)
    {
        ReadOnlySpan<KdNode> nodes = t.Nodes;
        ReadOnlySpan<int> indices = t.Indices;
        Vector3[] points = t.Points;
        int head = 0, tail = 0;
        ref readonly KdNode root = ref nodes[0];
        float rx = Math.Clamp(x, root.MinX, root.MaxX), rz = Math.Clamp(z, root.MinZ, root.MaxZ);
        m_queue[tail++] = new HeapItem(0, rx, rz, 0f);
        while (head < tail)
        {
            HeapItem item = m_queue[head++];
            ref readonly KdNode n = ref nodes[item.Node];
            if (n.IsLeaf)
            {
                for (int k = n.Start, end = n.Start + n.Count; k < end; k++)
                {
                    int p = indices[k];
                    if (DistSq(points[p], x, z) > radiusSq || !Qualifies(p, side))
                        continue;
                    if (line && PointDistToLine(points[p], lineDir, lineOrigin) > lineRadius)
                        continue;
                    resultIndices.Add(p);
                }
                continue;
            }
            SplitChildren(in n, x, z, out int near, out int far);
            m_queue[tail++] = new HeapItem(near, item.X, item.Z, item.Dist);
            if (nodes[far].Count > 0)
            {
                Project(in n, item, out float px, out float pz);
                float d = Dist2(px - x, pz - z);
                if (d <= radiusSq)
                    m_queue[tail++] = new HeapItem(far, px, pz, d);
            }
        }
    }

    /// <summary>Checks the query is set up and sizes the working storage to the tree.</summary>
    private bool Begin(out KdTree t)
    {
        t = tree!;
        if (t == null || soldierUnits == null || t.NodeCount == 0)
            return false;
        if (m_heap.Length < t.NodeCount)
        {
            // Grows only when the tree outgrows every earlier one.
            m_heap = new HeapItem[t.NodeCount];
            m_queue = new HeapItem[t.NodeCount];
        }
        m_heapCount = 0;
        return true;
    }

    private bool Qualifies(int p, bool side)
    {
        List<SoldierUnit> units = soldierUnits!;
        if ((uint)p >= (uint)units.Count)
            return false;
        SoldierUnit u = units[p];
        return u.local == side && u.hp > 0;
    }

    private static void SplitChildren(in KdNode n, float x, float z, out int near, out int far)
    {
        float c = n.Axis == 0 ? x : z;
        if (c <= n.Split)
        {
            near = n.Left;
            far = n.Right;
        }
        else
        {
            near = n.Right;
            far = n.Left;
        }
    }

    private static void Project(in KdNode n, in HeapItem item, out float px, out float pz)
    {
        px = item.X;
        pz = item.Z;
        if (n.Axis == 0)
            px = n.Split;
        else
            pz = n.Split;
    }

    private void PushRoot(ReadOnlySpan<KdNode> nodes, float x, float z)
    {
        ref readonly KdNode root = ref nodes[0];
        float rx = Math.Clamp(x, root.MinX, root.MaxX), rz = Math.Clamp(z, root.MinZ, root.MaxZ);
        Push(0, rx, rz, Dist2(rx - x, rz - z));
    }

    private void PushProjected(in KdNode n, int child, in HeapItem item, float x, float z)
    {
        Project(in n, item, out float px, out float pz);
        Push(child, px, pz, Dist2(px - x, pz - z));
    }

    private void Push(int node, float bx, float bz, float dist)
    {
        int i = m_heapCount++;
        HeapItem[] h = m_heap;
        var item = new HeapItem(node, bx, bz, dist);
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (h[parent].Dist <= dist)
                break;
            h[i] = h[parent];
            i = parent;
        }
        h[i] = item;
    }

    private HeapItem PopMin()
    {
        HeapItem[] h = m_heap;
        HeapItem top = h[0];
        HeapItem last = h[--m_heapCount];
        int count = m_heapCount;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
                break;
            if (child + 1 < count && h[child + 1].Dist < h[child].Dist)
                child++;
            if (h[child].Dist >= last.Dist)
                break;
            h[i] = h[child];
            i = child;
        }
        if (count > 0)
            h[i] = last;
        return top;
    }

    private void OfferK(int p, float d, int k, ref int count)
    {
        float[] dist = m_kDist;
        int[] idx = m_kIndex;
        int i;
        if (count < k)
        {
            // Sift the new entry up the max-heap.
            i = count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (dist[parent] >= d)
                    break;
                dist[i] = dist[parent];
                idx[i] = idx[parent];
                i = parent;
            }
            dist[i] = d;
            idx[i] = p;
            return;
        }
        // Replace the farthest and sift down.
        i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= k)
                break;
            if (child + 1 < k && dist[child + 1] > dist[child])
                child++;
            if (dist[child] <= d)
                break;
            dist[i] = dist[child];
            idx[i] = idx[child];
            i = child;
        }
        dist[i] = d;
        idx[i] = p;
    }

    private static float DistSq(Vector3 p, float x, float z) => Dist2(p.X - x, p.Z - z);

    private static float Dist2(float dx, float dz) => dx * dx + dz * dz;

    private readonly struct HeapItem(int node, float x, float z, float dist)
    {
        public readonly int Node = node;
        public readonly float X = x;
        public readonly float Z = z;
        public readonly float Dist = dist;
    }
}
