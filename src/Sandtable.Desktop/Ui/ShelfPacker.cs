namespace Sandtable.Desktop.Ui;

/// <summary>
/// Places rectangles in a fixed texture row by row: each shelf is as tall as the first cell put on
/// it, and a cell goes on the first shelf with room. Cells keep a gap so filtering never bleeds
/// between neighbours.
/// </summary>
internal sealed class ShelfPacker
{
    public const int Gap = 2;

    private readonly int m_width;
    private readonly int m_height;
    private readonly int m_top;
    private readonly List<(int Y, int Height, int X)> m_shelves = new();

    public ShelfPacker(int width, int height, int top = 0)
    {
        m_width = width;
        m_height = height;
        m_top = top;
    }

    public bool TryPack(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width + Gap > m_width)
            return false;
        for (int i = 0; i < m_shelves.Count; i++)
        {
            var shelf = m_shelves[i];
            // A short cell may share a taller shelf, but not one far taller than it needs.
            if (height <= shelf.Height && height * 2 > shelf.Height && shelf.X + width + Gap <= m_width)
            {
                x = shelf.X;
                y = shelf.Y;
                m_shelves[i] = shelf with { X = shelf.X + width + Gap };
                return true;
            }
        }
        int next = m_shelves.Count == 0 ? m_top : m_shelves[^1].Y + m_shelves[^1].Height + Gap;
        if (next + height > m_height)
            return false;
        m_shelves.Add((next, height, width + Gap));
        x = 0;
        y = next;
        return true;
    }

    /// <summary>Forgets every cell; the texture is to be filled afresh.</summary>
    public void Reset() => m_shelves.Clear();
}
