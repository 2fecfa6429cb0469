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
    private int m_presents;
    private int m_presentsWithin;

    /// <summary>The player's cap being counted, frames a second; 0 when none.</summary>
    public int Fps => m_fps;

    public int Frames => m_starts.Count;

    public double PeriodMs => m_fps > 0 ? 1000.0 / m_fps : 0;

    /// <summary>Share of frame starts, in percent, within <see cref="ToleranceMs"/> of the period.</summary>
    public double StartsWithinPct => Pct(m_startsWithin, m_starts.Count);

    /// <summary>Share of the moments the pictures went out, in percent, within <see cref="ToleranceMs"/> of the period.</summary>
    public double PresentsWithinPct => Pct(m_presentsWithin, m_presents);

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
        m_presents = 0;
        m_presentsWithin = 0;
    }

    /// <summary>The time from the last frame's start to this one's.</summary>
    public void AddStart(double intervalMs)
    {
        if (!m_counting || !double.IsFinite(intervalMs))
            return;
        m_starts.Add(intervalMs);
        if (OnTime(intervalMs))
            m_startsWithin++;
    }

    /// <summary>The time from the last picture sent to the screen to this one (both under the same cap).</summary>
    public void AddPresent(double intervalMs)
    {
        if (!m_counting || !double.IsFinite(intervalMs))
            return;
        m_presents++;
        if (OnTime(intervalMs))
            m_presentsWithin++;
    }

    public string Line() => string.Format(CultureInfo.InvariantCulture,
        "{0}{1} frames at {2} fps: {3:0.0} % within {4:0} ms of {5:0.00} ms ({6:0.0} % of presents); {7:0.00} ms median, {8:0.00} ms p99",
        LinePrefix, Frames, m_fps, StartsWithinPct, ToleranceMs, PeriodMs, PresentsWithinPct, MedianMs, P99Ms);

    private bool OnTime(double ms) => Math.Abs(ms - PeriodMs) <= ToleranceMs;

    private static double Pct(int part, int whole) => whole > 0 ? 100.0 * part / whole : 0;
}
