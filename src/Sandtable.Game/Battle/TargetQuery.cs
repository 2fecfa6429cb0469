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
    private int m_kCount;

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
        if (!Begin(out KdTree t))
            return -1;
        ReadOnlySpan<KdNode> nodes = t.Nodes;
        ReadOnlySpan<int> indices = t.Indices;
        Vector3[] points = t.Points;
        float x = position.X, z = position.Z;
        float best = float.PositiveInfinity;
        int answer = -1;
        PushRoot(nodes, x, z);
        while (m_heapCount > 0)
        {
            HeapItem item = PopMin();
            if (item.Dist > best)
                continue;
            ref readonly KdNode n = ref nodes[item.Node];
            if (n.IsLeaf)
            {
                for (int k = n.Start, end = n.Start + n.Count; k < end; k++)
                {
                    int p = indices[k];
                    float d = DistSq(points[p], x, z);
                    if (d <= best && Qualifies(p, side))
                    {
                        best = d;
                        answer = p;
                    }
                }
                continue;
            }
            SplitChildren(nodes, in n, x, z, out int near, out int far);
            Push(near, item.X, item.Z, item.Dist);
            if (nodes[far].Count > 0)
                PushProjected(in n, far, item, x, z);
        }
        return answer;
    }

    /// <summary>
    /// Index of the farthest qualifying unit among the leaves the search reaches, or -1. A box
    /// whose nearest point is closer than the best found so far is never opened, so a farther
    /// unit inside it can be missed. Among equal distances the last one examined wins.
    /// </summary>
    public int FarestPoint(bool side, Vector3 position)
    {
        if (!Begin(out KdTree t))
            return -1;
        ReadOnlySpan<KdNode> nodes = t.Nodes;
        ReadOnlySpan<int> indices = t.Indices;
        Vector3[] points = t.Points;
        float x = position.X, z = position.Z;
        float best = -1f;
        int answer = -1;
        PushRoot(nodes, x, z);
        while (m_heapCount > 0)
        {
            HeapItem item = PopMin();
            if (item.Dist < best)
                continue;
            ref readonly KdNode n = ref nodes[item.Node];
            if (n.IsLeaf)
            {
                for (int k = n.Start, end = n.Start + n.Count; k < end; k++)
                {
                    int p = indices[k];
                    float d = DistSq(points[p], x, z);
                    if (d >= best && Qualifies(p, side))
                    {
                        best = d;
                        answer = p;
                    }
                }
                continue;
            }
            SplitChildren(nodes, in n, x, z, out int near, out int far);
            Push(far, item.X, item.Z, item.Dist);
            if (nodes[near].Count > 0)
                PushProjected(in n, near, item, x, z);
        }
        return answer;
    }

    /// <summary>Fills <see cref="resultIndices"/> with every qualifying unit within radius (inclusive), in traversal order.</summary>
    public void Radius(bool side, Vector3 position, float radius)
    {
        resultIndices.Clear();
        if (!Begin(out KdTree t) || !(radius >= 0f))
            return;
        float x = position.X, z = position.Z;
        float radiusSq = radius * radius;
        Vector3 noLine = default;
        Circle(t, side, x, z, radiusSq, in noLine, in noLine, 0f, false);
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
        m_kCount = 0;
        ReadOnlySpan<KdNode> nodes = t.Nodes;
        ReadOnlySpan<int> indices = t.Indices;
        Vector3[] points = t.Points;
        float x = position.X, z = position.Z;
        PushRoot(nodes, x, z);
        while (m_heapCount > 0)
        {
            HeapItem item = PopMin();
            if (m_kCount == k && item.Dist > m_kDist[0])
                continue;
            ref readonly KdNode n = ref nodes[item.Node];
            if (n.IsLeaf)
            {
                for (int i = n.Start, end = n.Start + n.Count; i < end; i++)
                {
                    int p = indices[i];
                    float d = DistSq(points[p], x, z);
                    if ((m_kCount < k || d < m_kDist[0]) && Qualifies(p, side))
                        OfferK(p, d, k);
                }
                continue;
            }
            SplitChildren(nodes, in n, x, z, out int near, out int far);
            Push(near, item.X, item.Z, item.Dist);
            if (nodes[far].Count > 0)
                PushProjected(in n, far, item, x, z);
        }
        for (int i = 0; i < m_kCount; i++)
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
            SplitChildren(nodes, in n, x, z, out int near, out int far);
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

    private static void SplitChildren(ReadOnlySpan<KdNode> nodes, in KdNode n, float x, float z, out int near, out int far)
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

    private void OfferK(int p, float d, int k)
    {
        float[] dist = m_kDist;
        int[] idx = m_kIndex;
        int i;
        if (m_kCount < k)
        {
            // Sift the new entry up the max-heap.
            i = m_kCount++;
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
