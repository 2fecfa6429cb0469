/*
 * Checks ranking, paging and refusals of the leaderboards over HTTP, on both databases.
 * PlayerAsync makes an account with a readable name in its data, and ReportAsync posts a score and
 * returns the value and position from the answer, so a test can check the rank right after each
 * report. Board "1" is used throughout, and a second board is named in the settings where the test
 * needs one. Reading needs no token, while reporting does. Order in time comes from server.Clock,
 * which the tie test advances by hand.
 */
using System.Net;

namespace Sandtable.Server.Tests;

public sealed class LeaderboardTests
{
    /// <summary>
    /// Stores the name in upper case, so that "ANNA" in a row can only have come from the player's
    /// data and not from the account name. The profile id is read from /v1/me, as the sign-up
    /// helper returns just the token.
    /// </summary>
    private static async Task<(string Token, string ProfileId)> PlayerAsync(TestServer server, string name)
    {
        string token = await server.SignUpAsync(name);
        await server.PutDataAsync(token, new { name = name.ToUpperInvariant() });
        var me = await TestServer.Json(await server.SendAsync(HttpMethod.Get, "/v1/me", token));
        return (token, me.GetProperty("profileId").GetString()!);
    }

    /// <summary>
    /// Insists on 200, so it suits only reports that should succeed; tests of refusals call
    /// SendAsync themselves.
    /// </summary>
    private static async Task<(long Value, int Position)> ReportAsync(TestServer server, string token, string board, long value)
    {
        HttpResponseMessage reported = await server.SendAsync(HttpMethod.Post, $"/v1/leaderboards/{board}/scores", token, new { value });
        Assert.Equal(HttpStatusCode.OK, reported.StatusCode);
        var body = await TestServer.Json(reported);
        return (body.GetProperty("value").GetInt64(), body.GetProperty("position").GetInt32());
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_board_of_three_scores_gives_three_rows_in_positions_1_to_3(Store store)
    {
        // The space after the comma is deliberate input: the second board must still be found as
        // "other".
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:LeaderboardIds"] = "1, other" });
        var a = await PlayerAsync(server, "anna");
        var b = await PlayerAsync(server, "bob");
        var c = await PlayerAsync(server, "chen");
        await ReportAsync(server, a.Token, "1", 300);
        await ReportAsync(server, b.Token, "1", 100);
        // The board holds 300 and 100 at this point, so 200 goes in between them and the answer
        // must already say second.
        Assert.Equal((200, 2), await ReportAsync(server, c.Token, "1", 200));
        // Anna's 5 on the other board must not replace her 300 on this one.
        await ReportAsync(server, a.Token, "other", 5);

        var page = await TestServer.Json(await server.Client.GetAsync("/v1/leaderboards/1?from=1&to=50"));
        var rows = page.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(new long[] { 300, 200, 100 }, rows.Select(r => r.GetProperty("value").GetInt64()));
        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.GetProperty("position").GetInt32()));
        Assert.Equal(new[] { "ANNA", "CHEN", "BOB" }, rows.Select(r => r.GetProperty("customData").GetProperty("name").GetString()));
        Assert.Equal(new[] { a.ProfileId, c.ProfileId, b.ProfileId }, rows.Select(r => r.GetProperty("profileId").GetString()));

        // Both ends of the range are included, so 2 to 2 gives one row, and its position counts
        // from the top of the board and not of the page.
        var second = await TestServer.Json(await server.Client.GetAsync("/v1/leaderboards/1?from=2&to=2"));
        Assert.Equal(2, Assert.Single(second.GetProperty("entries").EnumerateArray()).GetProperty("position").GetInt32());

        var own = await TestServer.Json(await server.Client.GetAsync($"/v1/leaderboards/1/scores/{b.ProfileId}"));
        Assert.Equal(100, own.GetProperty("value").GetInt64());
        Assert.Equal(3, own.GetProperty("position").GetInt32());
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_report_replaces_the_score_and_equal_scores_rank_by_who_got_there_first(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        var a = await PlayerAsync(server, "anna");
        var b = await PlayerAsync(server, "bob");
        await ReportAsync(server, a.Token, "1", 500);
        // Moves the clock so that each score has its own time; with equal times the tie below
        // would not be settled by who came first.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await ReportAsync(server, b.Token, "1", 400);
        // The lower 300 takes the place of 500, so the board keeps the latest report and not the
        // best. Bob's 400 now leads, which puts Anna second.
        Assert.Equal((300, 2), await ReportAsync(server, a.Token, "1", 300));
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        // Anna reaches 400 after Bo did: Bo stays first.
        Assert.Equal((400, 2), await ReportAsync(server, a.Token, "1", 400));
        // Reporting the same value again keeps the time it was reached.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((400, 1), await ReportAsync(server, b.Token, "1", 400));
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Reports_at_the_same_time_leave_every_position_right(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        var players = new List<(string Token, string ProfileId)>();
        for (int i = 0; i < 5; i++)
            players.Add(await PlayerAsync(server, "racer" + i));
        // Every player reports four values at once; the last one each sends is the one that counts.
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            // These three race each other with 1000 to 1002, and which lands last is open. They
            // must all be answered before the next report is sent, or one of them could overwrite
            // the value that counts.
            await Task.WhenAll(Enumerable.Range(0, 3).Select(k => ReportAsync(server, p.Token, "1", 1000 + k)));
            await ReportAsync(server, p.Token, "1", 100 * (i + 1));
        })));
        for (int i = 0; i < 5; i++)
        {
            // Read only after all reports are in, as positions shift during the race. Player 0
            // ends with 100 in place 5 and player 4 with 500 in place 1, hence 5 - i.
            var own = await TestServer.Json(await server.Client.GetAsync($"/v1/leaderboards/1/scores/{players[i].ProfileId}"));
            Assert.Equal(100 * (i + 1), own.GetProperty("value").GetInt64());
            Assert.Equal(5 - i, own.GetProperty("position").GetInt32());
        }
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Missing_scores_bad_ranges_and_anonymous_reports_are_refused(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        var a = await PlayerAsync(server, "anna");
        // Anna has an account but no score, and "nobody" is no profile at all; both get 404.
        await TestServer.AssertProblem(await server.Client.GetAsync($"/v1/leaderboards/1/scores/{a.ProfileId}"), HttpStatusCode.NotFound);
        await TestServer.AssertProblem(await server.Client.GetAsync("/v1/leaderboards/1/scores/nobody"), HttpStatusCode.NotFound);
        // The four ranges each break another rule: a start below 1, an end before the start, 101
        // rows at once, and an end past 10000. The last asks for just 12 rows, so it is refused
        // for its depth and not its size.
        await TestServer.AssertProblem(await server.Client.GetAsync("/v1/leaderboards/1?from=0&to=5"), HttpStatusCode.BadRequest);
        await TestServer.AssertProblem(await server.Client.GetAsync("/v1/leaderboards/1?from=5&to=4"), HttpStatusCode.BadRequest);
        await TestServer.AssertProblem(await server.Client.GetAsync("/v1/leaderboards/1?from=1&to=101"), HttpStatusCode.BadRequest);
        await TestServer.AssertProblem(await server.Client.GetAsync("/v1/leaderboards/1?from=9990&to=10001"), HttpStatusCode.BadRequest);
        // An id with characters that are not allowed gets 400, while "mine" below is well formed
        // but not on the list and gets 404.
        await TestServer.AssertProblem(await server.Client.GetAsync("/v1/leaderboards/x'--?from=1&to=5"), HttpStatusCode.BadRequest);
        // Only the boards the settings name exist: one account cannot open boards of its own.
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/leaderboards/mine/scores", a.Token, new { value = 5 }), HttpStatusCode.NotFound);
        await TestServer.AssertProblem(await server.Client.GetAsync("/v1/leaderboards/mine"), HttpStatusCode.NotFound);
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/leaderboards/1/scores", null, new { value = 5 }), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/leaderboards/1/scores", a.Token, new { value = "five" }), HttpStatusCode.BadRequest);
        // Asks without a range, so the defaults apply. The empty list also shows that none of the
        // refused reports left a row.
        var empty = await TestServer.Json(await server.Client.GetAsync("/v1/leaderboards/1"));
        Assert.Empty(empty.GetProperty("entries").EnumerateArray());
    }
}
