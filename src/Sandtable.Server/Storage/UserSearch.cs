using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Sandtable.Contracts;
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
        using Database.Timing timing = m_db.Time("search");
        await using DbConnection c = await m_db.OpenAsync(ct);
        var found = new List<long>(count);
        // Most selective first: a number equality, a text equality (a user name), a number range;
        // with none of those, a bounded random sample of accounts.
        var numberDriver = PickNumberDriver(criteria);
        SearchCriterion? textDriver = criteria.FirstOrDefault(static k => k.Op == "=" && k.Value.Number == null && k.Value.Text.Length <= CustomValue.ShortLimit);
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
    }

    /// <summary>The key whose number bounds narrow the search most: an equality, else two bounds, else one.</summary>
    private static (string Key, NumberRange Range)? PickNumberDriver(IReadOnlyList<SearchCriterion> criteria)
    {
        (string Key, NumberRange Range, int Score)? best = null;
        foreach (string key in criteria.Where(static k => SqlOperators.IsRange(k) && k.Value.Number != null).Select(static k => k.Key).Distinct(StringComparer.Ordinal))
        {
            var range = new NumberRange(double.NegativeInfinity, true, double.PositiveInfinity, true);
            bool low = false, high = false;
            foreach (SearchCriterion k in criteria)
            {
                if (k.Key != key || !SqlOperators.IsRange(k) || k.Value.Number is not double n)
                    continue;
                if (k.Op is "=" or ">" or ">=")
                {
                    bool included = k.Op != ">";
                    if (n > range.Low || (n == range.Low && !included))
                        range = range with { Low = n, LowIncluded = included };
                    low = true;
                }
                if (k.Op is "=" or "<" or "<=")
                {
                    bool included = k.Op != "<";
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
        p.Add("pr", Tokens.NewRandomKey());
        p.Add("frac", RandomFraction());
        p.Add("lo", range.Low);
        p.Add("hi", range.High);
        string low = double.IsNegativeInfinity(range.Low) ? "" : range.LowIncluded ? " AND d.num >= @lo" : " AND d.num > @lo";
        string high = double.IsPositiveInfinity(range.High) ? "" : range.HighIncluded ? " AND d.num <= @hi" : " AND d.num < @hi";
        string select = $"SELECT d.account_id FROM custom_data d WHERE d.key = @dk{filters}";
        // A random start inside the occupied part of the range, moved onto the first value at or after
        // it; from there forward, wrapping round to the start. A value is picked as often as the gap
        // below it is wide; the lowest one counts a gap of 1 (a score point), or it would never start
        // the run. All in one statement: one round trip.
        string occupied = $"SELECT d.num FROM custom_data d WHERE d.key = @dk AND d.num IS NOT NULL{low}{high} ORDER BY d.num";
        string with = $"""
            WITH ends AS (SELECT ({occupied} LIMIT 1) AS lo, ({occupied} DESC LIMIT 1) AS hi),
            pivot AS (SELECT (SELECT d.num FROM custom_data d WHERE d.key = @dk AND d.num >= (SELECT lo - 1 + (hi - lo + 1) * @frac FROM ends){high} ORDER BY d.num LIMIT 1) AS pv)
            """;
        string pv = "(SELECT pv FROM pivot)";
        if (m_db.Kind == DbKind.Sqlite)
        {
            // SQLite prepares every statement anew: two small ones cost less than one large one.
            p.Add("pv", await c.ExecuteScalarAsync<double?>(with + " SELECT pv FROM pivot", p));
            pv = "@pv";
            with = "";
        }
        await TakeAsync(c, with, new[]
        {
            $"{select} AND d.num = {pv} AND d.rkey >= @pr ORDER BY d.rkey",
            $"{select} AND d.num > {pv}{high} ORDER BY d.num, d.rkey",
            $"{select} AND d.num < {pv} AND d.num IS NOT NULL{low} ORDER BY d.num, d.rkey",
            $"{select} AND d.num = {pv} AND d.rkey < @pr ORDER BY d.rkey",
            // Stored texts that are not numbers compare with the criterion's text (the filters say how); they are rare.
            $"{select} AND d.num IS NULL ORDER BY d.rkey",
        }, p, count, found);
    }

    private async Task ByTextEqualityAsync(DbConnection c, IReadOnlyList<SearchCriterion> criteria, SearchCriterion driver, int count, List<long> found)
    {
        var p = new DynamicParameters();
        string filters = Filters(criteria, "d.account_id", p);
        p.Add("dk", driver.Key);
        p.Add("dv", driver.Value.Text);
        p.Add("pr", Tokens.NewRandomKey());
        string select = $"SELECT d.account_id FROM custom_data d WHERE d.key = @dk AND d.short_value = @dv{filters}";
        await TakeAsync(c, "", new[] { $"{select} AND d.rkey >= @pr ORDER BY d.rkey", $"{select} AND d.rkey < @pr ORDER BY d.rkey" }, p, count, found);
    }

    /// <summary>
    /// Criteria that no index narrows are checked over a random run of at most <see cref="SampleSize"/>
    /// accounts on either side of a random start, so one search never reads the whole table.
    /// </summary>
    private async Task ByAccountSampleAsync(DbConnection c, IReadOnlyList<SearchCriterion> criteria, int count, List<long> found)
    {
        var p = new DynamicParameters();
        string filters = Filters(criteria, "a.id", p);
        p.Add("pr", Tokens.NewRandomKey());
        p.Add("sample", SampleSize);
        await TakeAsync(c, "", new[]
        {
            $"SELECT a.id AS account_id FROM (SELECT id, rkey FROM accounts WHERE rkey >= @pr AND banned_at IS NULL ORDER BY rkey LIMIT @sample) a WHERE 1 = 1{filters} ORDER BY a.rkey",
            $"SELECT a.id AS account_id FROM (SELECT id, rkey FROM accounts WHERE rkey < @pr AND banned_at IS NULL ORDER BY rkey LIMIT @sample) a WHERE 1 = 1{filters} ORDER BY a.rkey",
        }, p, count, found);
    }

    /// <summary>
    /// The parts in order, each limited, until enough rows came. PostgreSQL gets them as one UNION ALL
    /// under an outer limit (one round trip; it stops reading parts once the limit is met); SQLite,
    /// in process, one small statement after the other.
    /// </summary>
    private async Task TakeAsync(DbConnection c, string with, string[] parts, DynamicParameters p, int count, List<long> found)
    {
        if (m_db.Kind == DbKind.Sqlite)
        {
            foreach (string part in parts)
            {
                p.Add("lim", count - found.Count);
                foreach (long id in await c.QueryAsync<long>(part + " LIMIT @lim", p))
                    found.Add(id);
                if (found.Count >= count)
                    return;
            }
            return;
        }
        p.Add("lim", count);
        var sql = new StringBuilder(with).Append(" SELECT account_id FROM (");
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0)
                sql.Append(" UNION ALL ");
            sql.Append(System.Globalization.CultureInfo.InvariantCulture, $"SELECT p{i}.account_id FROM ({parts[i]} LIMIT @lim) p{i}");
        }
        sql.Append(") u LIMIT @lim");
        foreach (long id in await c.QueryAsync<long>(sql.ToString(), p))
        {
            if (!found.Contains(id))
                found.Add(id);
        }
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
            string op = SqlOperators.Of(k);
            p.Add(name + "t", k.Value.Text);
            string text = $"{m_db.Text(name + ".value")} {op} @{name}t";
            string test;
            if (k.Value.Number is double n)
            {
                p.Add(name + "n", n);
                test = $"(({name}.num IS NOT NULL AND {name}.num {op} @{name}n) OR ({name}.num IS NULL AND {text}))";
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
