namespace Sandtable.Engine;

/// <summary>
/// One world's frame timing. The host advances it once a frame with the real elapsed seconds;
/// game code reads the scaled delta. A time scale of 0 stops game time but not unscaled time.
/// </summary>
public sealed class FrameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double m_fixedAccumulator;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double UnscaledTimeSinceStart { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Advances one frame; returns how many fixed steps fall due in it.</summary>
    public int Advance(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime < 0f || float.IsNaN(unscaledDeltaTime))
            unscaledDeltaTime = 0f;
        UnscaledDeltaTime = unscaledDeltaTime;
        DeltaTime = unscaledDeltaTime * TimeScale;
        UnscaledTimeSinceStart += unscaledDeltaTime;
        TimeSinceStart += DeltaTime;
        FrameCount++;
        m_fixedAccumulator += DeltaTime;
        int steps = 0;
        // Cap the catch-up so a long stall does not spiral.
        while (m_fixedAccumulator >= FixedDeltaTime && steps < 8)
        {
            m_fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == 8)
            m_fixedAccumulator = 0;
        return steps;
    }

    public void Reset()
    {
        TimeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStart = 0;
        UnscaledTimeSinceStart = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        m_fixedAccumulator = 0;
    }
}
