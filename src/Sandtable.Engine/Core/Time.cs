namespace Sandtable.Engine;

/// <summary>
/// Frame timing. The host advances it once a frame with the real elapsed seconds; game code
/// reads the scaled delta. A time scale of 0 stops game time but not unscaled time.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public static float TimeScale { get; set; } = 1f;
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static double TimeSinceStart { get; private set; }
    public static double UnscaledTimeSinceStart { get; private set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static long FrameCount { get; private set; }
    public static int TargetFrameRate { get; set; } = -1;

    private static double s_fixedAccumulator;

    /// <summary>Advances one frame; returns how many fixed steps fall due in it.</summary>
    public static int Advance(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime < 0f || float.IsNaN(unscaledDeltaTime))
            unscaledDeltaTime = 0f;
        UnscaledDeltaTime = unscaledDeltaTime;
        DeltaTime = unscaledDeltaTime * TimeScale;
        UnscaledTimeSinceStart += unscaledDeltaTime;
        TimeSinceStart += DeltaTime;
        FrameCount++;
        s_fixedAccumulator += DeltaTime;
        int steps = 0;
        // Cap the catch-up so a long stall does not spiral.
        while (s_fixedAccumulator >= FixedDeltaTime && steps < 8)
        {
            s_fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == 8)
            s_fixedAccumulator = 0;
        return steps;
    }

    public static void Reset()
    {
        TimeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStart = 0;
        UnscaledTimeSinceStart = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        s_fixedAccumulator = 0;
    }
}
