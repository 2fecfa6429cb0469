using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sandtable.Desktop;

/// <summary>
/// The frame cap's clock: each frame is due one period after the previous frame was due, not one
/// period after it happened to end, so frames keep an even beat and a frame that starts a little
/// late is made up by the next. A frame that starts more than <see cref="StallSeconds"/> late (a
/// slow frame, a sleep that overslept on a busy machine, a window drag) starts the beat again from
/// there instead of rushing the next frames to catch up.
/// </summary>
internal sealed class FrameDeadline
{
    /// <summary>
    /// Lateness beyond which the beat starts again. Up to it, the late frame and the one that makes
    /// it up both stay within this much of the period.
    /// </summary>
    public const double StallSeconds = 0.001;

    private double m_due = double.NaN;
    private double m_period;

    /// <summary>
    /// The moment the next frame is due, given that the current one ends at <paramref name="now"/>
    /// (seconds on the host's clock) with <paramref name="period"/> seconds a frame (0 or less:
    /// uncapped, due at once). A new period starts a new beat.
    /// </summary>
    public double Next(double now, double period)
    {
        if (!(period > 0))
        {
            m_due = double.NaN;
            m_period = 0;
            return now;
        }
        m_due = period != m_period || double.IsNaN(m_due) ? now + period : m_due + period;
        m_period = period;
        return m_due;
    }

    /// <summary>The frame due last began at <paramref name="at"/>; too late, and the beat starts from there.</summary>
    public void Began(double at)
    {
        if (at - m_due > StallSeconds)
            m_due = at;
    }
}

/// <summary>
/// Waits until a moment on the host's clock: sleeps until close to it, then spins the last
/// stretch, which is as long as the system's sleeps have lately overslept (a fraction of a
/// millisecond on a quiet machine), so the wake-up is on time without burning a core.
/// </summary>
internal sealed class FrameWaiter
{
    /// <summary>The shortest and longest stretch spun before a deadline.</summary>
    public const double MinSpinSeconds = 0.0002;
    public const double MaxSpinSeconds = 0.002;

    private readonly Stopwatch m_clock;
    private double m_spin = 0.0005;

    public FrameWaiter(Stopwatch clock) => m_clock = clock;

    /// <summary>How long before a deadline the waiter now stops sleeping and spins.</summary>
    public double SpinSeconds => m_spin;

    public double Now => m_clock.Elapsed.TotalSeconds;

    /// <summary>Seconds spent spinning so far: the waiter's whole cost in CPU beyond sleeping.</summary>
    public double SpunSeconds { get; private set; }

    /// <summary>Waits until <paramref name="due"/>; with <paramref name="precise"/> false (a frame nothing was drawn for) it only sleeps.</summary>
    public void Until(double due, bool precise)
    {
        double remaining = due - Now;
        if (remaining <= 0)
            return;
        double sleep = precise ? remaining - m_spin : remaining;
        if (sleep > 0)
        {
            double before = Now;
            Sleep(sleep);
            if (precise)
                m_spin = Learn(m_spin, Now - before - sleep);
        }
        if (!precise)
            return;
        double spinFrom = Now;
        while (Now < due)
            Thread.SpinWait(20);
        SpunSeconds += Math.Max(0, Now - spinFrom);
    }

    /// <summary>
    /// The next spin stretch after a sleep overslept by <paramref name="overslept"/> seconds: up at
    /// once to cover it with a quarter to spare, down slowly, within the bounds.
    /// </summary>
    public static double Learn(double spin, double overslept)
    {
        double wanted = overslept * 1.25;
        double next = wanted > spin ? wanted : spin + (wanted - spin) * 0.05;
        return Math.Clamp(next, MinSpinSeconds, MaxSpinSeconds);
    }

    private static void Sleep(double seconds)
    {
        if (OperatingSystem.IsWindows())
        {
            // Whole milliseconds only; the spin covers the rest.
            int ms = (int)(seconds * 1000.0);
            if (ms > 0)
                Thread.Sleep(ms);
            return;
        }
        long whole = (long)seconds;
        var span = new TimeSpec { Seconds = whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
        // An interrupted sleep ends early; the spin or the next frame's wait makes it up.
        _ = NanoSleep(ref span, IntPtr.Zero);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(ref TimeSpec request, IntPtr remaining);
}
