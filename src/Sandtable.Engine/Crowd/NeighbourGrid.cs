using System.Numerics;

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
        if (m_cellStart.Length < cellCount + 1)
            m_cellStart = new int[Math.Max(cellCount + 1, m_cellStart.Length * 2)];
        if (m_items.Length < used)
        {
            int capacity = Math.Max(used, m_items.Length * 2);
            m_items = new int[capacity];
            m_itemPos = new Vector2[capacity];
            m_itemLayer = new int[capacity];
        }

        Span<int> start = m_cellStart.AsSpan(0, cellCount + 1);
        start.Clear();
        for (int i = 0; i < count; i++)
        {
            if (Accepts(position[i], enabled[i]))
                start[CellOf(position[i]) + 1]++;
        }
        for (int c = 0; c < cellCount; c++)
            start[c + 1] += start[c];
        // Fill from the back of each cell so the starts end up where they began.
        for (int i = count - 1; i >= 0; i--)
        {
            if (!Accepts(position[i], enabled[i]))
                continue;
            int slot = --start[CellOf(position[i]) + 1];
            m_items[slot] = i;
            m_itemPos[slot] = position[i];
            m_itemLayer[slot] = layer[i];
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
    public int Query(int self, Vector2 p, float range, int mask, int k, Span<int> outIndex, Span<float> outDistSq)
    {
        if (k <= 0 || range <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            return 0;
        float rangeSq = range * range;
        int found = 0;
        float fx = (p.X - m_minX) * m_invCell, fy = (p.Y - m_minY) * m_invCell;
        int cx = Math.Clamp((int)MathF.Floor(fx), 0, m_width - 1);
        int cy = Math.Clamp((int)MathF.Floor(fy), 0, m_height - 1);
        // Distance from p to the walls of its own cell: any cell of ring r is at least (r - 1) cells plus this away.
        float inner = Math.Max(0f, Math.Min(Math.Min(fx - cx, cx + 1 - fx), Math.Min(fy - cy, cy + 1 - fy))) * m_cell;
        int maxRing = Math.Max(Math.Max(cx, m_width - 1 - cx), Math.Max(cy, m_height - 1 - cy));

        ReadOnlySpan<int> start = m_cellStart;
        for (int r = 0; r <= maxRing; r++)
        {
            if (r > 0)
            {
                float reach = (r - 1) * m_cell + inner;
                float limit = found == k ? outDistSq[k - 1] : rangeSq;
                if (reach * reach > limit)
                    break;
            }
            int x0 = cx - r, x1 = cx + r, y0 = cy - r, y1 = cy + r;
            for (int y = Math.Max(y0, 0), yEnd = Math.Min(y1, m_height - 1); y <= yEnd; y++)
            {
                int rowStart = y * m_width;
                if (y == y0 || y == y1)
                {
                    for (int x = Math.Max(x0, 0), xEnd = Math.Min(x1, m_width - 1); x <= xEnd; x++)
                        found = ScanCell(start[rowStart + x], start[rowStart + x + 1], self, p, rangeSq, mask, k, found, outIndex, outDistSq);
                    continue;
                }
                if (x0 >= 0)
                    found = ScanCell(start[rowStart + x0], start[rowStart + x0 + 1], self, p, rangeSq, mask, k, found, outIndex, outDistSq);
                if (x1 < m_width)
                    found = ScanCell(start[rowStart + x1], start[rowStart + x1 + 1], self, p, rangeSq, mask, k, found, outIndex, outDistSq);
            }
        }
        return found;
    }

    private int ScanCell(int from, int to, int self, Vector2 p, float rangeSq, int mask, int k, int found, Span<int> outIndex, Span<float> outDistSq)
    {
        for (int s = from; s < to; s++)
        {
            if ((m_itemLayer[s] & mask) == 0)
                continue;
            int j = m_items[s];
            if (j == self)
                continue;
            Vector2 d = m_itemPos[s] - p;
            float distSq = d.X * d.X + d.Y * d.Y;
            if (distSq >= rangeSq)
                continue;
            if (found == k && !Before(distSq, j, outDistSq[k - 1], outIndex[k - 1]))
                continue;
            // Insertion into the short sorted list; the last entry falls off when it is full.
            int at = found < k ? found++ : k - 1;
            while (at > 0 && Before(distSq, j, outDistSq[at - 1], outIndex[at - 1]))
            {
                outDistSq[at] = outDistSq[at - 1];
                outIndex[at] = outIndex[at - 1];
                at--;
            }
            outDistSq[at] = distSq;
            outIndex[at] = j;
        }
        return found;
    }

    private static bool Before(float distSq, int index, float otherDistSq, int otherIndex) =>
        distSq < otherDistSq || (distSq == otherDistSq && index < otherIndex);

    private static bool Accepts(Vector2 p, bool enabled) => enabled && float.IsFinite(p.X) && float.IsFinite(p.Y);

    private int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)((p.X - m_minX) * m_invCell), 0, m_width - 1);
        int y = Math.Clamp((int)((p.Y - m_minY) * m_invCell), 0, m_height - 1);
        return y * m_width + x;
    }
}
