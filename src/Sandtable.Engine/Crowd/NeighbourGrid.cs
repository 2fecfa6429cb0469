using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sandtable.Engine.Crowd;

/// <summary>
/// A uniform grid over the enabled agents, rebuilt each step by counting sort into flat arrays.
/// A query walks square rings of cells outwards and stops once no closer neighbour can remain.
/// </summary>
internal sealed class NeighbourGrid
{
    private float m_minX, m_minY, m_cell, m_invCell;
    private int m_width, m_height;
    private int[] m_cellStart = new int[1];
    private int[] m_items = [];
    private Vector2[] m_itemPos = [];
    private int[] m_itemLayer = [];
    private int[] m_agentCell = [];

    /// <summary>Sorts the enabled agents into cells of about cellSize; the grid is coarsened when the agents spread far apart.</summary>
    public void Build(ReadOnlySpan<Vector2> position, ReadOnlySpan<bool> enabled, ReadOnlySpan<int> layer, float cellSize)
    {
        int count = position.Length;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        int used = 0;
        for (int i = 0; i < count; i++)
        {
            if (!enabled[i])
                continue;
            Vector2 p = position[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                continue;
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
            used++;
        }
        if (used == 0)
        {
            minX = minY = maxX = maxY = 0f;
        }

        // Keep the cell count near the agent count, so far-flung agents cannot blow up memory.
        float cell = Math.Max(cellSize, 1e-3f);
        double maxCells = 4.0 * used + 64;
        double spanX = (double)maxX - minX, spanY = (double)maxY - minY;
        double cells = (spanX / cell + 1) * (spanY / cell + 1);
        if (cells > maxCells)
            cell = (float)Math.Max(cell * Math.Sqrt(cells / maxCells), Math.Max(spanX, spanY) / Math.Sqrt(maxCells));
        m_cell = cell;
        m_invCell = 1f / cell;
        m_minX = minX;
        m_minY = minY;
        m_width = Math.Max(1, (int)(spanX / cell) + 1);
        m_height = Math.Max(1, (int)(spanY / cell) + 1);

        int cellCount = m_width * m_height;
        // Sized for the most cells this many agents can ask for, so moving crowds never regrow it.
        if (m_cellStart.Length < cellCount + 1)
            m_cellStart = new int[Math.Max(cellCount, (int)maxCells * 2) + 2];
        if (m_items.Length < used)
        {
            int capacity = Math.Max(used, m_items.Length * 2);
            m_items = new int[capacity];
            m_itemPos = new Vector2[capacity];
            m_itemLayer = new int[capacity];
        }

        if (m_agentCell.Length < count)
            m_agentCell = new int[Math.Max(count, m_agentCell.Length * 2)];
        Span<int> agentCell = m_agentCell.AsSpan(0, count);
        Span<int> start = m_cellStart.AsSpan(0, cellCount + 1);
        start.Clear();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = position[i];
            if (!enabled[i] || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                agentCell[i] = -1;
                continue;
            }
            int c = CellOf(p);
            agentCell[i] = c;
            start[c + 1]++;
        }
        for (int c = 0; c < cellCount; c++)
            start[c + 1] += start[c];
        // Fill from the back of each cell so the starts end up where they began.
        Span<int> items = m_items;
        Span<Vector2> itemPos = m_itemPos;
        Span<int> itemLayer = m_itemLayer;
        for (int i = count - 1; i >= 0; i--)
        {
            int c = agentCell[i];
            if (c < 0)
                continue;
            int slot = --start[c + 1];
            items[slot] = i;
            itemPos[slot] = position[i];
            itemLayer[slot] = layer[i];
        }
        // start[c + 1] now holds the first slot of cell c; shift so start[c] is cell c's first slot.
        for (int c = 0; c < cellCount; c++)
            start[c] = start[c + 1];
        start[cellCount] = used;
    }

    /// <summary>
    /// Finds up to k agents other than self whose layer is in mask, strictly within range, the
    /// nearest first (equal distances by index). Returns how many were written.
    /// </summary>
    public int Query(int self, Vector2 p, float range, int mask, int k, Span<int> outIndex, Span<float> outDistSq) =>
        Query(self, p, range, range, mask, k, outIndex, outDistSq);

    /// <summary>
    /// As the other overload, searching first within guess (at most range), where the agent's
    /// neighbours were last step. When that finds k the answer is already exact, since everything
    /// left out is farther than all k; otherwise the full range is searched.
    /// </summary>
    public int Query(int self, Vector2 p, float range, float guess, int mask, int k, Span<int> outIndex, Span<float> outDistSq)
    {
        if (guess < range)
        {
            int found = QueryWithin(self, p, guess, mask, k, outIndex, outDistSq);
            if (found == k)
                return found;
        }
        return QueryWithin(self, p, range, mask, k, outIndex, outDistSq);
    }

    private int QueryWithin(int self, Vector2 p, float range, int mask, int k, Span<int> outIndex, Span<float> outDistSq)
    {
        if (k <= 0 || range <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            return 0;
        var search = new Search
        {
            Self = self,
            P = p,
            Mask = mask,
            K = k,
            RangeSq = range * range,
            Limit = range * range,
            Index = ref MemoryMarshal.GetReference(outIndex[..k]),
            DistSq = ref MemoryMarshal.GetReference(outDistSq[..k]),
        };
        float lx = p.X - m_minX, ly = p.Y - m_minY;
        float cell = m_cell;
        int cx = Math.Clamp((int)MathF.Floor(lx * m_invCell), 0, m_width - 1);
        int cy = Math.Clamp((int)MathF.Floor(ly * m_invCell), 0, m_height - 1);
        // Distance from p to the walls of its own cell: any cell of ring r is at least (r - 1) cells plus this away.
        float inner = Math.Max(0f, Math.Min(Math.Min(lx - cx * cell, (cx + 1) * cell - lx), Math.Min(ly - cy * cell, (cy + 1) * cell - ly)));
        int maxRing = Math.Max(Math.Max(cx, m_width - 1 - cx), Math.Max(cy, m_height - 1 - cy));

        ScanCell(ref search, cy * m_width + cx);
        for (int r = 1; r <= maxRing; r++)
        {
            float reach = (r - 1) * cell + inner;
            if (reach * reach > search.Limit)
                break;
            int x0 = cx - r, x1 = cx + r, y0 = cy - r, y1 = cy + r;
            for (int y = Math.Max(y0, 0), yEnd = Math.Min(y1, m_height - 1); y <= yEnd; y++)
            {
                float dy = y < cy ? ly - (y + 1) * cell : y > cy ? y * cell - ly : 0f;
                float dySq = Math.Max(dy, 0f) * Math.Max(dy, 0f);
                if (dySq > search.Limit)
                    continue;
                if (y == y0 || y == y1)
                {
                    for (int x = Math.Max(x0, 0), xEnd = Math.Min(x1, m_width - 1); x <= xEnd; x++)
                        ScanIfNear(ref search, x, y, dySq, lx, cx);
                    continue;
                }
                if (x0 >= 0)
                    ScanIfNear(ref search, x0, y, dySq, lx, cx);
                if (x1 < m_width)
                    ScanIfNear(ref search, x1, y, dySq, lx, cx);
            }
        }
        return search.Found;
    }

    /// <summary>Scans cell (x, y) unless its box is already farther than the worst neighbour kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ScanIfNear(ref Search search, int x, int y, float dySq, float lx, int cx)
    {
        float dx = x < cx ? lx - (x + 1) * m_cell : x > cx ? x * m_cell - lx : 0f;
        dx = Math.Max(dx, 0f);
        if (dx * dx + dySq <= search.Limit)
            ScanCell(ref search, y * m_width + x);
    }

    private void ScanCell(ref Search search, int c)
    {
        ref int start = ref MemoryMarshal.GetArrayDataReference(m_cellStart);
        int from = Unsafe.Add(ref start, c), to = Unsafe.Add(ref start, c + 1);
        if (from == to)
            return;
        ref int items = ref MemoryMarshal.GetArrayDataReference(m_items);
        ref Vector2 itemPos = ref MemoryMarshal.GetArrayDataReference(m_itemPos);
        ref int itemLayer = ref MemoryMarshal.GetArrayDataReference(m_itemLayer);
        ref int index = ref search.Index;
        ref float dist = ref search.DistSq;
        int k = search.K, found = search.Found, mask = search.Mask, self = search.Self;
        float limit = search.Limit, px = search.P.X, py = search.P.Y;
        for (int s = from; s < to; s++)
        {
            Vector2 q = Unsafe.Add(ref itemPos, s);
            float dx = q.X - px, dy = q.Y - py;
            float distSq = dx * dx + dy * dy;
            if (distSq > limit || (Unsafe.Add(ref itemLayer, s) & mask) == 0)
                continue;
            int j = Unsafe.Add(ref items, s);
            if (j == self)
                continue;
            int at;
            if (found == k)
            {
                if (!Before(distSq, j, Unsafe.Add(ref dist, k - 1), Unsafe.Add(ref index, k - 1)))
                    continue;
                at = k - 1;
            }
            else
            {
                if (distSq >= search.RangeSq)
                    continue;
                at = found++;
            }
            // Insertion into the short sorted list; the last entry falls off when it is full.
            while (at > 0 && Before(distSq, j, Unsafe.Add(ref dist, at - 1), Unsafe.Add(ref index, at - 1)))
            {
                Unsafe.Add(ref dist, at) = Unsafe.Add(ref dist, at - 1);
                Unsafe.Add(ref index, at) = Unsafe.Add(ref index, at - 1);
                at--;
            }
            Unsafe.Add(ref dist, at) = distSq;
            Unsafe.Add(ref index, at) = j;
            if (found == k)
                limit = Unsafe.Add(ref dist, k - 1);
        }
        search.Found = found;
        search.Limit = limit;
    }

    /// <summary>The state of one neighbour query: the sorted list so far and the distance a newcomer must beat.</summary>
    private ref struct Search
    {
        public int Self;
        public Vector2 P;
        public int Mask;
        public int K;
        public int Found;
        public float RangeSq;
        public ref int Index;
        public ref float DistSq;

        /// <summary>Squared distance beyond which nothing can enter: the range until the list is full, then its last entry.</summary>
        public float Limit;
    }

    private static bool Before(float distSq, int index, float otherDistSq, int otherIndex) =>
        distSq < otherDistSq || (distSq == otherDistSq && index < otherIndex);

    private int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)((p.X - m_minX) * m_invCell), 0, m_width - 1);
        int y = Math.Clamp((int)((p.Y - m_minY) * m_invCell), 0, m_height - 1);
        return y * m_width + x;
    }
}
