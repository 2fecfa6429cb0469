/*
 * Exercises sign-up, sign-in, session tokens and password storage, chiefly over HTTP against a
 * server that a test starts for itself and disposes at its end. Tests that list both Store values
 * run once per database, so the two have to behave alike. Settings handed to StartAsync under
 * "Sandtable:" keys shorten lifetimes, lower limits or fix a value, so that a case is reached in a
 * few requests. Expiry is reached by advancing server.Clock, not by waiting. Refusals go through
 * TestServer.AssertProblem with the expected status, and are often followed by a read or a sign-up
 * showing that nothing changed.
 */
using Microsoft.Extensions.DependencyInjection;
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
        // The version is set here so that the answer can be compared with a known value; the url
        // is not set, so it only has to be non-empty.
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

        // Signs in with "lang" although the account was made as "Lang": the answer below must
        // carry the stored spelling, not the typed one.
        HttpResponseMessage session = await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang", password = "long enough" });
        var answer = await TestServer.Json(session);
        Assert.Equal(profileId, answer.GetProperty("profileId").GetString());
        Assert.Equal("Lang", answer.GetProperty("userName").GetString());
        // Compared with the server's own clock, not the machine's, because that is the clock the
        // tests move.
        Assert.True(answer.GetProperty("expiresAt").GetDateTimeOffset() > server.Clock.GetUtcNow());

        HttpResponseMessage me = await server.SendAsync(HttpMethod.Get, "/v1/me", answer.GetProperty("token").GetString());
        // The raw body is searched as well as the parsed one, so a leak is found in whatever field
        // it sits. "pbkdf2" is how a stored hash begins, so its absence shows that the hash is
        // left out along with the plain password.
        string text = await me.Content.ReadAsStringAsync();
        var body = await TestServer.Json(me);
        Assert.Equal(profileId, body.GetProperty("profileId").GetString());
        Assert.Equal("Lang", body.GetProperty("displayName").GetString());
        Assert.Empty(body.GetProperty("customData").EnumerateObject());
        Assert.DoesNotContain("pbkdf2", text);
        Assert.DoesNotContain("long enough", text);
    }

    /// <summary>
    /// Each row has one bad half. Rows with "password-1" test the name, since that password is
    /// accepted elsewhere; rows with "fine_name" test the password, since the same name signs up at
    /// the end of the test. That last sign-up would meet a conflict if a refused request had left
    /// an account behind. Keep the good half good when adding a row, or the refusal proves nothing
    /// about the other.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite, "ab", "password-1")]
    [InlineData(Store.Sqlite, "has space", "password-1")]
    [InlineData(Store.Sqlite, "x'; DROP TABLE accounts;--", "password-1")]
    [InlineData(Store.Sqlite, "bot#0000001", "password-1")]
    [InlineData(Store.Sqlite, "fine_name", "short")]
    [InlineData(Store.Sqlite, "fine_name", "password")]
    [InlineData(Store.Sqlite, "fine_name", "12345678")]
    [InlineData(Store.Sqlite, "fine_name", "QWERTY123")]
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
        // The unknown name comes with lang's real password and gets the same status as a real name
        // with a wrong one, so the status does not tell which names exist.
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "nobody", password = "right password" }), HttpStatusCode.Unauthorized);
        // In a query glued together from strings these quotes would make the condition true for
        // every row; here they must count as an ordinary name that nobody has.
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang' OR '1'='1", password = "x' OR '1'='1" }), HttpStatusCode.Unauthorized);
        // The old session still works and saw no change.
        Assert.Equal("5", (await server.MyDataAsync(token))["coin"]);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task An_expired_missing_or_made_up_token_gets_401_and_writes_nothing(Store store)
    {
        // The lifetime is fixed at 3600 seconds so that the advance of 3601 below lands one second
        // past the end of the token.
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:TokenLifetimeSeconds"] = "3600" });
        string token = await server.SignUpAsync("lang");
        await server.PutDataAsync(token, new { coin = "1" });

        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", null), HttpStatusCode.Unauthorized);
        // Each refused write carries its own value, 2 here and 3 for the expired token. The final
        // read must still give 1, and any other number would tell which request got through.
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Put, "/v1/me/data", "made-up-token", new { data = new { coin = "2" } }), HttpStatusCode.Unauthorized);

        server.Clock.Advance(TimeSpan.FromSeconds(3601));
        HttpResponseMessage late = await server.SendAsync(HttpMethod.Put, "/v1/me/data", token, new { data = new { coin = "3" } });
        await TestServer.AssertProblem(late, HttpStatusCode.Unauthorized);
        // A 401 has to name the scheme the client should use. Single also fails the test if there
        // is no challenge or more than one.
        Assert.Equal("Bearer", late.Headers.WwwAuthenticate.Single().Scheme);

        // The expired token can no longer read, so checking the stored data takes a new sign-in.
        string fresh = await server.SignInAsync("lang", "password-1");
        Assert.Equal("1", (await server.MyDataAsync(fresh))["coin"]);
    }

    /// <summary>
    /// Timeline in seconds from sign-up: the first token would end at 3600 and is renewed at 3000,
    /// so the new one ends at 6600. The check at 6000 is past the first end but inside the second,
    /// which shows that the new lifetime counts from the renewal. The last step, at 6700, is 100
    /// seconds too late even to renew.
    /// </summary>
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
        // The expected end is worked out from the clock after the advance; the last argument lets
        // the two times differ by up to one second.
        Assert.Equal(server.Clock.GetUtcNow().AddSeconds(3600), renewed.GetProperty("expiresAt").GetDateTimeOffset(), TimeSpan.FromSeconds(1));
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Get, "/v1/me", old), HttpStatusCode.Unauthorized);
        // A replaced token cannot be renewed either, so one token cannot be turned into several
        // live ones.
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
        // With three permits, guesses 0 to 2 use them up and still get the ordinary 401; the
        // fourth request is the first to meet the limit. All four go through one client and the
        // clock is not moved between them, so no permit is regained by advancing it.
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:LoginPermits"] = "3" });
        for (int i = 0; i < 3; i++)
            await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "nobody", password = "guess-" + i }), HttpStatusCode.Unauthorized);
        HttpResponseMessage limited = await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "nobody", password = "guess-4" });
        await TestServer.AssertProblem(limited, HttpStatusCode.TooManyRequests);
        // The client must also be told when to try again, through the Retry-After header.
        Assert.NotNull(limited.Headers.RetryAfter);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Look_alike_and_full_width_names_are_the_same_player(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        await server.SignUpAsync("Lang");
        // The first and third spellings contain a letter that only looks like a Latin A, and the
        // second is full-width. Do not retype them on a Latin keyboard: the test would still pass
        // but would check nothing beyond letter case.
        foreach (string twin in new[] { "Lаng", "Ｌａｎｇ", "LΑNG", "lang" })
            await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/accounts", new { userName = twin, password = "password-1" }), HttpStatusCode.Conflict);
        // A full-width spelling is the name itself, so it signs in; a Cyrillic one signs into the same account.
        var session = await TestServer.Json(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "Ｌａｎｇ", password = "password-1" }));
        Assert.Equal("Lang", session.GetProperty("userName").GetString());
        // A name made full-width is stored in its plain form.
        HttpResponseMessage created = await server.Client.PostAsJsonAsync("/v1/accounts", new { userName = "ｆｅｎｇ", password = "password-1" });
        // The sign-up answer itself must show the plain form, so the client learns at once which
        // name it got.
        Assert.Equal("feng", (await TestServer.Json(created)).GetProperty("userName").GetString());
    }

    /// <summary>
    /// Plants a hash of 1000 rounds on a server set to 2000, then signs in once. The sign-in has to
    /// accept the old hash and replace it with one at the server's own cost, which only works
    /// because the password is at hand in plain form at that moment.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    public async Task A_sign_in_rehashes_a_password_made_at_a_lower_cost(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:PasswordIterations"] = "2000" });
        // The hash is not shown over HTTP, so the test takes the store from the running server's
        // services and reads and writes the row directly.
        var accounts = server.Services.GetRequiredService<Sandtable.Server.Storage.AccountStore>();
        await server.SignUpAsync("lang");
        var row = (await accounts.FindByNameAsync("lang", CancellationToken.None))!;
        // As an older server with a cheaper setting left it.
        await accounts.UpdatePasswordHashAsync(row.id, Sandtable.Server.Security.PasswordHasher.Hash("password-1", 1000), CancellationToken.None);

        await server.SignInAsync("lang", "password-1");
        // The row is fetched again because the one read earlier still holds the hash from sign-up.
        string renewed = (await accounts.FindByNameAsync("lang", CancellationToken.None))!.password_hash!;
        // The stored text starts with the algorithm and the round count, so the prefix shows that
        // the new hash was made with 2000 rounds and not 1000.
        Assert.StartsWith("pbkdf2-sha256$2000$", renewed);
        Assert.False(Sandtable.Server.Security.PasswordHasher.NeedsRehash(renewed, 2000));
        // The same password still signs in; a wrong one still does not.
        await server.SignInAsync("lang", "password-1");
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "lang", password = "password-2" }), HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// Builds the settings from an empty configuration and starts no server, so the asserted values
    /// are the defaults in code. Going through TestServer could hide them behind settings of its
    /// own.
    /// </summary>
    [Fact]
    public void The_default_cost_is_owasps_600000_rounds()
    {
        var settings = ServerSettings.FromConfiguration(new Microsoft.Extensions.Configuration.ConfigurationBuilder().Build());
        Assert.Equal(600_000, settings.PasswordIterations);
        Assert.False(settings.IdentityProvider);
        Assert.Equal(new[] { "1" }, settings.LeaderboardIds);
    }

    /// <summary>
    /// Prepares a folder and a file with looser modes before the server starts, so that the server
    /// must tighten what it finds and not just create new files with the right mode.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    public async Task The_servers_folder_and_store_are_private_and_older_ones_are_tightened(Store store)
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        string folder = Directory.CreateTempSubdirectory("sandtable-private-").FullName;
        // The mode is parsed as octal: "755" becomes 493, whose bits are the ones UnixFileMode
        // uses.
        File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("755", 8));
        string old = Path.Combine(folder, "online.db-wal");
        File.WriteAllText(old, "");
        File.SetUnixFileMode(old, (UnixFileMode)Convert.ToInt32("644", 8));
        // The inner block disposes the server before the folder is deleted, while the checks
        // inside it run with the server up. That matters because SQLite can remove its side files
        // when the last connection closes.
        await using (var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = folder, SeedCount = 0 }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("/v1/accounts", new { userName = "lang", password = "password-1" })).StatusCode);
            Assert.Equal("700", Mode(folder));
            foreach (string file in Directory.GetFiles(folder))
                Assert.True(Mode(file) == "600", $"{Path.GetFileName(file)} is {Mode(file)}");
            // The planted "online.db-wal" alone would satisfy the loop above, so this makes sure
            // that the database itself was among the files checked.
            Assert.Contains(Directory.GetFiles(folder), f => f.EndsWith("online.db", StringComparison.Ordinal));
        }
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Gives the mode bits in octal, so owner-only read, write and execute, 448 in decimal, reads
    /// "700". It works only on Unix, which is why the caller skips Windows first.
    /// </summary>
    private static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);
}
