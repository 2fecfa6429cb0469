using System.Collections.Concurrent;

namespace Sandtable.BalanceLab;

/// <summary>
/// Plays every player of a run, as many at once as there are jobs: each player is one whole game
/// scene on a thread of its own (a scene owns all of its state, so scenes side by side never see
/// each other) and its own scratch data folder.
/// </summary>
public static class WorkerPool
{
    /// <summary>Plays players 0 … count − 1 and gives back their attempts, player by player.</summary>
    /// <param name="onAttempt">Called (from any thread) for each attempt as it is played.</param>
    public static List<AttemptRow> Run(LabOptions options, LabTables tables, int count, Action<AttemptRow> onAttempt)
    {
        var policy = PlayerPolicy.Of(options.Policy) ?? throw new LabException($"unknown policy '{options.Policy}'");
        var results = new List<AttemptRow>[count];
        var failures = new ConcurrentQueue<string>();
        int next = -1;
        var threads = new List<Thread>();
        for (int t = 0; t < Math.Min(options.Jobs, count); t++)
        {
            // Plain threads with room for the game's deep call chains, not the shared pool.
            var thread = new Thread(() =>
            {
                int player;
                while ((player = Interlocked.Increment(ref next)) < count)
                    results[player] = Play(policy, options, tables, player, onAttempt, failures);
            }, 16 * 1024 * 1024) { IsBackground = true, Name = "lab player" };
            thread.Start();
            threads.Add(thread);
        }
        foreach (var thread in threads)
            thread.Join();
        if (!failures.IsEmpty)
            throw new LabException(string.Join(Environment.NewLine, failures.OrderBy(f => f, StringComparer.Ordinal).Take(5)));
        var all = new List<AttemptRow>();
        foreach (var rows in results)
            all.AddRange(rows);
        return all;
    }

    private static List<AttemptRow> Play(PlayerPolicy policy, LabOptions options, LabTables tables, int player,
        Action<AttemptRow> onAttempt, ConcurrentQueue<string> failures)
    {
        var rows = new List<AttemptRow>();
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-lab-" + Guid.NewGuid().ToString("N"));
        try
        {
            new LabPlayer(policy, player, options.Seed, tables, folder).Play(options.Levels, row =>
            {
                rows.Add(row);
                onAttempt(row);
            });
        }
        catch (Exception e) when (e is LabException or IOException or InvalidOperationException)
        {
            failures.Enqueue($"player {player}: {e.Message}");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return rows;
    }
}
