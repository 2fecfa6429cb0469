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
