namespace Sandtable.Game.Shell;

/// <summary>The device's local wall clock, as boot was given it; tests hand in a fixed one.</summary>
public sealed class LocalClock(Func<DateTime> now)
{
    private readonly Func<DateTime> m_now = now ?? throw new ArgumentNullException(nameof(now));

    public static LocalClock System { get; } = new(() => DateTime.Now);

    public DateTime Now => m_now();

    /// <summary>Time left until the next local midnight, the start of tomorrow's date.</summary>
    public TimeSpan UntilMidnight()
    {
        DateTime now = Now;
        return now.Date.AddDays(1) - now;
    }
}
