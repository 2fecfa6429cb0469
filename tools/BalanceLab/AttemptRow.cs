/*
 * Carries the result of one attempt and converts it to a line of runs.csv and back. ToCsv writes
 * twelve integers in the order of the record's parameters and Parse reads them by position, so the
 * parameters, Header, ToCsv and Parse have to change together. Fields need no quoting because each
 * is a plain number.
 */
using System.Globalization;

namespace Sandtable.BalanceLab;

/// <summary>One attempt at a level: a row of runs.csv.</summary>
public sealed record AttemptRow(
    int Player, int Level, int Attempt, bool Win, int CoinsBefore, int CoinsAfter, int Draws,
    int ArmyPower, int EnemyPower, int Steps, int Seed, int TotalAttempts)
{
    public const string Header = "player,level,attempt,win,coins_before,coins_after,draws,army_power,enemy_power,steps,seed,total_attempts";

    /// <summary>
    /// The cast avoids integer division: 150 against 100 gives 1.5, not 1. An enemy Power of zero
    /// or less gives 0.
    /// </summary>
    public double PowerRatio => EnemyPower > 0 ? ArmyPower / (double)EnemyPower : 0;

    public string ToCsv() => string.Join(',',
        Player.ToString(CultureInfo.InvariantCulture), Level.ToString(CultureInfo.InvariantCulture), Attempt.ToString(CultureInfo.InvariantCulture),
        Win ? "1" : "0", CoinsBefore.ToString(CultureInfo.InvariantCulture), CoinsAfter.ToString(CultureInfo.InvariantCulture),
        Draws.ToString(CultureInfo.InvariantCulture), ArmyPower.ToString(CultureInfo.InvariantCulture), EnemyPower.ToString(CultureInfo.InvariantCulture),
        Steps.ToString(CultureInfo.InvariantCulture), Seed.ToString(CultureInfo.InvariantCulture), TotalAttempts.ToString(CultureInfo.InvariantCulture));

    /// <summary>A row as written by <see cref="ToCsv"/>; null for a line that is not one.</summary>
    public static AttemptRow? Parse(string line)
    {
        string[] f = line.Split(',');
        if (f.Length != 12)
            return null;
        var n = new int[12];
        for (int i = 0; i < 12; i++)
        {
            if (!int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]))
                return null;
        }
        // Win is written only as 0 or 1, so a 2 here marks a damaged line and is not read as a
        // loss.
        if (n[3] is not (0 or 1))
            return null;
        return new AttemptRow(n[0], n[1], n[2], n[3] == 1, n[4], n[5], n[6], n[7], n[8], n[9], n[10], n[11]);
    }

    /// <summary>Reads a runs.csv; a damaged line is an error naming its number, never skipped in silence.</summary>
    public static List<AttemptRow> ReadAll(string file)
    {
        var rows = new List<AttemptRow>();
        int number = 0;
        foreach (string line in File.ReadLines(file))
        {
            // Counted before the header and blank lines are skipped, so the number in the error
            // matches the line in the file.
            number++;
            // The header is optional, but is accepted only as an exact match on the first line;
            // anywhere else it throws like a damaged line.
            if (number == 1 && line == Header)
                continue;
            if (line.Length == 0)
                continue;
            rows.Add(Parse(line) ?? throw new FormatException($"{file}:{number}: not an attempt row: {line}"));
        }
        return rows;
    }
}
