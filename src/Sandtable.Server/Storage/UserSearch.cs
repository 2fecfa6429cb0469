using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Sandtable.Server.Security;

namespace Sandtable.Server.Storage;

/// <summary>
/// Random accounts matching every criterion, found through indexes: one criterion drives an index
/// range from a random point and wraps around; the others are checked per candidate by primary key.
/// A number criterion compares numbers with stored numbers and texts with stored texts.
/// </summary>
internal sealed class UserSearch
{
    public const int SampleSize = 5000;

    private readonly Database m_db;

    public UserSearch(Database db) => m_db = db;

    public async Task<List<long>> FindAsync(IReadOnlyList<SearchCriterion> criteria, int count, CancellationToken ct)
    {
        await using DbConnection c = await m_db.OpenAsync(ct);
        var found = new List<long>(count);
        // Most selective first: a number equality, a text equality (a user name), a number range;
        // with none of those, a bounded random sample of accounts.
        var numberDriver = PickNumberDriver(criteria);
        SearchCriterion? textDriver = criteria.FirstOrDefault(static k => k.SqlOp == "=" && k.Number == null && k.Text.Length <= CustomValue.ShortLimit);
        if (numberDriver != null && (numberDriver.Value.Range.IsPoint || textDriver == null))
            await ByNumberRangeAsync(c, criteria, numberDriver.Value.Key, numberDriver.Value.Range, count, found);
        else if (textDriver != null)
            await ByTextEqualityAsync(c, criteria, textDriver, count, found);
        else
            await ByAccountSampleAsync(c, criteria, count, found);
        return found;
    }

    private readonly record struct NumberRange(double Low, bool LowIncluded, double High, bool HighIncluded)
    {
        public bool IsPoint => Low == High;
        public bool IsEmpty => Low > High || (Low == High && !(LowIncluded && HighIncluded));
    }

    /// <summary>The key whose number bounds narrow the search most: an equality, else two bounds, else one.</summary>
    private static (string Key, NumberRange Range)? PickNumberDriver(IReadOnlyList<SearchCriterion> criteria)
    {
        (string Key, NumberRange Range, int Score)? best = null;
        foreach (string key in criteria.Where(static k => k.IsRange && k.Number != null).Select(static k => k.Key).Distinct(StringComparer.Ordinal))
        {
            var range = new NumberRange(double.NegativeInfinity, true, double.PositiveInfinity, true);
            bool low = false, high = false;
            foreach (SearchCriterion k in criteria)
            {
                if (k.Key != key || !k.IsRange || k.Number is not double n)
                    continue;
                if (k.SqlOp is "=" or ">" or ">=")
                {
                    bool included = k.SqlOp != ">";
                    if (n > range.Low || (n == range.Low && !included))
                        range = range with { Low = n, LowIncluded = included };
                    low = true;
                }
                if (k.SqlOp is "=" or "<" or "<=")
                {
                    bool included = k.SqlOp != "<";
                    if (n < range.High || (n == range.High && !included))
                        range = range with { High = n, HighIncluded = included };
                    high = true;
                }
            }
            int score = range.IsPoint ? 3 : (low ? 1 : 0) + (high ? 1 : 0);
            if (best == null || score > best.Value.Score)
                best = (key, range, score);
        }
        return best == null ? null : (best.Value.Key, best.Value.Range);
    }

    private async Task ByNumberRangeAsync(DbConnection c, IReadOnlyList<SearchCriterion> criteria, string key, NumberRange range, int count, List<long> found)
    {
        var p = new DynamicParameters();
        string filters = Filters(criteria, "d.account_id", p);
        p.Add("dk", key);
        long pivotKey = Tokens.NewRandomKey();
        p.Add("pr", pivotKey);
        string low = double.IsNegativeInfinity(range.Low) ? "" : range.LowIncluded ? " AND d.num >= @lo" : " AND d.num > @lo";
        string high = double.IsPositiveInfinity(range.High) ? "" : range.HighIncluded ? " AND d.num <= @hi" : " AND d.num < @hi";
        p.Add("lo", range.Low);
        p.Add("hi", range.High);
        string select = $"SELECT d.account_id FROM custom_data d WHERE d.key = @dk{filters}";

        if (!range.IsEmpty)
        {
            // A random start inside the occupied part of the range, moved onto the first value at or after it.
            string occupied = $"SELECT d.num FROM custom_data d WHERE d.key = @dk AND d.num IS NOT NULL{low}{high} ORDER BY d.num";
            double? min = await c.ExecuteScalarAsync<double?>(occupied + " LIMIT 1", p);
            if (min != null)
            {
                double max = await c.ExecuteScalarAsync<double?>(occupied + " DESC LIMIT 1", p) ?? min.Value;
                double start = min.Value + (max - min.Value) * RandomFraction();
                p.Add("ps", start);
                double pivot = await c.ExecuteScalarAsync<double?>($"SELECT d.num FROM custom_data d WHERE d.key = @dk AND d.num >= @ps{high} ORDER BY d.num LIMIT 1", p) ?? max;
                p.Add("pv", pivot);
                string[] parts =
                {
                    $"{select} AND d.num = @pv AND d.rkey >= @pr ORDER BY d.rkey",
                    $"{select} AND d.num > @pv{high} ORDER BY d.num, d.rkey",
                    $"{select} AND d.num < @pv AND d.num IS NOT NULL{low} ORDER BY d.num, d.rkey",
                    $"{select} AND d.num = @pv AND d.rkey < @pr ORDER BY d.rkey",
                };
                foreach (string part in parts)
                {
                    if (!await TakeAsync(c, part, p, count, found))
                        return;
                }
            }
        }
        // Stored texts that are not numbers compare with the criterion's text (the filters say how); they are rare.
        await TakeAsync(c, $"{select} AND d.num IS NULL ORDER BY d.rkey", p, count, found);
    }

    private async Task ByTextEqualityAsync(DbConnection c, IReadOnlyList<SearchCriterion> criteria, SearchCriterion driver, int count, List<long> found)
    {
        var p = new DynamicParameters();
        string filters = Filters(criteria, "d.account_id", p);
        p.Add("dk", driver.Key);
        p.Add("dv", driver.Text);
        p.Add("pr", Tokens.NewRandomKey());
        string select = $"SELECT d.account_id FROM custom_data d WHERE d.key = @dk AND d.short_value = @dv{filters}";
        if (await TakeAsync(c, $"{select} AND d.rkey >= @pr ORDER BY d.rkey", p, count, found))
            await TakeAsync(c, $"{select} AND d.rkey < @pr ORDER BY d.rkey", p, count, found);
    }

    /// <summary>
    /// Criteria that no index narrows are checked over a random run of at most <see cref="SampleSize"/>
    /// accounts, so one search never reads the whole table.
    /// </summary>
    private async Task ByAccountSampleAsync(DbConnection c, IReadOnlyList<SearchCriterion> criteria, int count, List<long> found)
    {
        var p = new DynamicParameters();
        string filters = Filters(criteria, "a.id", p);
        p.Add("pr", Tokens.NewRandomKey());
        p.Add("sample", SampleSize);
        if (await TakeAsync(c, $"SELECT a.id FROM (SELECT id, rkey FROM accounts WHERE rkey >= @pr ORDER BY rkey LIMIT @sample) a WHERE 1 = 1{filters} ORDER BY a.rkey", p, count, found))
        {
            long scanned = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM (SELECT id FROM accounts WHERE rkey >= @pr ORDER BY rkey LIMIT @sample) a", p);
            p.Add("rest", SampleSize - scanned);
            await TakeAsync(c, $"SELECT a.id FROM (SELECT id, rkey FROM accounts WHERE rkey < @pr ORDER BY rkey LIMIT @rest) a WHERE 1 = 1{filters} ORDER BY a.rkey", p, count, found);
        }
    }

    /// <summary>Adds up to the missing number of ids; false once there are enough.</summary>
    private static async Task<bool> TakeAsync(DbConnection c, string sql, DynamicParameters p, int count, List<long> found)
    {
        int missing = count - found.Count;
        if (missing <= 0)
            return false;
        p.Add("lim", missing);
        foreach (long id in await c.QueryAsync<long>(sql + " LIMIT @lim", p))
            found.Add(id);
        return found.Count < count;
    }

    /// <summary>One EXISTS per criterion on the (account, key) primary key; values travel as parameters.</summary>
    private string Filters(IReadOnlyList<SearchCriterion> criteria, string accountColumn, DynamicParameters p)
    {
        var sql = new StringBuilder();
        for (int i = 0; i < criteria.Count; i++)
        {
            SearchCriterion k = criteria[i];
            string name = "c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            p.Add(name + "k", k.Key);
            p.Add(name + "t", k.Text);
            string text = $"{m_db.Text(name + ".value")} {k.SqlOp} @{name}t";
            string test;
            if (k.Number is double n)
            {
                p.Add(name + "n", n);
                test = $"(({name}.num IS NOT NULL AND {name}.num {k.SqlOp} @{name}n) OR ({name}.num IS NULL AND {text}))";
            }
            else
            {
                test = text;
            }
            sql.Append($" AND EXISTS (SELECT 1 FROM custom_data {name} WHERE {name}.account_id = {accountColumn} AND {name}.key = @{name}k AND {test})");
        }
        return sql.ToString();
    }

    private static double RandomFraction() => RandomNumberGenerator.GetInt32(int.MaxValue) / (double)int.MaxValue;
}
