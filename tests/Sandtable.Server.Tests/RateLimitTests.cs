/*
 * Checks that request limits count the right caller in the right place. One test decides through
 * the proxy settings whether X-Forwarded-For is believed, two run a pair of servers on one
 * PostgreSQL database to show that they draw on a common allowance, and the last drives
 * MemoryRateCounter directly with a hand-moved clock. The server tests read the outcome from
 * status codes: 429 means the limit refused the request, while 401 means it was let through and
 * failed on its password.
 */
using System.Net;
using System.Net.Http.Json;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Tests;

/// <summary>Limits that hold across servers on one database, and whose client address counts.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// Builds a new message per call, since one cannot be sent twice. With null the header is left
    /// out and the connection's own address is what remains to count by.
    /// </summary>
    private static HttpRequestMessage WrongSignIn(string? forwardedFor)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/sessions") { Content = JsonContent.Create(new { userName = "nobody", password = "wrong-password" }) };
        if (forwardedFor != null)
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        return request;
    }

    [Theory]
    // Behind a named balancer every player has an allowance of their own...
    [InlineData("127.0.0.1", null, new[] { 401, 401, 401, 401, 429 })]
    [InlineData(null, "127.0.0.0/8", new[] { 401, 401, 401, 401, 429 })]
    // ...and without one (or from a proxy nobody named) the header is a caller's claim, and ignored.
    [InlineData(null, null, new[] { 401, 401, 429, 429, 429 })]
    [InlineData("10.1.2.3", null, new[] { 401, 401, 429, 429, 429 })]
    public async Task Only_a_known_proxy_may_name_the_client_address(string? proxies, string? networks, int[] expected)
    {
        string folder = Directory.CreateTempSubdirectory("sandtable-forwarded-").FullName;
        try
        {
            var settings = new Dictionary<string, string?> { ["Sandtable:LoginPermits"] = "2", ["Sandtable:PasswordIterations"] = "1000" };
            // A null leaves the setting without a value, as if the operator had not named a proxy.
            settings["Sandtable:KnownProxies"] = proxies;
            settings["Sandtable:KnownNetworks"] = networks;
            await using EmbeddedServer server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = folder, SeedCount = 0, Settings = settings });
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var statuses = new List<int>();
            // Two players behind the balancer, two attempts each, then the first one's third.
            foreach (string player in new[] { "203.0.113.7", "203.0.113.7", "198.51.100.20", "198.51.100.20", "203.0.113.7" })
                statuses.Add((int)(await http.SendAsync(WrongSignIn(player))).StatusCode);
            Assert.Equal(expected, statuses);
        }
        finally
        {
            // The server is disposed by now, but pooled SQLite connections can still hold the
            // database file open, and on Windows that would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task Sign_ins_from_one_address_spread_over_two_servers_on_one_database_get_the_one_allowance()
    {
        Postgres.SkipUnlessAvailable(Store.Postgres);
        await using PostgresScratch scratch = await PostgresScratch.CreateAsync(Postgres.ConnectionString!);
        string folder = Directory.CreateTempSubdirectory("sandtable-limit-").FullName;
        var limits = new Dictionary<string, string> { ["Sandtable__LoginPermits"] = "20" };
        try
        {
            // Both starts are under way before either is awaited, so the two servers come up on
            // the empty database side by side.
            Task<ServerProcess> first = ServerProcess.StartAsync(Path.Combine(folder, "a"), scratch.ConnectionString, limits);
            Task<ServerProcess> second = ServerProcess.StartAsync(Path.Combine(folder, "b"), scratch.ConnectionString, limits);
            using ServerProcess a = await first, b = await second;
            using var toA = new HttpClient { BaseAddress = a.BaseAddress };
            using var toB = new HttpClient { BaseAddress = b.BaseAddress };
            var answers = new List<HttpStatusCode>();
            // Even turns go to the first server and odd ones to the second, 13 and 12 requests.
            // Separate counts would stay below 20 on both and refuse nothing, so a refusal can
            // only come from a shared count.
            for (int i = 0; i < 25; i++)
                answers.Add((await (i % 2 == 0 ? toA : toB).SendAsync(WrongSignIn(null))).StatusCode);
            Assert.Equal(20, answers.Count(s => s != HttpStatusCode.TooManyRequests));
            // The requests are sent one after another, so the refused ones must be exactly the
            // last five.
            Assert.All(answers.Skip(20), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task Searches_of_one_account_count_together_on_every_server_and_session()
    {
        Postgres.SkipUnlessAvailable(Store.Postgres);
        await using PostgresScratch scratch = await PostgresScratch.CreateAsync(Postgres.ConnectionString!);
        var settings = new Dictionary<string, string> { ["Sandtable:SearchPermits"] = "3" };
        await using var a = await TestServer.StartAsync(Store.Postgres, settings, scratch.ConnectionString);
        await using var b = await TestServer.StartAsync(Store.Postgres, settings, scratch.ConnectionString);
        string onA = await a.SignUpAsync("lang");
        // Signing in on the second server gives the same account a second session with its own
        // token.
        string onB = await b.SignInAsync("lang");
        // Three searches use up the three permits, two through the first session and one through
        // the second. Counted by session or by server, neither side would have reached its limit,
        // so the refusals below prove one count for the account.
        await a.SearchAsync(onA, 1);
        await b.SearchAsync(onB, 1);
        await a.SearchAsync(onA, 1);
        foreach ((TestServer server, string token) in new[] { (a, onA), (b, onB) })
            await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/search", token, new { criteria = Array.Empty<object>(), count = 1 }), HttpStatusCode.TooManyRequests);
        // Another account is not held up by it.
        await b.SearchAsync(await b.SignUpAsync("feng"), 1);
    }

    [Fact]
    public async Task A_window_starts_at_a_keys_first_request_and_the_sweep_forgets_only_ended_ones()
    {
        var clock = new ManualClock();
        var counter = new MemoryRateCounter(clock);
        Assert.Equal(1, (await counter.HitAsync("k", default)).Count);
        clock.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal(1, (await counter.HitAsync("other", default)).Count);
        RateHit second = await counter.HitAsync("k", default);
        // The window is ten seconds long from the first hit: "k" was first seen at 0, so its
        // second hit at 6 seconds has 4 left. The hit on "other" in between does not touch its
        // count.
        Assert.Equal((2, TimeSpan.FromSeconds(4)), (second.Count, second.Left));
        clock.Advance(TimeSpan.FromSeconds(4));
        // At 10 seconds the window of "k" has just ended, while that of "other" began at 6 and
        // runs until 16. The sweep therefore removes one entry.
        Assert.Equal(1, await counter.SweepAsync(default));
        Assert.Equal(1, (await counter.HitAsync("k", default)).Count);
        // Reaching 2 shows that the sweep left the running window alone; had it been dropped, this
        // hit would count as 1.
        Assert.Equal(2, (await counter.HitAsync("other", default)).Count);
    }
}
