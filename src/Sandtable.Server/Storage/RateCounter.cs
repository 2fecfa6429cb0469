using System.Collections.Concurrent;
using System.Data.Common;
using Dapper;
using Sandtable.Server.Api;

namespace Sandtable.Server.Storage;

/// <summary>How many requests a key made in its current window (this one included), and when the window ends.</summary>
internal readonly record struct RateHit(int Count, TimeSpan Left);

/// <summary>
/// Request counts per opaque key in fixed windows that start at a key's first request. On
/// PostgreSQL they live in the shared database, so every server behind one balancer counts the
/// same requests; on SQLite (one server) in memory.
/// </summary>
internal abstract class RateCounter
{
    protected RateCounter(TimeProvider clock) => Clock = clock;

    protected TimeProvider Clock { get; }

    protected static long WindowMs => (long)RateLimits.Window.TotalMilliseconds;

    public abstract ValueTask<RateHit> HitAsync(string key, CancellationToken ct);

    /// <summary>Forgets windows that have ended.</summary>
    public abstract Task<int> SweepAsync(CancellationToken ct);

    public static RateCounter For(Database db, TimeProvider clock) =>
        db.Kind == DbKind.Postgres ? new SharedRateCounter(db, clock) : new MemoryRateCounter(clock);

    protected static RateHit Hit(int count, long start, long now) => new(count, TimeSpan.FromMilliseconds(Math.Max(0, start + WindowMs - now)));
}

internal sealed class MemoryRateCounter(TimeProvider clock) : RateCounter(clock)
{
    private readonly ConcurrentDictionary<string, Slot> m_slots = new(StringComparer.Ordinal);

    public override ValueTask<RateHit> HitAsync(string key, CancellationToken ct)
    {
        long now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        while (true)
        {
            Slot slot = m_slots.GetOrAdd(key, static (_, start) => new Slot { Start = start }, now);
            lock (slot)
            {
                // A slot the sweep took out is dead: count in the fresh one instead.
                if (slot.Dead)
                    continue;
                if (now - slot.Start >= WindowMs)
                {
                    slot.Start = now;
                    slot.Count = 0;
                }
                return ValueTask.FromResult(Hit(++slot.Count, slot.Start, now));
            }
        }
    }

    public override Task<int> SweepAsync(CancellationToken ct)
    {
        long now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        int removed = 0;
        foreach ((string key, Slot slot) in m_slots)
        {
            lock (slot)
            {
                if (now - slot.Start < WindowMs)
                    continue;
                slot.Dead = true;
                m_slots.TryRemove(new KeyValuePair<string, Slot>(key, slot));
                removed++;
            }
        }
        return Task.FromResult(removed);
    }

    private sealed class Slot
    {
        public long Start;
        public int Count;
        public bool Dead;
    }
}

/// <summary>One upsert per request on a small unlogged table; a lost table after a crash only resets the counts.</summary>
internal sealed class SharedRateCounter(Database db, TimeProvider clock) : RateCounter(clock)
{
    public override async ValueTask<RateHit> HitAsync(string key, CancellationToken ct)
    {
        long now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using DbConnection c = await db.OpenAsync(ct);
        // The SET side reads the row as it was, so both CASEs see the old window.
        var row = await c.QuerySingleAsync<(int hits, long window_start)>(new CommandDefinition(
            """
            INSERT INTO rate_limits AS r (key, window_start, hits) VALUES (@key, @now, 1)
            ON CONFLICT (key) DO UPDATE SET
                hits = CASE WHEN r.window_start > @now - @window THEN r.hits + 1 ELSE 1 END,
                window_start = CASE WHEN r.window_start > @now - @window THEN r.window_start ELSE @now END
            RETURNING hits, window_start
            """, new { key, now, window = WindowMs }, cancellationToken: ct));
        return Hit(row.hits, row.window_start, now);
    }

    public override async Task<int> SweepAsync(CancellationToken ct)
    {
        await using DbConnection c = await db.OpenAsync(ct);
        return await c.ExecuteAsync(new CommandDefinition("DELETE FROM rate_limits WHERE window_start <= @before",
            new { before = Clock.GetUtcNow().ToUnixTimeMilliseconds() - WindowMs }, cancellationToken: ct));
    }
}
