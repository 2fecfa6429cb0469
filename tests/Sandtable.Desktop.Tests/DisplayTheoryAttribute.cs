namespace Sandtable.Desktop.Tests;

/// <summary>A theory that needs an X display; it is skipped, saying why, when none is set.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public const string NoDisplayReason = "No display: DISPLAY is not set. Run under xvfb-run (bash .ci/run does).";

    public DisplayTheoryAttribute()
    {
        if (!HasDisplay)
            Skip = NoDisplayReason;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
