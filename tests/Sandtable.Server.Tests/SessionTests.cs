/*
 * Checks how tokens are read, how sessions end, and how searches and sign-ins are held back under
 * pressure. Some tests call BearerAuth and SignInDelays directly; the others send requests to a
 * TestServer of their own. Time passes only when a test advances the clock, so waits and session
 * ages are exact and no test sleeps. The waits seen over HTTP follow the table that the last test
 * checks on SignInDelays alone.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Sandtable.Server.Api;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Tests;

/// <summary>Sessions and sign-ins as a hostile user would try them: other spellings of a token, many sessions, many guesses.</summary>
public sealed class SessionTests
{
    /// <summary>
    /// Builds a new request for each call, since an HttpRequestMessage cannot be sent twice. The
    /// header is added without validation so that odd case and spacing are not rejected on the
    /// client. The body is a valid search, which leaves token and allowance to decide the answer.
    /// </summary>
    private static HttpRequestMessage Search(string authorization)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/search") { Content = JsonContent.Create(new { criteria = Array.Empty<object>(), count = 1 }) };
        request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return request;
    }

    [Theory]
    [InlineData("Bearer {0}", true)]
    [InlineData("bearer {0}", true)]
    [InlineData("BEARER   {0}  ", true)]
    [InlineData("  Bearer\t{0}", true)]
    [InlineData("Bearer", false)]
    [InlineData("Bearer ", false)]
    [InlineData("Basic {0}", false)]
    [InlineData("Bearer{0}", false)]
    [InlineData("Bearer {0} {0}", false)]
    [InlineData("{0}", false)]
    public void The_token_is_read_in_one_way_whatever_the_case_and_spacing(string header, bool read)
    {
        // The format puts the token into each placeholder, so "Bearer {0} {0}" holds two tokens
        // and must give null, just as a missing space or another scheme does.
        string? token = BearerAuth.TokenOf(string.Format(header, "abc-123_XYZ"));
        Assert.Equal(read ? "abc-123_XYZ" : null, token);
    }

    /// <summary>
    /// Two headers arrive as two values. Neither is picked, because different readers could choose
    /// different ones.
    /// </summary>
    [Fact]
    public void Two_authorization_headers_are_no_token() =>
        Assert.Null(BearerAuth.TokenOf(new Microsoft.Extensions.Primitives.StringValues(["Bearer a", "Bearer b"])));

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_hundred_searches_in_any_spelling_of_the_header_and_from_several_sessions_get_at_most_the_limit(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:SearchPermits"] = "30" });
        string first = await server.SignUpAsync("lang");
        string second = await server.SignInAsync("lang", "password-1");
        string[] spellings = ["Bearer {0}", "bearer {0}", "BEARER {0}", "Bearer      {0}", "Bearer {0}   ", "\tBeArEr\t{0}", "Bearer" + new string(' ', 40) + "{0}"];
        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 100; i++)
        {
            // The second session sends 34 of the requests and the first 66. With seven spellings
            // against a cycle of three, each spelling meets both sessions within 21 requests.
            string token = i % 3 == 0 ? second : first;
            HttpResponseMessage answer = await server.Client.SendAsync(Search(string.Format(spellings[i % spellings.Length], token)));
            answers.Add(answer.StatusCode);
        }
        // A limit per token would let 60 through, 30 for each session. 30 and 70 add up to all 100
        // requests, so no spelling was turned away as unauthorized, and the clock is not moved, so
        // no permits come back.
        Assert.Equal(30, answers.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(70, answers.Count(s => s == HttpStatusCode.TooManyRequests));
        // Another account has its own window.
        string other = await server.SignUpAsync("feng");
        Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(Search("Bearer " + other))).StatusCode);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Sessions_per_account_are_capped_and_the_oldest_goes_first(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:MaxSessionsPerAccount"] = "3" });
        var tokens = new List<string> { await server.SignUpAsync("lang") };
        for (int i = 0; i < 4; i++)
        {
            // A minute between sign-ins gives each session its own age, so it is clear which one
            // is the oldest.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            tokens.Add(await server.SignInAsync("lang", "password-1"));
        }
        var status = new List<HttpStatusCode>();
        foreach (string token in tokens)
            status.Add((await server.SendAsync(HttpMethod.Get, "/v1/me", token)).StatusCode);
        // The sign-up and four sign-ins make five sessions. With a cap of 3 the first two have
        // ended, and the statuses stand in the order the tokens were made.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], status);
        // Another account's sessions are not counted against this one.
        string other = await server.SignUpAsync("feng");
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", tokens[^1])).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", other)).StatusCode);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_revoked_session_is_dead_and_revoking_all_ends_every_one(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string one = await server.SignUpAsync("lang");
        string two = await server.SignInAsync("lang", "password-1");
        string three = await server.SignInAsync("lang", "password-1");
        var accounts = server.Services.GetRequiredService<AccountStore>();
        // The store is given the hash of the token, not the token itself. The result tells whether
        // a session was ended, so the second call with the same hash returns false.
        Assert.True(await accounts.EndSessionAsync(Tokens.HashOf(one), CancellationToken.None));
        Assert.False(await accounts.EndSessionAsync(Tokens.HashOf(one), CancellationToken.None));
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", one), HttpStatusCode.Unauthorized);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", two)).StatusCode);

        long id = (await accounts.FindByNameAsync("lang", CancellationToken.None))!.id;
        // The result is the number of sessions ended: the first is already gone, so two remain.
        Assert.Equal(2, await accounts.EndSessionsAsync(id, CancellationToken.None));
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", three), HttpStatusCode.Unauthorized);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    public async Task Failed_sign_ins_to_one_account_make_it_wait_a_little_never_for_good(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        // Made but never signed in: no address is trusted for it yet.
        Assert.Equal(HttpStatusCode.Created, (await server.Client.PostAsJsonAsync("/v1/accounts", new { userName = "lang", password = "right password" })).StatusCode);
        // One failure more than the free ones starts the wait. Each of these guesses is still
        // answered with 401, because the wait begins only after the last of them.
        for (int i = 0; i < SignInDelays.FreeFailures + 1; i++)
            await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang", password = "guess " + i }), HttpStatusCode.Unauthorized);

        // Now even the right password waits, without being tried.
        HttpResponseMessage held = await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang", password = "right password" });
        await TestServer.AssertProblem(held, HttpStatusCode.TooManyRequests);
        Assert.Equal(TimeSpan.FromSeconds(1), held.Headers.RetryAfter!.Delta);
        // Other accounts are not held up.
        await server.SignUpAsync("feng");

        // The wait is over once exactly the announced second has passed; the right password then
        // works at once.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang", password = "right password" })).StatusCode);
    }

    [Fact]
    public void The_wait_doubles_to_its_cap_and_the_owners_address_is_not_held_by_strangers()
    {
        var clock = new ManualClock();
        var delays = new SignInDelays(clock, TimeSpan.FromSeconds(30));
        var waits = Enumerable.Range(1, 12).Select(n => delays.DelayAfter(n).TotalSeconds).ToArray();
        // Three failures are free, the fourth costs one second, and each further one doubles the
        // wait. The ninth would give 32 seconds and is cut to the cap of 30, where it stays.
        Assert.Equal(new double[] { 0, 0, 0, 1, 2, 4, 8, 16, 30, 30, 30, 30 }, waits);

        // The successful sign-in ties its address to the account. The 50 failures that follow
        // count against the account, yet they hold only the other address, while the known one
        // waits zero seconds.
        delays.Succeeded("account:1", "10.0.0.1");
        for (int i = 0; i < 50; i++)
            delays.Failed("account:1");
        Assert.Equal(TimeSpan.FromSeconds(30), delays.WaitFor("account:1", "203.0.113.9"));
        Assert.Equal(TimeSpan.Zero, delays.WaitFor("account:1", "10.0.0.1"));

        // Never for good: the cap passes, and old failures are forgotten.
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(TimeSpan.Zero, delays.WaitFor("account:1", "203.0.113.9"));
        clock.Advance(SignInDelays.Memory + TimeSpan.FromSeconds(1));
        // After the memory time this failure counts as the first again and is free. Were the 50
        // old ones still counted, it would bring the full 30 seconds.
        delays.Failed("account:1");
        Assert.Equal(TimeSpan.Zero, delays.WaitFor("account:1", "203.0.113.9"));
    }
}
