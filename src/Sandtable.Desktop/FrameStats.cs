namespace Sandtable.Desktop;

/// <summary>
/// Frame-time figures for the overlay, averaged over about half a second so the numbers can be read.
/// </summary>
internal sealed class FrameStats
{
    public const double Window = 0.5;

    private double m_elapsed;
    private int m_frames;
    private double m_worst;

    /// <summary>Frames per second over the last finished window; 0 until one has finished.</summary>
    public double Fps { get; private set; }

    /// <summary>Mean frame time in milliseconds over the last finished window.</summary>
    public double MeanMs { get; private set; }

    /// <summary>Longest frame in milliseconds of the last finished window.</summary>
    public double WorstMs { get; private set; }

    public void Add(double frameSeconds)
    {
        if (frameSeconds < 0 || double.IsNaN(frameSeconds))
            return;
        m_elapsed += frameSeconds;
        m_frames++;
        if (frameSeconds > m_worst)
            m_worst = frameSeconds;
        if (m_elapsed < Window)
            return;
        Fps = m_frames / m_elapsed;
        MeanMs = m_elapsed * 1000.0 / m_frames;
        WorstMs = m_worst * 1000.0;
        m_elapsed = 0;
        m_frames = 0;
        m_worst = 0;
    }
}

/// <summary>Every frame time of a run, for its median and tail at the end; bounded so a long session stays small.</summary>
internal sealed class FrameTimes
{
    /// <summary>Frames kept: the latest this many (about 9 minutes at 120 fps).</summary>
    public const int Capacity = 65536;

    private readonly double[] m_times = new double[Capacity];
    private int m_count;
    private int m_next;

    public int Count => m_count;

    public void Clear()
    {
        m_count = 0;
        m_next = 0;
    }

    public void Add(double ms)
    {
        if (double.IsNaN(ms) || ms < 0)
            return;
        m_times[m_next] = ms;
        m_next = (m_next + 1) % Capacity;
        m_count = Math.Min(m_count + 1, Capacity);
    }

    /// <summary>The frame time that a share <paramref name="p"/> (0 to 1) of the kept frames do not exceed; 0 when none.</summary>
    public double Percentile(double p)
    {
        if (m_count == 0)
            return 0;
        double[] sorted = m_times[..m_count];
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(Math.Clamp(p, 0, 1) * m_count) - 1;
        return sorted[Math.Clamp(index, 0, m_count - 1)];
    }
}
