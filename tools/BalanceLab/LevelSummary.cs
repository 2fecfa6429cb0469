using System.Globalization;
using System.Text;

namespace Sandtable.BalanceLab;

/// <summary>What a run's players did on one level: a row of summary.csv.</summary>
public sealed record LevelSummary(
    int Level, int Reached, int Passed, int MedianAttempts, int P90Attempts, double FirstWinRate,
    double MeanCoins, double MeanDraws, int Stalled, double MeanArmyPower, double EnemyPower)
{
    public const string Header = "level,reached,passed,median_attempts,p90_attempts,first_win_rate,mean_coins,mean_draws,stalled,mean_army_power,enemy_power";

    public string ToCsv() => string.Join(',',
        I(Level), I(Reached), I(Passed), I(MedianAttempts), I(P90Attempts), F(FirstWinRate),
        F(MeanCoins), F(MeanDraws), I(Stalled), F(MeanArmyPower), F(EnemyPower));

    /// <summary>
    /// Per level: attempts to pass (a player who gave up counts every attempt made), their median
    /// and 90th percentile by nearest rank, the share of players winning their first attempt, the
    /// coins held and soldiers bought before the first attempt, and how many players stopped there.
    /// </summary>
    public static List<LevelSummary> Of(IReadOnlyList<AttemptRow> rows, int levels)
    {
        var byLevel = new Dictionary<int, Dictionary<int, List<AttemptRow>>>();
        foreach (var row in rows)
        {
            if (!byLevel.TryGetValue(row.Level, out var players))
                byLevel[row.Level] = players = new Dictionary<int, List<AttemptRow>>();
            if (!players.TryGetValue(row.Player, out var list))
                players[row.Player] = list = new List<AttemptRow>();
            list.Add(row);
        }
        var summary = new List<LevelSummary>();
        for (int level = 1; level <= levels; level++)
        {
            if (!byLevel.TryGetValue(level, out var players))
            {
                summary.Add(new LevelSummary(level, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
                continue;
            }
            var attempts = new List<int>();
            int passed = 0, firstWins = 0;
            double coins = 0, draws = 0, army = 0, enemy = 0;
            foreach (var (_, list) in players.OrderBy(p => p.Key))
            {
                attempts.Add(list.Count);
                if (list[^1].Win)
                    passed++;
                var first = list[0];
                if (first.Win)
                    firstWins++;
                coins += first.CoinsBefore;
                foreach (var a in list)
                    draws += a.Draws;
                army += first.ArmyPower;
                enemy += first.EnemyPower;
            }
            int n = players.Count;
            attempts.Sort();
            summary.Add(new LevelSummary(level, n, passed, NearestRank(attempts, 0.5), NearestRank(attempts, 0.9),
                firstWins / (double)n, coins / n, draws / n, n - passed, army / n, enemy / n));
        }
        return summary;
    }

    /// <summary>The smallest value with at least that share of the sorted values at or below it.</summary>
    public static int NearestRank(IReadOnlyList<int> sorted, double share)
    {
        if (sorted.Count == 0)
            return 0;
        int rank = (int)Math.Ceiling(share * sorted.Count);
        return sorted[Math.Clamp(rank, 1, sorted.Count) - 1];
    }

    public static string ToCsv(IEnumerable<LevelSummary> summary)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var row in summary)
            text.Append(row.ToCsv()).Append('\n');
        return text.ToString();
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string F(double x) => x.ToString("0.###", CultureInfo.InvariantCulture);
}
