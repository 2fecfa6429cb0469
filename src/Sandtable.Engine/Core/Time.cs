namespace Sandtable.Engine;

/// <summary>
/// The current world's frame timing (<see cref="SceneWorld.Clock"/>). Code that was handed a
/// clock reads that instead.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = FrameClock.DefaultFixedDeltaTime;

    private static FrameClock Clock => SceneWorld.Current.Clock;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static double TimeSinceStart => Clock.TimeSinceStart;
    public static double UnscaledTimeSinceStart => Clock.UnscaledTimeSinceStart;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static long FrameCount => Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    /// <summary>Advances one frame; returns how many fixed steps fall due in it.</summary>
    public static int Advance(float unscaledDeltaTime) => Clock.Advance(unscaledDeltaTime);

    public static void Reset() => Clock.Reset();
}
