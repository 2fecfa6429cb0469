using System.Collections.Concurrent;
using System.Diagnostics;

namespace Sandtable.BalanceLab;

/// <summary>
/// Plays every player of a run, as many at once as there are jobs. Each player is a worker
/// process of this program playing one whole game: the game still keeps some of its state
/// process-wide, so two scenes in one process would see each other. Once a scene owns all of
/// its state, a worker becomes a thread.
/// </summary>
public static class WorkerPool
{
    /// <summary>Plays players 0 … count − 1 and gives back their attempts, player by player.</summary>
    /// <param name="onAttempt">Called (from any thread) for each attempt as it is reported.</param>
    public static List<AttemptRow> Run(LabOptions options, string? tables, int count, Action<AttemptRow> onAttempt)
    {
        var results = new List<AttemptRow>[count];
        var failures = new ConcurrentQueue<string>();
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, player =>
        {
            var rows = new List<AttemptRow>();
            string? error = RunWorker(options, tables, player, row =>
            {
                rows.Add(row);
                onAttempt(row);
            });
            if (error != null)
                failures.Enqueue($"player {player}: {error}");
            results[player] = rows;
        });
        if (!failures.IsEmpty)
            throw new LabException(string.Join(Environment.NewLine, failures.Take(5)));
        var all = new List<AttemptRow>();
        foreach (var rows in results)
            all.AddRange(rows);
        return all;
    }

    private static string? RunWorker(LabOptions options, string? tables, int player, Action<AttemptRow> onRow)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // This program's own assembly under the host that runs this process (or the one on the path),
        // so a worker starts the same way from `dotnet run`, a published folder or a test run.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } set ? set
            : Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? path
            : "dotnet";
        start.FileName = host;
        start.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
        foreach (string arg in WorkerArgs(options, tables, player))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new LabException("could not start a worker process");
        var stderr = process.StandardError.ReadToEndAsync();
        string? line;
        string? bad = null;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var row = AttemptRow.Parse(line);
            if (row != null)
                onRow(row);
            else
                bad ??= line;
        }
        process.WaitForExit();
        string err = stderr.Result.Trim();
        if (process.ExitCode != 0)
            return $"worker exited with {process.ExitCode}: {(err.Length > 0 ? err : bad ?? "no message")}";
        return bad != null ? $"worker wrote a line that is not an attempt: {bad}" : null;
    }

    private static IEnumerable<string> WorkerArgs(LabOptions options, string? tables, int player)
    {
        yield return "--worker-player";
        yield return player.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return "--policy";
        yield return options.Policy;
        yield return "--levels";
        yield return options.Levels.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return "--seed";
        yield return options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (tables != null)
        {
            yield return "--tables";
            yield return tables;
        }
    }

    /// <summary>A worker's whole life: one player's game, each attempt a line on standard output.</summary>
    public static int Work(LabOptions options)
    {
        Engine.Log.Console = false;
        var errors = new List<string>();
        using var sink = Engine.Log.AddSink((level, text) =>
        {
            if (level == Engine.LogLevel.Error)
                errors.Add(text);
        });
        var policy = PlayerPolicy.Of(options.Policy)!;
        var tables = options.Tables == null ? LabTables.Shipped : LabTables.FromFolder(options.Tables);
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-lab-" + Guid.NewGuid().ToString("N"));
        try
        {
            new LabPlayer(policy, options.WorkerPlayer!.Value, options.Seed, tables, folder).Play(options.Levels, row =>
            {
                Console.Out.WriteLine(row.ToCsv());
                Console.Out.Flush();
            });
            return 0;
        }
        catch (LabException e)
        {
            Console.Error.WriteLine(e.Message + (errors.Count > 0 ? " (game log: " + errors[^1] + ")" : ""));
            return 3;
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
    }
}
