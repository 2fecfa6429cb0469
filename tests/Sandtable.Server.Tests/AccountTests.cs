using System.Net;
using System.Net.Http.Json;

namespace Sandtable.Server.Tests;

public sealed class AccountTests
{
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Ping_and_version_answer(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:LatestVersion"] = "1.0.7" });
        HttpResponseMessage ping = await server.Client.GetAsync("/v1/ping");
        Assert.True((await TestServer.Json(ping)).GetProperty("ok").GetBoolean());
        var version = await TestServer.Json(await server.Client.GetAsync("/v1/version"));
        Assert.Equal("1.0.7", version.GetProperty("version").GetString());
        Assert.False(string.IsNullOrEmpty(version.GetProperty("url").GetString()));
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task An_account_signs_in_and_reads_itself_but_never_its_password(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        HttpResponseMessage created = await server.Client.PostAsJsonAsync("/v1/accounts", new { userName = "Lang", password = "long enough" });
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        string profileId = (await TestServer.Json(created)).GetProperty("profileId").GetString()!;

        // Names are one per player whatever the case.
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/accounts", new { userName = "lang", password = "another one" }), HttpStatusCode.Conflict);

        HttpResponseMessage session = await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang", password = "long enough" });
        var answer = await TestServer.Json(session);
        Assert.Equal(profileId, answer.GetProperty("profileId").GetString());
        Assert.Equal("Lang", answer.GetProperty("userName").GetString());
        Assert.True(answer.GetProperty("expiresAt").GetDateTimeOffset() > server.Clock.GetUtcNow());

        HttpResponseMessage me = await server.SendAsync(HttpMethod.Get, "/v1/me", answer.GetProperty("token").GetString());
        string text = await me.Content.ReadAsStringAsync();
        var body = await TestServer.Json(me);
        Assert.Equal(profileId, body.GetProperty("profileId").GetString());
        Assert.Equal("Lang", body.GetProperty("displayName").GetString());
        Assert.Empty(body.GetProperty("customData").EnumerateObject());
        Assert.DoesNotContain("pbkdf2", text);
        Assert.DoesNotContain("long enough", text);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite, "ab", "password-1")]
    [InlineData(Store.Sqlite, "has space", "password-1")]
    [InlineData(Store.Sqlite, "x'; DROP TABLE accounts;--", "password-1")]
    [InlineData(Store.Sqlite, "bot#0000001", "password-1")]
    [InlineData(Store.Sqlite, "fine_name", "short")]
    [InlineData(Store.Sqlite, null, "password-1")]
    [InlineData(Store.Postgres, "x'; DROP TABLE accounts;--", "password-1")]
    [InlineData(Store.Postgres, "fine_name", "short")]
    public async Task A_bad_name_or_short_password_is_refused(Store store, string? userName, string password)
    {
        await using var server = await TestServer.StartAsync(store);
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/accounts", new { userName, password }), HttpStatusCode.BadRequest);
        // Nothing was made and the store still works.
        await server.SignUpAsync("fine_name");
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_wrong_password_or_unknown_name_gets_401(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.SignUpAsync("lang", "right password");
        await server.PutDataAsync(token, new { coin = "5" });
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang", password = "wrong password" }), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "nobody", password = "right password" }), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang' OR '1'='1", password = "x' OR '1'='1" }), HttpStatusCode.Unauthorized);
        // The old session still works and saw no change.
        Assert.Equal("5", (await server.MyDataAsync(token))["coin"]);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task An_expired_missing_or_made_up_token_gets_401_and_writes_nothing(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:TokenLifetimeSeconds"] = "3600" });
        string token = await server.SignUpAsync("lang");
        await server.PutDataAsync(token, new { coin = "1" });

        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", null), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Put, "/v1/me/data", "made-up-token", new { data = new { coin = "2" } }), HttpStatusCode.Unauthorized);

        server.Clock.Advance(TimeSpan.FromSeconds(3601));
        HttpResponseMessage late = await server.SendAsync(HttpMethod.Put, "/v1/me/data", token, new { data = new { coin = "3" } });
        await TestServer.AssertProblem(late, HttpStatusCode.Unauthorized);
        Assert.Equal("Bearer", late.Headers.WwwAuthenticate.Single().Scheme);

        string fresh = await server.SignInAsync("lang", "password-1");
        Assert.Equal("1", (await server.MyDataAsync(fresh))["coin"]);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_live_token_renews_to_a_fresh_one_and_stops_working_itself(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:TokenLifetimeSeconds"] = "3600" });
        string old = await server.SignUpAsync("weekly");
        server.Clock.Advance(TimeSpan.FromSeconds(3000));

        var renewed = await TestServer.Json(await server.SendAsync(HttpMethod.Post, "/v1/session/renew", old));
        string token = renewed.GetProperty("token").GetString()!;

        Assert.NotEqual(old, token);
        Assert.Equal(server.Clock.GetUtcNow().AddSeconds(3600), renewed.GetProperty("expiresAt").GetDateTimeOffset(), TimeSpan.FromSeconds(1));
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", old), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/session/renew", old), HttpStatusCode.Unauthorized);
        // Past the first token's end, the renewed one still works for its own hour.
        server.Clock.Advance(TimeSpan.FromSeconds(3000));
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, "/v1/me", token)).StatusCode);
        server.Clock.Advance(TimeSpan.FromSeconds(700));
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Post, "/v1/session/renew", token), HttpStatusCode.Unauthorized);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Too_many_sign_ins_from_one_address_get_429(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:LoginPermits"] = "3" });
        for (int i = 0; i < 3; i++)
            await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "nobody", password = "guess-" + i }), HttpStatusCode.Unauthorized);
        HttpResponseMessage limited = await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "nobody", password = "guess-4" });
        await TestServer.AssertProblem(limited, HttpStatusCode.TooManyRequests);
        Assert.NotNull(limited.Headers.RetryAfter);
    }
}
