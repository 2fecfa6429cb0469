/*
 * Builds the Markdown text of the report in one StringBuilder and returns it, leaving the saving
 * to the caller. The run's overall figures come first, then each set's win rates and worst levels,
 * and last the chart images and the list of data files.
 */
using System.Globalization;
using System.Text;

namespace Sandtable.BalanceLab;

/// <summary>report.md: the run's figures, its charts and its worst levels.</summary>
public static class Report
{
    /// <summary>The hardest levels: highest 90th percentile, then lowest first-attempt win rate.</summary>
    public static IEnumerable<LevelSummary> Worst(IEnumerable<LevelSummary> summary, int count) =>
        summary.Where(s => s.Reached > 0)
            .OrderByDescending(s => s.P90Attempts).ThenBy(s => s.FirstWinRate).ThenBy(s => s.Level)
            .Take(count);

    /// <summary>
    /// Needs at least one set: sets[0] is the run itself, and a second one is what it is compared
    /// with.
    /// </summary>
    public static string Write(LabOptions options, IReadOnlyList<Charts.Set> sets, IReadOnlyList<(string file, string title)> charts, LabFigures figures)
    {
        // Passed to each Append that formats numbers, so a rate of one half reads 0.50 on every
        // machine, never 0,50.
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"# Balance lab: {options.Policy}, {options.Players} players, {options.Levels} levels, seed {options.Seed}\n\n");
        text.Append(c, $"Tables: {sets[0].Name}{(sets.Count > 1 ? $", compared with {sets[1].Name}" : "")}.\n\n");
        text.Append("| figure | value |\n|---|---|\n");
        text.Append(c, $"| highest median of attempts to pass a level | {figures.MedianAttemptsMax} |\n");
        text.Append(c, $"| highest 90th percentile | {figures.P90AttemptsMax} |\n");
        text.Append(c, $"| lowest first-attempt win rate | {figures.FirstWinMin:0.00} |\n");
        text.Append(c, $"| players who never passed the last level | {figures.Stuck} |\n");
        // A run of fewer levels cannot get to level 30, so the row is left out.
        if (options.Levels >= 30)
            text.Append(c, $"| most attempts any player needed to reach level 30 (PVP) | {figures.AttemptsToLevel30Max} |\n");
        text.Append('\n');

        foreach (var set in sets)
        {
            var buckets = Charts.WinRateByRatio(set.Rows);
            text.Append(c, $"## Win rate against the Power ratio ({set.Name})\n\n| army / enemy Power | attempts | win rate |\n|---|---|---|\n");
            foreach (var (ratio, winRate, attempts) in buckets)
                text.Append(c, $"| {ratio:0.0} | {attempts} | {winRate:0.00} |\n");
            text.Append('\n');
            text.Append(c, $"## Worst levels ({set.Name})\n\n| level | median | p90 | first win | stalled |\n|---|---|---|---|---|\n");
            // May give fewer than five rows, since levels nobody reached are skipped. With equal
            // 90th percentiles, a level first won by 0.20 of players is listed before one at 0.40.
            foreach (var s in Worst(set.Summary, 5))
                text.Append(c, $"| {s.Level} | {s.MedianAttempts} | {s.P90Attempts} | {s.FirstWinRate:0.00} | {s.Stalled} |\n");
            text.Append('\n');
        }

        text.Append("## Charts\n\n");
        // File names go into the links unchanged, so relative ones resolve against the folder the
        // report is in.
        foreach (var (file, title) in charts)
            text.Append(c, $"![{title}]({file})\n\n");
        // These names are fixed text, so they must be changed together with the code that writes
        // the files.
        text.Append("Files: `runs.csv` (one row per attempt), `summary.csv` (one row per level)");
        if (sets.Count > 1)
            text.Append(", `compare-runs.csv` and `compare-summary.csv` for the second set");
        text.Append(".\n");
        return text.ToString();
    }
}
