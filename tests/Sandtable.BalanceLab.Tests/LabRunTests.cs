/*
 * Tests the lab from its command line options to its output files, and separately its percentile
 * rule, closing line, CSV reader and tables folder loader. Options go through the real parser, and
 * whole runs go through either Lab.Run, which leaves files, or WorkerPool.Run, whose rows are
 * checked directly. Tests that touch the disk work under one temporary folder, which Dispose
 * removes.
 */
using Sandtable.BalanceLab;

namespace Sandtable.BalanceLab.Tests;

/// <summary>Tiny whole runs of the lab: real players, real games, read back from the files they leave.</summary>
public sealed class LabRunTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here. xUnit builds a new instance for each test case, so the
    /// fresh GUID keeps cases out of each other's folders.
    /// </summary>
    private readonly string m_out = Path.Combine(Path.GetTempPath(), "sandtable-labtest-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void ATinyRunWritesAttemptsThatReadBackAndASummaryAReportAndCharts()
    {
        Assert.Equal(0, Lab.Run(Parsed("--players", "2", "--levels", "3", "--seed", "5", "--jobs", "2", "--out", m_out)));

        var rows = AttemptRow.ReadAll(Path.Combine(m_out, "runs.csv"));
        foreach (int player in new[] { 0, 1 })
        {
            // Where, Distinct and GroupBy keep the order of the rows, so the checks below also pin
            // the order in the file: levels ascending, attempts ascending within a level.
            var own = rows.Where(r => r.Player == player).ToList();
            // Each level is tried until won, attempts counted from 1, and only the last try of a level is a win.
            Assert.Equal([1, 2, 3], own.Select(r => r.Level).Distinct());
            foreach (var level in own.GroupBy(r => r.Level))
            {
                Assert.Equal(Enumerable.Range(1, level.Count()), level.Select(r => r.Attempt));
                Assert.True(level.Last().Win);
                Assert.All(level.SkipLast(1), r => Assert.False(r.Win));
            }
            // TotalAttempts runs on across levels: tries of 1, 2 and 1 on three levels count 1, 2,
            // 3, 4, while Attempt reads 1, 1, 2, 1.
            Assert.Equal(Enumerable.Range(1, own.Count), own.Select(r => r.TotalAttempts));
            Assert.Equal(600, own[0].CoinsBefore);
            Assert.All(own, r => Assert.True(r.ArmyPower > 0 && r.EnemyPower > 0 && r.Steps > 0));
        }

        string[] summary = File.ReadAllLines(Path.Combine(m_out, "summary.csv"));
        Assert.Equal(LevelSummary.Header, summary[0]);
        // The header plus one row for each of the three levels, not one per player.
        Assert.Equal(4, summary.Length);
        string report = File.ReadAllText(Path.Combine(m_out, "report.md"));
        foreach (string chart in new[] { "attempts.png", "coins.png", "power.png", "winrate.png" })
        {
            byte[] png = File.ReadAllBytes(Path.Combine(m_out, chart));
            // Bytes 1 to 3 of a PNG signature spell its name; the size floor rules out a file that
            // is little more than a header.
            Assert.True(png.Length > 1000 && png[1] == (byte)'P' && png[2] == (byte)'N' && png[3] == (byte)'G', chart);
            Assert.Contains($"({chart})", report);
        }
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRunAndEveryBattleOfARunHasItsOwnSeed()
    {
        // Two jobs are used on purpose in the comparison: the lists must match row by row, so the
        // order in which workers finish must not show in the result.
        var first = WorkerPool.Run(Parsed("--players", "2", "--levels", "3", "--seed", "9", "--jobs", "2", "--out", m_out), LabTables.Shipped, 2, _ => { });
        var again = WorkerPool.Run(Parsed("--players", "2", "--levels", "3", "--seed", "9", "--jobs", "2", "--out", m_out), LabTables.Shipped, 2, _ => { });
        var other = WorkerPool.Run(Parsed("--players", "2", "--levels", "3", "--seed", "10", "--jobs", "2", "--out", m_out), LabTables.Shipped, 2, _ => { });

        Assert.Equal(first, again);
        // No seed occurs twice across players, levels and retries.
        Assert.Equal(first.Count, first.Select(r => r.Seed).Distinct().Count());
        Assert.NotEqual(first.Select(r => r.Seed), other.Select(r => r.Seed));
    }

    /// <summary>
    /// The nearest rank is the share times the count, rounded up and counted from 1. For four
    /// values the median is rank 2 and the 90th percentile rank 4 (3.6 rounded up), giving 1 and 9.
    /// For ten values the latter is rank 9, so the lone 40 in the last row goes unseen.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1, 1)]
    [InlineData(new[] { 1, 1, 2, 9 }, 1, 9)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 5, 9)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 40 }, 1, 1)]
    public void MedianAndNinetiethPercentileAreNearestRanks(int[] sorted, int median, int p90)
    {
        Assert.Equal((median, p90), (LevelSummary.NearestRank(sorted, 0.5), LevelSummary.NearestRank(sorted, 0.9)));
    }

    [Fact]
    public void TheClosingLineKeepsItsFormat()
    {
        // 0.254 must come out as 0.25, and the 120 has no place in the line.
        var figures = new LabFigures(3, 6, 0.254, 0, 120);
        Assert.Equal("lab policy=newcomer players=20 levels=40 median_attempts_max=3 p90_attempts_max=6 first_win_min=0.25 stuck=0",
            figures.Line("newcomer", 20, 40));
    }

    [Fact]
    public void ADamagedRunsFileIsAnErrorNamingItsLine()
    {
        Directory.CreateDirectory(m_out);
        string file = Path.Combine(m_out, "runs.csv");
        File.WriteAllLines(file, [AttemptRow.Header, "0,1,1,1,600,700,0,500,400,900,7,1", "0,2,1,yes,700,800,0,500,400,900,8,2"]);
        var error = Assert.Throws<FormatException>(() => AttemptRow.ReadAll(file));
        Assert.Contains("runs.csv:3", error.Message);
    }

    [Fact]
    public void ARunOnATablesFolderFightsItsLayoutsInsteadOfTheShippedOnes()
    {
        // Level 1 is a lone level-1 archer: 70 hp, 12 damage every 1.5 s.
        string tables = Path.Combine(m_out, "tables");
        Directory.CreateDirectory(Path.Combine(tables, "Levels"));
        File.WriteAllText(Path.Combine(tables, "Levels", "LevelDatabase.json"),
            "{\"levelEntries\":[{\"soliderEntries\":[{\"type\":2,\"level\":1,\"x\":10,\"z\":1}]}]}");

        var rows = WorkerPool.Run(Parsed("--players", "1", "--levels", "1", "--out", m_out), LabTables.FromFolder(tables), 1, _ => { });

        var row = Assert.Single(rows);
        Assert.True(row.Win);
        // Power is the square root of hit points times damage per second: 12 / 1.5 = 8, 70 * 8 =
        // 560, whose root of about 23.66 rounds to 24.
        Assert.Equal((int)Math.Round(Math.Sqrt(70 * (12 / 1.5))), row.EnemyPower);
    }

    [Fact]
    public void ATablesFolderThatTheGameWouldQuietlyReplaceIsRefused()
    {
        Directory.CreateDirectory(Path.Combine(m_out, "Levels"));
        // The file is present but its JSON stops inside the array, so the refusal must come from
        // reading the content.
        File.WriteAllText(Path.Combine(m_out, "Levels", "LevelDatabase.json"), "{\"levelEntries\": [");
        Assert.Throws<LabException>(() => LabTables.FromFolder(m_out));
    }

    public void Dispose()
    {
        // Some tests never write to the folder, and deleting a missing directory throws.
        if (Directory.Exists(m_out))
            Directory.Delete(m_out, recursive: true);
    }

    /// <summary>
    /// Parse returns null options for arguments it refuses; throwing here shows the bad arguments
    /// instead of a later null failure.
    /// </summary>
    private static LabOptions Parsed(params string[] args) => LabOptions.Parse(args).options ?? throw new ArgumentException(string.Join(' ', args));
}
