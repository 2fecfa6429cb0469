/*
 * Carries a lab run from its options to the files on disk. Run loads the tables, has WorkerPool
 * play the attempts under a progress display, condenses the rows into level summaries, and writes
 * CSV files, charts and a report before it prints a table and the closing line. LabFigures reduces
 * the main set to a few numbers. A second set of tables gets its own CSV files and joins the
 * charts and the report, but not the printed table or the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Spectre.Console;

namespace Sandtable.BalanceLab;

/// <summary>A whole lab run: the players on one or two sets of tables, then the files and the closing line.</summary>
public static class Lab
{
    public static int Run(LabOptions options)
    {
        string outDir = Path.GetFullPath(options.Out!);
        // An existing folder is accepted, and files of the same names in it are overwritten.
        Directory.CreateDirectory(outDir);
        // Read the tables here first, so a damaged folder is one clear error rather than one per worker.
        var main = options.Tables == null ? LabTables.Shipped : LabTables.FromFolder(options.Tables);
        var other = options.Compare == null ? null : LabTables.FromFolder(options.Compare);

        // Set before the progress display starts, because log lines on the console would break it
        // up.
        Engine.Log.Console = false;
        // Started after the tables are loaded and read before any file is written, so the rate
        // printed at the end covers play alone.
        var clock = Stopwatch.StartNew();
        // Filled inside the progress callback, which Start runs to its end before returning, so
        // both lists are ready when the summaries are made.
        List<AttemptRow> rows = [];
        List<AttemptRow>? compareRows = null;
        int attempts = 0;
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                // One unit stands for one player passing one level: 10 players on 30 levels make
                // 300. Lost attempts don't move the bar.
                var mainTask = ctx.AddTask($"{main.Name} ({options.Policy})", maxValue: options.Players * options.Levels);
                var compareTask = other == null ? null : ctx.AddTask($"{other.Name} ({options.Policy})", maxValue: options.Players * options.Levels);
                // The second set starts only after this call has returned, so the two sets never
                // compete for the workers.
                rows = WorkerPool.Run(options, main, options.Players, row => Progress(mainTask, row, ref attempts));
                if (other != null)
                    compareRows = WorkerPool.Run(options, other, options.Players, row => Progress(compareTask!, row, ref attempts));
                // A player who never passes some level leaves the bar short, so it is filled by
                // hand once the work is done.
                mainTask.Value = mainTask.MaxValue;
                if (compareTask != null)
                    compareTask.Value = compareTask.MaxValue;
            });
        double seconds = clock.Elapsed.TotalSeconds;

        var summary = LevelSummary.Of(rows, options.Levels);
        WriteRuns(Path.Combine(outDir, "runs.csv"), rows);
        File.WriteAllText(Path.Combine(outDir, "summary.csv"), LevelSummary.ToCsv(summary));
        var sets = new List<Charts.Set> { new(main.Name, summary, rows) };
        if (compareRows != null)
        {
            var compareSummary = LevelSummary.Of(compareRows, options.Levels);
            WriteRuns(Path.Combine(outDir, "compare-runs.csv"), compareRows);
            File.WriteAllText(Path.Combine(outDir, "compare-summary.csv"), LevelSummary.ToCsv(compareSummary));
            sets.Add(new Charts.Set(other!.Name, compareSummary, compareRows));
        }
        var charts = Charts.Write(outDir, sets);
        var figures = LabFigures.Of(summary, rows, options.Players, options.Levels);
        // Written after the charts because the report needs the names and titles that Charts.Write
        // returns.
        File.WriteAllText(Path.Combine(outDir, "report.md"), Report.Write(options, sets, charts, figures));

        ShowTable(summary);
        // Counts both sets, since the measured time covers both. The lower bound on the seconds
        // avoids a division by zero.
        int total = rows.Count + (compareRows?.Count ?? 0);
        // The folder is escaped because Spectre would read a name such as run[1] as markup.
        AnsiConsole.MarkupLine(string.Format(CultureInfo.InvariantCulture,
            "[grey]{0} attempts in {1:0.0} s ({2:0.0} a second, {3} jobs); files in {4}[/]",
            total, seconds, total / Math.Max(seconds, 1e-3), options.Jobs, Markup.Escape(outDir)));
        // Goes to the plain console, so Spectre can't wrap the line at the window's width.
        Console.WriteLine(figures.Line(options.Policy, options.Players, options.Levels));
        return 0;
    }

    private static void Progress(ProgressTask task, AttemptRow row, ref int attempts)
    {
        Interlocked.Increment(ref attempts);
        if (row.Win)
            task.Increment(1);
    }

    /// <summary>
    /// Writes the header first and ends lines with \n on every platform; AttemptRow.ReadAll can
    /// read the result back.
    /// </summary>
    private static void WriteRuns(string file, IEnumerable<AttemptRow> rows)
    {
        var text = new StringBuilder(AttemptRow.Header).Append('\n');
        foreach (var row in rows)
            text.Append(row.ToCsv()).Append('\n');
        File.WriteAllText(file, text.ToString());
    }

    /// <summary>Every level up to 40; past that the ten hardest by 90th percentile and first-attempt win rate.</summary>
    private static void ShowTable(IReadOnlyList<LevelSummary> summary)
    {
        var table = new Table().Border(TableBorder.Rounded);
        foreach (string column in new[] { "level", "players", "median", "p90", "first win", "coins", "draws", "stalled", "army", "enemy" })
            table.AddColumn(new TableColumn(column).RightAligned());
        // Worst picks the levels and OrderBy puts them back in level order for reading. With 40
        // levels all are shown, with 41 only ten.
        IEnumerable<LevelSummary> shown = summary.Count <= 40 ? summary : Report.Worst(summary, 10).OrderBy(s => s.Level);
        foreach (var s in shown)
        {
            table.AddRow(s.Level.ToString(CultureInfo.InvariantCulture), s.Reached.ToString(CultureInfo.InvariantCulture),
                s.MedianAttempts.ToString(CultureInfo.InvariantCulture), s.P90Attempts.ToString(CultureInfo.InvariantCulture),
                s.FirstWinRate.ToString("P0", CultureInfo.InvariantCulture), s.MeanCoins.ToString("0", CultureInfo.InvariantCulture),
                s.MeanDraws.ToString("0.0", CultureInfo.InvariantCulture), s.Stalled.ToString(CultureInfo.InvariantCulture),
                s.MeanArmyPower.ToString("0", CultureInfo.InvariantCulture), s.EnemyPower.ToString("0", CultureInfo.InvariantCulture));
        }
        if (summary.Count > 40)
            table.Caption("the ten hardest levels");
        AnsiConsole.Write(table);
    }
}

/// <summary>The figures a run is judged by.</summary>
public sealed record LabFigures(int MedianAttemptsMax, int P90AttemptsMax, double FirstWinMin, int Stuck, int AttemptsToLevel30Max)
{
    public static LabFigures Of(IReadOnlyList<LevelSummary> summary, IReadOnlyList<AttemptRow> rows, int players, int levels)
    {
        // Levels no player reached are dropped, so they can't affect the maxima or the lowest
        // first-win rate.
        var played = summary.Where(s => s.Reached > 0).ToList();
        // Distinct counts a player once however many winning rows they have on the last level.
        // With 100 players of whom 97 passed it, Stuck is 3.
        int passedLast = rows.Where(r => r.Level == levels && r.Win).Select(r => r.Player).Distinct().Count();
        // Attempts a player had made when level 30 came up: every attempt on levels 1-29.
        int toPvp = rows.Where(r => r.Level < 30).GroupBy(r => r.Player).Select(g => g.Count()).DefaultIfEmpty(0).Max();
        // Max and Min throw on an empty sequence of plain numbers, hence the zeros when no level
        // was reached and the DefaultIfEmpty above. In a run that ends before level 30 the last
        // figure counts all of a player's attempts; it is not part of the closing line.
        return new LabFigures(
            played.Count == 0 ? 0 : played.Max(s => s.MedianAttempts),
            played.Count == 0 ? 0 : played.Max(s => s.P90Attempts),
            played.Count == 0 ? 0 : played.Min(s => s.FirstWinRate),
            players - passedLast,
            toPvp);
    }

    /// <summary>The closing line; its format is a contract.</summary>
    public string Line(string policy, int players, int levels) => string.Format(CultureInfo.InvariantCulture,
        "lab policy={0} players={1} levels={2} median_attempts_max={3} p90_attempts_max={4} first_win_min={5:0.00} stuck={6}",
        policy, players, levels, MedianAttemptsMax, P90AttemptsMax, FirstWinMin, Stuck);
}
