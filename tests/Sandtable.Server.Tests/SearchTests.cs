/*
 * Checks POST /v1/search: score ranges, numbers against texts, refused bodies, SQL text inside
 * values, and the limit per account. Each test starts its own TestServer on the store it is given
 * and signs up its accounts through the API, so no rows pass from one test to another. LadderAsync
 * and CoinsAsync fill that server and return the caller's token, which the search then carries.
 * The theory data methods repeat their cases for SQLite and PostgreSQL, since both must give the
 * same answers. Names are sorted before they are compared, so the tests demand no order from the
 * search.
 */
using System.Net;

namespace Sandtable.Server.Tests;

public sealed class SearchTests
{
    /// <summary>Opponents at the edges of the two match-making ranges, with PVE levels on both sides of 1.</summary>
    private static readonly (string Name, int Score, int Level)[] s_ladder =
    {
        ("under50", 49, 0), ("at50", 50, 1), ("low120", 120, 0), ("low120high", 120, 5), ("at250", 250, 1), ("over250", 251, 1),
        ("at1449", 1449, 9), ("at1450", 1450, 30), ("mid1600", 1600, 80), ("at1750", 1750, 1), ("over1750", 1751, 40),
    };

    /// <summary>
    /// Signs up the eleven ladder accounts, then the caller, and returns the caller's token. The
    /// caller's row lies in the same store as the others, so a search can find the caller too
    /// unless a criterion keeps it out.
    /// </summary>
    private static async Task<string> LadderAsync(TestServer server, string me, int myScore)
    {
        foreach (var (name, score, level) in s_ladder)
        {
            string token = await server.SignUpAsync(name);
            // Score and level are stored as text, so the range criteria pass only if the search
            // compares them as numbers: as texts, "50" <= "250" is false and at50 would drop out.
            await server.PutDataAsync(token, new { userName = name, rankScore = score.ToString(), level = level.ToString(), soldiers = "{\"list\":[]}" });
        }
        string mine = await server.SignUpAsync(me);
        // Level 1 lets the caller meet the criterion level <= 1. At score 100 it then fits the
        // whole low range, and the test can show that the name criterion is what excludes it.
        await server.PutDataAsync(mine, new { userName = me, rankScore = myScore.ToString(), level = "1" });
        return mine;
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_new_player_at_100_finds_only_low_level_accounts_from_50_to_250_and_never_itself(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string me = await LadderAsync(server, "myself", 100);
        // Both bounds are inclusive: at50 and at250 sit exactly on them with level 1, while
        // under50 and over250 miss by one point. low120 passes with level 0, and low120high has
        // the same score but fails on level 5.
        var criteria = new[] { ("rankScore", ">=", "50"), ("rankScore", "<=", "250"), ("userName", "!=", "myself"), ("level", "<=", "1") };
        var all = await server.SearchAsync(me, 50, criteria);
        Assert.Equal(new[] { "at250", "at50", "low120" }, all.Select(u => u["userName"]).Order());

        // One at a time, as the match window asks: always a match, and not always the same one.
        var seen = new HashSet<string>();
        // With three equally likely matches, 30 draws would all name the same account about once
        // in 7 * 10^13 runs, so the check for two different names below does not fail by chance.
        for (int i = 0; i < 30; i++)
        {
            var one = Assert.Single(await server.SearchAsync(me, 1, criteria));
            seen.Add(one["userName"]);
        }
        // The first argument is the allowed superset: a draw may miss one of the three names but
        // may not bring a fourth.
        Assert.Subset(new HashSet<string> { "at250", "at50", "low120" }, seen);
        Assert.True(seen.Count >= 2, "30 random picks out of three always gave the same account");
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_player_at_1600_finds_every_level_from_1450_to_1750(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string me = await LadderAsync(server, "myself", 1600);
        // Without a level criterion, levels 30, 80 and 1 all pass. at1449 and over1750 lie one
        // point outside the range and must stay out.
        var all = await server.SearchAsync(me, 50, ("rankScore", ">=", "1450"), ("rankScore", "<=", "1750"), ("userName", "!=", "myself"));
        Assert.Equal(new[] { "at1450", "at1750", "mid1600" }, all.Select(u => u["userName"]).Order());
        // The caller stands in that range too, and only the name criterion keeps it out.
        var withMe = await server.SearchAsync(me, 50, ("rankScore", ">=", "1450"), ("rankScore", "<=", "1750"));
        Assert.Contains(withMe, u => u["userName"] == "myself");
    }

    /// <summary>Accounts whose coins are numbers and one text, and the caller, who has none.</summary>
    private static async Task<string> CoinsAsync(TestServer server)
    {
        // The account name repeats the coin, so an expected list such as cn5, cn25 reads as the
        // coins that matched. The values cover a negative fraction, a text, and numbers whose
        // order as texts differs: "100" < "25" < "5".
        foreach (string coin in new[] { "5", "25", "100", "abc", "-3.5" })
        {
            string token = await server.SignUpAsync("cn" + coin);
            await server.PutDataAsync(token, new { coin, userName = "cn" + coin });
        }
        // The caller stores no coin at all and appears in none of the expected lists, not even for
        // "!=": a missing key matches no comparison.
        string me = await server.SignUpAsync("nocoin");
        await server.PutDataAsync(me, new { userName = "nocoin" });
        return me;
    }

    /// <summary>
    /// Cases of operator, value and the accounts that must match. The expected names stand in
    /// ordinal order, where "-" comes before digits and digits before letters, because the test
    /// sorts what it finds in that way; a new case must keep to this order.
    /// </summary>
    public static TheoryData<Store, string, string, string[]> Comparisons()
    {
        var data = new TheoryData<Store, string, string, string[]>();
        foreach (Store store in new[] { Store.Sqlite, Store.Postgres })
        {
            data.Add(store, "=", "25", new[] { "cn25" });
            // Stored "25" and sent "25.0" differ as texts but are equal as numbers.
            data.Add(store, "=", "25.0", new[] { "cn25" });
            data.Add(store, "!=", "25", new[] { "cn-3.5", "cn100", "cn5", "cnabc" });
            data.Add(store, "<", "25", new[] { "cn-3.5", "cn5" });
            data.Add(store, "<=", "25", new[] { "cn-3.5", "cn25", "cn5" });
            // 25 >= 100 is false as numbers (as texts "25" >= "100" would hold); the text "abc" compares as text.
            data.Add(store, ">=", "100", new[] { "cn100", "cnabc" });
            // cn5 must be missing here, although "5" > "25" holds for texts. cnabc is compared as
            // text, and a letter sorts after a digit.
            data.Add(store, ">", "25", new[] { "cn100", "cnabc" });
            // A value that is no number turns the whole comparison into one of texts. The stored
            // numbers begin with "-" or a digit and sort before "abc", and "abc" is not greater
            // than itself, so nothing matches.
            data.Add(store, ">", "abc", Array.Empty<string>());
            data.Add(store, "<", "abc", new[] { "cn-3.5", "cn100", "cn25", "cn5" });
            data.Add(store, "=", "abc", new[] { "cnabc" });
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Comparisons))]
    public async Task Numbers_compare_as_numbers_and_texts_as_texts(Store store, string op, string value, string[] expected)
    {
        await using var server = await TestServer.StartAsync(store);
        string me = await CoinsAsync(server);
        var found = await server.SearchAsync(me, 50, ("coin", op, value));
        Assert.Equal(expected, found.Select(u => u["userName"]).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The same rules with the value as a double, which goes out as a JSON number without quotes.
    /// The values -3 and 5.5 fall between stored coins: -3.5 is below -3, and 5 is below 5.5.
    /// </summary>
    public static TheoryData<Store, string, double, string[]> NumberComparisons()
    {
        var data = new TheoryData<Store, string, double, string[]>();
        foreach (Store store in new[] { Store.Sqlite, Store.Postgres })
        {
            data.Add(store, "=", 25, new[] { "cn25" });
            data.Add(store, "!=", 25, new[] { "cn-3.5", "cn100", "cn5", "cnabc" });
            data.Add(store, ">=", 100, new[] { "cn100", "cnabc" });
            data.Add(store, "<", -3, new[] { "cn-3.5" });
            data.Add(store, "<=", 5.5, new[] { "cn-3.5", "cn5" });
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(NumberComparisons))]
    public async Task A_value_sent_as_a_json_number_compares_as_that_number(Store store, string op, double value, string[] expected)
    {
        await using var server = await TestServer.StartAsync(store);
        string me = await CoinsAsync(server);
        // The criteria given to SearchAsync in these tests carry their values as strings, so this
        // body is built by hand to keep the value a JSON number.
        HttpResponseMessage found = await server.SendAsync(HttpMethod.Post, "/v1/search", me,
            new { criteria = new[] { new { key = "coin", op, value } }, count = 50 });
        Assert.Equal(HttpStatusCode.OK, found.StatusCode);
        var names = (await TestServer.Json(found)).GetProperty("users").EnumerateArray()
            .Select(u => u.GetProperty("userName").GetString()!).Order(StringComparer.Ordinal);
        Assert.Equal(expected, names);
    }

    /// <summary>
    /// Bodies that must be answered with 400. They are raw JSON text because several shapes, such
    /// as a null criterion or a number too large for a double, are awkward or impossible to write
    /// as a C# object. Each body has a single fault, so a case cannot pass because of another one.
    /// </summary>
    public static TheoryData<Store, string> RefusedSearches()
    {
        var data = new TheoryData<Store, string>();
        foreach (Store store in new[] { Store.Sqlite, Store.Postgres })
        {
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore\",\"op\":\"LIKE\",\"value\":\"1\"}],\"count\":1}");
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore\",\"op\":\"==\",\"value\":\"1\"}],\"count\":1}");
            // The key carries SQL text. It has to be refused as an unknown key, not answered with
            // an empty list.
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore) OR 1=1 --\",\"op\":\"=\",\"value\":\"1\"}],\"count\":1}");
            data.Add(store, "{\"criteria\":[{\"key\":\"password_hash\",\"op\":\"=\",\"value\":\"1\"}],\"count\":1}");
            // Saved on the device, never part of the cloud copy.
            data.Add(store, "{\"criteria\":[{\"key\":\"cnLoginID\",\"op\":\"=\",\"value\":\"1\"}],\"count\":1}");
            // Here the value is absent, while a later case sends it as an explicit null; both are
            // refused.
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore\",\"op\":\"=\"}],\"count\":1}");
            data.Add(store, "{\"criteria\":[null],\"count\":1}");
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore\",\"op\":\"=\",\"value\":null}],\"count\":1}");
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore\",\"op\":\"=\",\"value\":true}],\"count\":1}");
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore\",\"op\":\"=\",\"value\":{\"n\":1}}],\"count\":1}");
            // 1e999 is valid JSON syntax but lies beyond the range of a double, which ends near
            // 1.8e308.
            data.Add(store, "{\"criteria\":[{\"key\":\"rankScore\",\"op\":\"=\",\"value\":1e999}],\"count\":1}");
            // 0 and 51 lie just outside the accepted counts; other tests here search with 1 and
            // with 50.
            data.Add(store, "{\"criteria\":[],\"count\":0}");
            data.Add(store, "{\"criteria\":[],\"count\":51}");
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(RefusedSearches))]
    public async Task A_bad_operator_key_or_count_is_refused(Store store, string body)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.SignUpAsync("lang");
        var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/search", token, content), HttpStatusCode.BadRequest);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task An_injection_in_a_value_is_only_a_value(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.SignUpAsync("lang");
        await server.PutDataAsync(token, new { userName = "lang", rankScore = "100" });
        // Were the value pasted into the SQL, the OR would be true for each row and lang would be
        // found. As a plain value it is a text that differs from "100", so the list is empty.
        Assert.Empty(await server.SearchAsync(token, 10, ("rankScore", "=", "1' OR '1'='1")));
        Assert.Empty(await server.SearchAsync(token, 10, ("userName", "=", "x'); DELETE FROM accounts; --")));
        // Finding lang again shows that the DELETE in the value before did not run; reading the
        // data back shows that the stored score is unchanged as well.
        Assert.Single(await server.SearchAsync(token, 10, ("userName", "=", "lang")));
        Assert.Equal("100", (await server.MyDataAsync(token))["rankScore"]);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Search_needs_a_session_and_is_rate_limited_per_account(Store store)
    {
        // Two permits keep the test short: two searches use up the allowance and the third is
        // refused.
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:SearchPermits"] = "2" });
        // Without a token the answer is 401. This request belongs to no account, so it takes
        // nothing from the two permits counted below.
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/search", null, new { criteria = Array.Empty<object>(), count = 1 }), HttpStatusCode.Unauthorized);
        string token = await server.SignUpAsync("lang");
        string other = await server.SignUpAsync("feng");
        await server.SearchAsync(token, 1);
        await server.SearchAsync(token, 1);
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/search", token, new { criteria = Array.Empty<object>(), count = 1 }), HttpStatusCode.TooManyRequests);
        // Signing in again brings no fresh allowance: the limit counts the account, not the token.
        string again = await server.SignInAsync("lang");
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/search", again, new { criteria = Array.Empty<object>(), count = 1 }), HttpStatusCode.TooManyRequests);
        // The second account still gets its answer while the first is held, so the permits are not
        // shared between accounts.
        await server.SearchAsync(other, 1);
        // Moving the test clock on by ten seconds is enough for the first account to search again,
        // without a real wait.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        await server.SearchAsync(again, 1);
    }
}
