/*
 * Follows accounts through deletion, export, logout, bans and the expiry sweep, against a test
 * server on SQLite or Postgres. PlayerAsync creates an account with known data, ReportAsync gives
 * it scores, and AssertBoardAsync checks the ranking both as a page and through single lookups.
 * Most steps go over HTTP as a client would. Bans, late writes and the sweep call the server's own
 * services, because those tests need a result or a moment that a request cannot give them.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Tests;

/// <summary>Deleting, exporting, logging out, banning, and the sweep of what expired.</summary>
public sealed class AccountLifecycleTests
{
    /// <summary>
    /// Keeps the first session's token and the public profile id together, since requests need the
    /// one and board lookups the other.
    /// </summary>
    private sealed record Player(string Name, string Token, string ProfileId);

    /// <summary>
    /// Uploads coin = 7 as a marker that the export and unban tests look for later. The profile id
    /// is read back from /v1/me.
    /// </summary>
    private static async Task<Player> PlayerAsync(TestServer server, string name)
    {
        string token = await server.SignUpAsync(name);
        await server.PutDataAsync(token, new Dictionary<string, string> { ["userName"] = name, ["coin"] = "7" });
        var me = await TestServer.Json(await server.SendAsync(HttpMethod.Get, "/v1/me", token));
        return new Player(name, token, me.GetProperty("profileId").GetString()!);
    }

    /// <summary>
    /// Insists on 200, so a score that was refused fails here and not later as a puzzling board
    /// order.
    /// </summary>
    private static async Task ReportAsync(TestServer server, Player player, long value, string board = "1") =>
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Post, $"/v1/leaderboards/{board}/scores", player.Token, new { value })).StatusCode);

    /// <summary>The page's names in order, with each one's position as its own-score lookup tells it.</summary>
    private static async Task<List<(string ProfileId, int PagePosition, int OwnPosition)>> BoardAsync(TestServer server)
    {
        // Reads the first 50 places, then looks up each row's owner separately. The two answers
        // can disagree if the counts behind single lookups drift from the stored scores.
        var page = await TestServer.Json(await server.Client.GetAsync("/v1/leaderboards/1?from=1&to=50"));
        var rows = new List<(string, int, int)>();
        foreach (var entry in page.GetProperty("entries").EnumerateArray())
        {
            string id = entry.GetProperty("profileId").GetString()!;
            var own = await TestServer.Json(await server.Client.GetAsync($"/v1/leaderboards/1/scores/{id}"));
            rows.Add((id, entry.GetProperty("position").GetInt32(), own.GetProperty("position").GetInt32()));
        }
        return rows;
    }

    /// <summary>
    /// Both kinds of position must run 1, 2, 3 and so on without gaps, in the order the players are
    /// given. A leftover score would push later players one place down.
    /// </summary>
    private static async Task AssertBoardAsync(TestServer server, params Player[] inOrder)
    {
        var board = await BoardAsync(server);
        Assert.Equal(inOrder.Select(p => p.ProfileId), board.Select(r => r.ProfileId));
        Assert.Equal(Enumerable.Range(1, inOrder.Length), board.Select(r => r.PagePosition));
        Assert.Equal(Enumerable.Range(1, inOrder.Length), board.Select(r => r.OwnPosition));
    }

    /// <summary>
    /// Counts exact matches on the uploaded userName; the caller's token only authorises the
    /// search.
    /// </summary>
    private static async Task<int> FoundByNameAsync(TestServer server, string token, string name) =>
        (await server.SearchAsync(token, 5, ("userName", "=", name))).Count;

    /// <summary>
    /// SkippableTheory lets a case be reported as skipped at run time instead of failed.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Deleting_an_account_removes_all_of_it_and_keeps_everyone_elses_position_exact(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        Player anna = await PlayerAsync(server, "anna"), bob = await PlayerAsync(server, "bob"), chen = await PlayerAsync(server, "chen"), dan = await PlayerAsync(server, "dan");
        await ReportAsync(server, anna, 300);
        await ReportAsync(server, bob, 200);
        // A score on a second board shows that deletion reaches beyond the board checked by
        // AssertBoardAsync.
        await ReportAsync(server, bob, 9, board: "other");
        // Level with bob but later: behind him until he goes.
        await ReportAsync(server, chen, 200);
        await ReportAsync(server, dan, 100);
        // A second session for bob, so that deleting through one token must also end the other.
        string second = await server.SignInAsync("bob");

        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Delete, "/v1/me", bob.Token)).StatusCode);

        // Chen, tied with bob at 200, moves from third to second, and dan from fourth to third.
        await AssertBoardAsync(server, anna, chen, dan);
        foreach (string token in new[] { bob.Token, second })
            await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", token), HttpStatusCode.Unauthorized);
        // The right password now gets the plain 401 of a failed sign-in, not an answer that the
        // account once existed.
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "bob", password = "password-1" }), HttpStatusCode.Unauthorized);
        Assert.Equal(0, await FoundByNameAsync(server, anna.Token, "bob"));
        await TestServer.AssertProblem(await server.Client.GetAsync($"/v1/leaderboards/other/scores/{bob.ProfileId}"), HttpStatusCode.NotFound);

        // The name is free again, and the counts behind the positions took the old score off.
        Player newBob = await PlayerAsync(server, "bob");
        // 250 falls between anna's 300 and chen's 200, so chen must be third. If the deleted 200
        // were still counted, chen's own lookup could come out one too low.
        await ReportAsync(server, newBob, 250);
        await AssertBoardAsync(server, anna, newBob, chen, dan);
    }

    /// <summary>
    /// Bob's higher score is there to make anna's exported position 2, so a position fixed at 1
    /// would be noticed.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task The_export_holds_the_account_its_data_scores_and_sessions_but_no_secret(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        Player anna = await PlayerAsync(server, "anna");
        Player bob = await PlayerAsync(server, "bob");
        string other = await server.SignInAsync("anna");
        await ReportAsync(server, bob, 500);
        await ReportAsync(server, anna, 300);
        await ReportAsync(server, anna, 4, board: "weekly");

        HttpResponseMessage answer = await server.SendAsync(HttpMethod.Get, "/v1/me/export", anna.Token);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The raw text is kept beside the parsed form so the search for secrets covers field names
        // and nested values too.
        string text = await answer.Content.ReadAsStringAsync();
        var export = await TestServer.Json(answer);
        var account = export.GetProperty("account");
        Assert.Equal(anna.ProfileId, account.GetProperty("profileId").GetString());
        Assert.Equal("anna", account.GetProperty("userName").GetString());
        Assert.True(account.GetProperty("hasPassword").GetBoolean());
        Assert.Equal("7", export.GetProperty("customData").GetProperty("coin").GetString());
        var scores = export.GetProperty("scores").EnumerateArray().ToDictionary(s => s.GetProperty("boardId").GetString()!);
        // Positions are worked out per board: 300 is behind bob's 500 on board 1, while 4 stands
        // alone on the weekly board.
        Assert.Equal((300, 2), (scores["1"].GetProperty("value").GetInt64(), scores["1"].GetProperty("position").GetInt32()));
        Assert.Equal((4, 1), (scores["weekly"].GetProperty("value").GetInt64(), scores["weekly"].GetProperty("position").GetInt32()));
        var sessions = export.GetProperty("sessions").EnumerateArray().ToList();
        Assert.Equal(2, sessions.Count);
        // Anna has two sessions, from sign-up and sign-in, and only the one that asked for the
        // export is marked current.
        Assert.Single(sessions, s => s.GetProperty("current").GetBoolean());
        // Covers both tokens, their stored hashes, the password and the name of the hashing
        // scheme, which would give away an exported password hash. Case is ignored so a hash
        // written in other letter case is caught as well.
        foreach (string secret in new[] { anna.Token, other, Tokens.HashOf(anna.Token), Tokens.HashOf(other), "pbkdf2", "password-1" })
            Assert.DoesNotContain(secret, text, StringComparison.OrdinalIgnoreCase);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Logout_ends_this_session_and_logout_everywhere_ends_them_all(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        Player anna = await PlayerAsync(server, "anna");
        Player bob = await PlayerAsync(server, "bob");
        // With the sign-up session this makes three: one to log out alone, one to call
        // logout-everywhere, and one that must end without being used.
        string laptop = await server.SignInAsync("anna"), phone = await server.SignInAsync("anna");

        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Post, "/v1/me/logout", anna.Token)).StatusCode);
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", anna.Token), HttpStatusCode.Unauthorized);
        // Logging out needs a live session, so repeating it with the ended token gives 401 and not
        // a second 204.
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/me/logout", anna.Token), HttpStatusCode.Unauthorized);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", laptop)).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Post, "/v1/me/logout-everywhere", laptop)).StatusCode);
        foreach (string token in new[] { laptop, phone })
            await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", token), HttpStatusCode.Unauthorized);
        // Someone else's sessions are not touched.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", bob.Token)).StatusCode);
        // Logout everywhere ends sessions, not the account: a new sign-in works at once.
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", await server.SignInAsync("anna"))).StatusCode);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_ban_shuts_the_account_out_of_sign_in_search_and_boards_and_an_unban_brings_it_back_as_it_was(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        Player anna = await PlayerAsync(server, "anna"), bob = await PlayerAsync(server, "bob"), chen = await PlayerAsync(server, "chen");
        await ReportAsync(server, anna, 300);
        await ReportAsync(server, bob, 200);
        await ReportAsync(server, chen, 100);
        var accounts = server.Services.GetRequiredService<AccountStore>();

        // The outcome tells a real change from a repeat and from an unknown id, so banning twice
        // does no harm but is reported as Unchanged.
        Assert.Equal(BanOutcome.Changed, await accounts.SetBannedAsync(bob.ProfileId, true, CancellationToken.None));
        Assert.Equal(BanOutcome.Unchanged, await accounts.SetBannedAsync(bob.ProfileId, true, CancellationToken.None));
        Assert.Equal(BanOutcome.NoSuchAccount, await accounts.SetBannedAsync("0000", true, CancellationToken.None));

        // The ban also cuts off a session opened before it; the right password then gets 403,
        // unlike the 401 of a wrong one.
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", bob.Token), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "bob", password = "password-1" }), HttpStatusCode.Forbidden);
        // A wrong password still says only that: a ban is not told to whoever guesses names.
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "bob", password = "password-2" }), HttpStatusCode.Unauthorized);
        Assert.Equal(0, await FoundByNameAsync(server, anna.Token, "bob"));
        // Searches without a filter as well, since hiding bob only from searches by name would
        // still list him here.
        Assert.DoesNotContain(await server.SearchAsync(anna.Token, 50), u => u.GetValueOrDefault("userName") == "bob");
        // Chen moves up from third to second while bob is hidden, so the ban must correct the
        // position counts as well as the page.
        await AssertBoardAsync(server, anna, chen);
        await TestServer.AssertProblem(await server.Client.GetAsync($"/v1/leaderboards/1/scores/{bob.ProfileId}"), HttpStatusCode.NotFound);

        // The coin value and the score of 200 must return without being sent again, which shows
        // that a ban hides data and does not delete it.
        Assert.Equal(BanOutcome.Changed, await accounts.SetBannedAsync(bob.ProfileId, false, CancellationToken.None));
        string token = await server.SignInAsync("bob");
        Assert.Equal("7", (await server.MyDataAsync(token))["coin"]);
        Assert.Equal(1, await FoundByNameAsync(server, anna.Token, "bob"));
        await AssertBoardAsync(server, anna, bob, chen);
    }

    /// <summary>
    /// Covers a request that passed its session check just before the account was deleted or
    /// banned. The stores must check the account again when they write, because the row held by the
    /// request is out of date.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite, true)]
    [InlineData(Store.Sqlite, false)]
    [InlineData(Store.Postgres, true)]
    [InlineData(Store.Postgres, false)]
    public async Task An_upload_or_score_that_arrives_after_a_deletion_or_ban_stores_nothing(Store store, bool delete)
    {
        await using var server = await TestServer.StartAsync(store);
        Player bob = await PlayerAsync(server, "bob");
        var accounts = server.Services.GetRequiredService<AccountStore>();
        // The upload's session was checked before the account went: it holds the row from then.
        AccountRow row = (await accounts.FindByNameAsync("bob", CancellationToken.None))!;
        if (delete)
            await accounts.DeleteAsync(row.id, CancellationToken.None);
        else
            Assert.Equal(BanOutcome.Changed, await accounts.SetBannedAsync(bob.ProfileId, true, CancellationToken.None));

        var data = server.Services.GetRequiredService<CustomDataStore>();
        // Passes the stale row on purpose. Storing 999 here would bring data back for a deleted
        // account or change that of a banned one.
        var (outcome, _) = await data.UploadAsync(row, new Dictionary<string, string> { ["coin"] = "999" }, 32 * 1024, 64, CancellationToken.None);

        Assert.Equal(UploadOutcome.AccountGone, outcome);
        // Reads come back empty in both cases: after deletion the data is gone, and under a ban it
        // is only hidden.
        Assert.Empty(await data.ReadAsync(row.id, CancellationToken.None));
        var boards = server.Services.GetRequiredService<LeaderboardStore>();
        // Null means the score was not taken; the lookup after it confirms that nothing was
        // stored.
        Assert.Null(await boards.ReportAsync("1", row.id, 50, CancellationToken.None));
        Assert.Null(await boards.ScoreOfAsync("1", row.id, CancellationToken.None));
        // Only a ban can be undone. Once it is lifted, the original 7 shows that the late 999 was
        // refused and that the old data was kept.
        if (!delete)
        {
            await accounts.SetBannedAsync(bob.ProfileId, false, CancellationToken.None);
            Assert.Equal("7", (await data.ReadAsync(row.id, CancellationToken.None))["coin"]);
        }
    }

    /// <summary>
    /// The command works on the database file while the server has it open, so the server must
    /// notice the change without a restart.
    /// </summary>
    [Fact]
    public async Task The_ban_command_bans_an_account_of_a_running_server_and_says_when_there_is_none()
    {
        await using var server = await TestServer.StartAsync(Store.Sqlite);
        Player bob = await PlayerAsync(server, "bob");
        string database = Path.Combine(server.Folder, "online.db");
        // The command gets a working folder of its own, apart from the server's, and it is removed
        // even if an assertion fails.
        string work = Directory.CreateTempSubdirectory("sandtable-cli-").FullName;
        try
        {
            ServerCli.Outcome ban = await ServerCli.RunAsync(work, null, "ban", bob.ProfileId, "--database", database);
            Assert.Equal(0, ban.ExitCode);
            Assert.Contains("banned", ban.Output);
            // 403 and not 401 shows that the running server sees the ban itself, as the password
            // is right.
            await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "bob", password = "password-1" }), HttpStatusCode.Forbidden);

            // Exit code 1 means a well-formed id with no account behind it; 2, on the next line,
            // means the id itself is malformed.
            Assert.Equal(1, (await ServerCli.RunAsync(work, null, "ban", "00ff00ff", "--database", database)).ExitCode);
            Assert.Equal(2, (await ServerCli.RunAsync(work, null, "ban", "not/an/id", "--database", database)).ExitCode);
            Assert.Equal(0, (await ServerCli.RunAsync(work, null, "unban", bob.ProfileId, "--database", database)).ExitCode);
            // The sign-in goes through the running server, so it confirms the unban from the
            // outside.
            await server.SignInAsync("bob");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// With a 60 s lifetime, the first session is made at 0 s and ends at 60, the second is made at
    /// 30 s and ends at 90. The sweep runs at 70 s, so it removes exactly one and counts one as
    /// live.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task The_sweep_removes_expired_sessions_and_ended_limit_windows_and_counts_the_live_sessions(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:TokenLifetimeSeconds"] = "60" });
        string old = await server.SignUpAsync("anna");
        // Time moves only through the server's test clock, so the expiry is exact and the test
        // does not wait.
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        string fresh = await server.SignInAsync("anna");
        server.Clock.Advance(TimeSpan.FromSeconds(40));

        SweepResult swept = await server.Services.GetRequiredService<Sweep>().RunOnceAsync(CancellationToken.None);

        Assert.Equal(1, swept.Sessions);
        Assert.Equal(1, swept.LiveSessions);
        // Only a lower bound is checked, as the number of limit windows depends on which requests
        // were counted.
        Assert.True(swept.Windows >= 1, "the sign-ins' limit window ended 60 s ago and should have gone");
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", old), HttpStatusCode.Unauthorized);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", fresh)).StatusCode);
        // A second sweep at the same moment finds nothing left, so the first one really deleted
        // the session and did not just count it.
        Assert.Equal(0, (await server.Services.GetRequiredService<Sweep>().RunOnceAsync(CancellationToken.None)).Sessions);
    }
}
