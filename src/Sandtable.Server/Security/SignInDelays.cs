using System.Collections.Concurrent;

namespace Sandtable.Server.Security;

/// <summary>
/// A short, growing wait per account after failed sign-ins, whatever address they come from: the
/// first few failures cost nothing, then each one doubles the wait up to a cap. It never locks an
/// account for good, and the address the account last signed in from is not held up by failures
/// from elsewhere, so a stranger cannot keep the owner out. Keys are opaque ("account:17").
/// Kept in memory: a restart forgets the failures.
/// </summary>
internal sealed class SignInDelays
{
    /// <summary>Failures in a row that cost no wait.</summary>
    public const int FreeFailures = 3;

    /// <summary>Failures older than this are forgotten.</summary>
    public static readonly TimeSpan Memory = TimeSpan.FromMinutes(15);

    /// <summary>How long the address of a good sign-in stays trusted once the table has to be pruned.</summary>
    public static readonly TimeSpan TrustMemory = TimeSpan.FromDays(1);

    private const int PruneAbove = 100_000;

    private readonly ConcurrentDictionary<string, Entry> m_entries = new(StringComparer.Ordinal);
    private readonly TimeProvider m_clock;
    private readonly TimeSpan m_maxDelay;

    public SignInDelays(TimeProvider clock, TimeSpan maxDelay)
    {
        m_clock = clock;
        m_maxDelay = maxDelay;
    }

    /// <summary>How long a sign-in to <paramref name="key"/> from <paramref name="address"/> must still wait; zero when it may go ahead.</summary>
    public TimeSpan WaitFor(string key, string address)
    {
        if (!m_entries.TryGetValue(key, out Entry? entry))
            return TimeSpan.Zero;
        lock (entry)
        {
            if (entry.TrustedAddress == address)
                return TimeSpan.Zero;
            TimeSpan left = entry.BlockedUntil - m_clock.GetUtcNow();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    public void Failed(string key)
    {
        DateTimeOffset now = m_clock.GetUtcNow();
        if (m_entries.Count > PruneAbove)
            Prune(now);
        Entry entry = m_entries.GetOrAdd(key, static _ => new Entry());
        lock (entry)
        {
            if (now - entry.LastFailure > Memory)
                entry.Failures = 0;
            entry.Failures++;
            entry.LastFailure = now;
            entry.BlockedUntil = now + DelayAfter(entry.Failures);
        }
    }

    /// <summary>A right password: the failures are forgiven and this address becomes the trusted one.</summary>
    public void Succeeded(string key, string address)
    {
        Entry entry = m_entries.GetOrAdd(key, static _ => new Entry());
        lock (entry)
        {
            entry.Failures = 0;
            entry.BlockedUntil = DateTimeOffset.MinValue;
            entry.TrustedAddress = address;
            entry.LastSuccess = m_clock.GetUtcNow();
        }
    }

    /// <summary>No wait for the first <see cref="FreeFailures"/>, then 1 s, 2 s, 4 s… up to the cap.</summary>
    public TimeSpan DelayAfter(int failures)
    {
        if (failures <= FreeFailures)
            return TimeSpan.Zero;
        int doublings = Math.Min(failures - FreeFailures - 1, 30);
        double seconds = Math.Min(m_maxDelay.TotalSeconds, Math.Pow(2, doublings));
        return TimeSpan.FromSeconds(seconds);
    }

    private void Prune(DateTimeOffset now)
    {
        foreach ((string key, Entry entry) in m_entries)
        {
            bool failuresForgotten = now - entry.LastFailure > Memory;
            if (failuresForgotten && (entry.TrustedAddress == null || now - entry.LastSuccess > TrustMemory))
                m_entries.TryRemove(key, out _);
        }
    }

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset LastFailure = DateTimeOffset.MinValue;
        public DateTimeOffset BlockedUntil = DateTimeOffset.MinValue;
        public DateTimeOffset LastSuccess = DateTimeOffset.MinValue;
        public string? TrustedAddress;
    }
}
