/*
 * Draws four line charts from lab results and saves each as a PNG. Write calls one method per
 * chart, and each of them makes a plot, adds the lines of every set and saves it under a fixed
 * file name. The attempts and Power charts read the level summaries, while the coins and win rate
 * charts group the raw attempts themselves.
 */
using ScottPlot;

namespace Sandtable.BalanceLab;

/// <summary>A run's figures as PNG charts; with a second set, both sets share each chart.</summary>
public static class Charts
{
    public const int Width = 1000;
    public const int Height = 560;

    /// <summary>One set of results to draw: its name, summary and attempts.</summary>
    public sealed record Set(string Name, IReadOnlyList<LevelSummary> Summary, IReadOnlyList<AttemptRow> Rows);

    /// <returns>The file names written, in the order the report lists them.</returns>
    public static List<(string file, string title)> Write(string folder, IReadOnlyList<Set> sets)
    {
        // Each chart is drawn and saved as the list is built, so a failure in one leaves the
        // earlier files on disk.
        var written = new List<(string, string)>
        {
            Attempts(folder, sets),
            Coins(folder, sets),
            Power(folder, sets),
            WinRate(folder, sets),
        };
        return written;
    }

    private static (string, string) Attempts(string folder, IReadOnlyList<Set> sets)
    {
        const string title = "Attempts to pass each level";
        var plot = NewPlot(title, "level", "attempts");
        foreach (var set in sets)
        {
            double[] x = set.Summary.Select(s => (double)s.Level).ToArray();
            Line(plot, x, set.Summary.Select(s => (double)s.MedianAttempts).ToArray(), $"{set.Name} median", false);
            Line(plot, x, set.Summary.Select(s => (double)s.P90Attempts).ToArray(), $"{set.Name} 90th percentile", true);
        }
        return Save(plot, folder, "attempts.png", title);
    }

    private static (string, string) Coins(string folder, IReadOnlyList<Set> sets)
    {
        const string title = "Coins held before each attempt (mean over players)";
        var plot = NewPlot(title, "attempts played so far", "coins");
        foreach (var set in sets)
        {
            // Scatter joins points in the order given, so the groups must be sorted or the line
            // would double back. A point averages only the players who have an attempt with that
            // total: 100 and 300 coins at total 5 give the point (5, 200).
            var byTotal = set.Rows.GroupBy(r => r.TotalAttempts).OrderBy(g => g.Key).ToList();
            Line(plot, byTotal.Select(g => (double)g.Key).ToArray(), byTotal.Select(g => g.Average(r => (double)r.CoinsBefore)).ToArray(), set.Name, false);
        }
        return Save(plot, folder, "coins.png", title);
    }

    private static (string, string) Power(string folder, IReadOnlyList<Set> sets)
    {
        const string title = "Army against enemy Power at the first attempt";
        var plot = NewPlot(title, "level", "Power");
        foreach (var set in sets)
        {
            double[] x = set.Summary.Select(s => (double)s.Level).ToArray();
            Line(plot, x, set.Summary.Select(s => s.MeanArmyPower).ToArray(), $"{set.Name} army (mean)", false);
            Line(plot, x, set.Summary.Select(s => s.EnemyPower).ToArray(), $"{set.Name} enemy", true);
        }
        return Save(plot, folder, "power.png", title);
    }

    private static (string, string) WinRate(string folder, IReadOnlyList<Set> sets)
    {
        const string title = "Win rate against the Power ratio (army / enemy)";
        var plot = NewPlot(title, "Power ratio", "win rate");
        foreach (var set in sets)
        {
            // Ratios 0.96 and 1.04 both fall in the bucket 1.0, since 9.6 and 10.4 round to 10.
            // Attempts without enemy Power are left out first, so their fallback ratio of 0 forms
            // no bucket. A short run may have no bucket of five attempts and then gets no line.
            var buckets = WinRateByRatio(set.Rows);
            Line(plot, buckets.Select(b => b.ratio).ToArray(), buckets.Select(b => b.winRate).ToArray(), set.Name, false);
        }
        // A fixed range lets charts of different runs be compared by eye, and the extra 0.05 keeps
        // a win rate of 1 off the top edge.
        plot.Axes.SetLimitsY(0, 1.05);
        return Save(plot, folder, "winrate.png", title);
    }

    /// <summary>Attempts grouped by Power ratio in steps of 0.1 (groups of fewer than five attempts left out).</summary>
    public static List<(double ratio, double winRate, int attempts)> WinRateByRatio(IEnumerable<AttemptRow> rows) =>
        rows.Where(r => r.EnemyPower > 0)
            .GroupBy(r => Math.Round(r.PowerRatio * 10) / 10)
            .Where(g => g.Count() >= 5)
            .OrderBy(g => g.Key)
            .Select(g => (g.Key, g.Count(r => r.Win) / (double)g.Count(), g.Count()))
            .ToList();

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        return plot;
    }

    private static void Line(Plot plot, double[] x, double[] y, string name, bool dashed)
    {
        // A set without points adds neither a line nor a legend entry.
        if (x.Length == 0)
            return;
        var line = plot.Add.Scatter(x, y);
        line.LegendText = name;
        // Up to 60 points get a marker each; beyond that markers would crowd the line, so only the
        // line is drawn.
        line.MarkerSize = x.Length > 60 ? 0 : 4;
        if (dashed)
            line.LinePattern = LinePattern.Dashed;
    }

    /// <summary>
    /// The folder must already exist. The name is returned without the folder, because Lab writes
    /// the report beside the images.
    /// </summary>
    private static (string, string) Save(Plot plot, string folder, string file, string title)
    {
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(Path.Combine(folder, file), Width, Height);
        return (file, title);
    }
}
