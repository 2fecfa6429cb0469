using System.Globalization;

namespace Sandtable.Desktop;

/// <summary>
/// How evenly frames come under the player's frame cap: the share of intervals within a
/// millisecond of the cap's period, their median and tail. Only frames paced at that cap count
/// (not those of a window in the background, which runs slower); another cap chosen starts the
/// count again, and an uncapped window counts nothing.
/// </summary>
internal sealed class PaceStats
{
    /// <summary>How far from the period an interval may be and still count as on time.</summary>
    public const double ToleranceMs = 1.0;

    /// <summary>What the end of a run logs; the pace bench looks for it.</summary>
    public const string LinePrefix = "Paced ";

    private readonly FrameTimes m_starts = new();
    private int m_fps;
    private bool m_counting;
    private int m_startsWithin;
    private int m_fitted;
    private int m_fittedWithin;

    /// <summary>The player's cap being counted, frames a second; 0 when none.</summary>
    public int Fps => m_fps;

    public int Frames => m_starts.Count;

    public double PeriodMs => m_fps > 0 ? 1000.0 / m_fps : 0;

    /// <summary>Share of frame starts, in percent, within <see cref="ToleranceMs"/> of the period.</summary>
    public double StartsWithinPct => Pct(m_startsWithin, m_starts.Count);

    /// <summary>
    /// The same share among the intervals whose frame's own work fitted in the period: what the
    /// pacing does, apart from frames too heavy for the cap.
    /// </summary>
    public double FittedWithinPct => Pct(m_fittedWithin, m_fitted);

    /// <summary>Share of intervals, in percent, whose frame's own work fitted in the period.</summary>
    public double FittedPct => Pct(m_fitted, m_starts.Count);

    public double MedianMs => m_starts.Percentile(0.5);

    public double P99Ms => m_starts.Percentile(0.99);

    /// <summary>
    /// The player's cap and the one the next wait keeps (lower in the background): the interval
    /// that wait ends counts only when they agree. Another cap chosen starts the count again.
    /// </summary>
    public void Cap(int chosen, int inForce)
    {
        chosen = Math.Max(0, chosen);
        m_counting = chosen > 0 && inForce == chosen;
        if (chosen == m_fps)
            return;
        m_fps = chosen;
        m_starts.Clear();
        m_startsWithin = 0;
        m_fitted = 0;
        m_fittedWithin = 0;
    }

    /// <summary>The time from the last frame's start to this one's, and how long the last frame worked before it waited.</summary>
    public void AddStart(double intervalMs, double workMs)
    {
        if (!m_counting || !double.IsFinite(intervalMs))
            return;
        m_starts.Add(intervalMs);
        bool onTime = Math.Abs(intervalMs - PeriodMs) <= ToleranceMs;
        if (onTime)
            m_startsWithin++;
        if (workMs <= PeriodMs)
        {
            m_fitted++;
            if (onTime)
                m_fittedWithin++;
        }
    }

    /// <param name="spinPct">The waiter's spinning, in percent of one core over the run.</param>
    public string Line(double spinPct) => string.Format(CultureInfo.InvariantCulture,
        "{0}{1} frames at {2} fps: {3:0.0} % within {4:0} ms of {5:0.00} ms; {6:0.00} ms median, {7:0.00} ms p99; {8:0.0} % of frames fitted in the period, {9:0.0} % of those within; spinning took {10:0.0} % of a core",
        LinePrefix, Frames, m_fps, StartsWithinPct, ToleranceMs, PeriodMs, MedianMs, P99Ms, FittedPct, FittedWithinPct, spinPct);

    private static double Pct(int part, int whole) => whole > 0 ? 100.0 * part / whole : 0;
}
