/*
 * Tests signing in with a platform identity, which takes two steps: a name and secret are posted
 * to /idp/v1/assertions for a signed code, and the code is then traded for a session at
 * /v1/sessions/platform. The helpers AskAsync, AssertionAsync and SignInAsync cover these steps,
 * and the tests vary one input at a time to see which step refuses it. The tests also cover who
 * may claim a name, when the identity endpoint is reachable at all, and that user ids depend on a
 * key kept on disk.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Sandtable.Server.Tests;

public sealed class PlatformLoginTests
{
    private const string Secret = "stand-in secret";

    /// <summary>A server with the identity stand-in switched on, as an operator would for a desktop test bed.</summary>
    private static Task<TestServer> StartAsync(Store store, Dictionary<string, string>? settings = null)
    {
        // The caller's dictionary is extended in place. TryAdd keeps a value the caller has
        // already set for the provider, so a test can still choose its own.
        settings ??= new Dictionary<string, string>();
        settings.TryAdd("Sandtable:IdentityProvider", "true");
        return TestServer.StartAsync(store, settings);
    }

    /// <summary>
    /// Returns the raw answer for tests that expect a refusal; AssertionAsync builds on it where
    /// the code must be granted. A null secret is sent as a JSON null.
    /// </summary>
    private static Task<HttpResponseMessage> AskAsync(TestServer server, string platform, string displayName, string? secret = Secret) =>
        server.Client.PostAsJsonAsync("/idp/v1/assertions", new { platform, displayName, secret });

    private static async Task<JsonElement> AssertionAsync(TestServer server, string platform, string displayName, string secret = Secret)
    {
        HttpResponseMessage issued = await AskAsync(server, platform, displayName, secret);
        Assert.Equal(HttpStatusCode.OK, issued.StatusCode);
        return await TestServer.Json(issued);
    }

    /// <summary>
    /// Only the platform and the code are sent, so whatever the server learns about the person has
    /// to come out of the code.
    /// </summary>
    private static Task<HttpResponseMessage> SignInAsync(TestServer server, string platform, string code) =>
        server.Client.PostAsJsonAsync("/v1/sessions/platform", new { platform, code });

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_platform_identity_makes_its_account_once_and_signs_into_it_again(Store store)
    {
        await using var server = await StartAsync(store);
        var first = await AssertionAsync(server, "WX", "小明");
        Assert.Equal("小明", first.GetProperty("UserName").GetString());
        Assert.True(first.TryGetProperty("PictureURL", out _));
        HttpResponseMessage signedIn = await SignInAsync(server, "WX", first.GetProperty("Code").GetString()!);
        Assert.Equal(HttpStatusCode.OK, signedIn.StatusCode);
        var session = await TestServer.Json(signedIn);
        // The display name was not sent at sign-in, so finding it on the account shows that it
        // travelled inside the code.
        var me = await TestServer.Json(await server.SendAsync(HttpMethod.Get, "/v1/me", session.GetProperty("token").GetString()));
        Assert.Equal("小明", me.GetProperty("displayName").GetString());

        // A second install: same name, same platform, same identity and account.
        var again = await AssertionAsync(server, "WX", "小明");
        Assert.Equal(first.GetProperty("UserID").GetString(), again.GetProperty("UserID").GetString());
        // The identity is stable but the code is not: a second request gets a code of its own,
        // which it needs because a code is good for one sign-in only.
        Assert.NotEqual(first.GetProperty("Code").GetString(), again.GetProperty("Code").GetString());
        var second = await TestServer.Json(await SignInAsync(server, "WX", again.GetProperty("Code").GetString()!));
        Assert.Equal(session.GetProperty("profileId").GetString(), second.GetProperty("profileId").GetString());

        // The same name on the other platform is somebody else.
        var qq = await AssertionAsync(server, "QQ", "小明");
        // The user id depends on platform and name together, so the same name under WX and QQ
        // leads to two ids and two accounts.
        Assert.NotEqual(first.GetProperty("UserID").GetString(), qq.GetProperty("UserID").GetString());
        var third = await TestServer.Json(await SignInAsync(server, "QQ", qq.GetProperty("Code").GetString()!));
        Assert.NotEqual(session.GetProperty("profileId").GetString(), third.GetProperty("profileId").GetString());
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_replayed_forged_expired_or_misplaced_code_gets_401(Store store)
    {
        // A lifetime of 60 seconds is set so that moving the clock by 61 further down is certain
        // to pass it.
        await using var server = await StartAsync(store, new Dictionary<string, string> { ["Sandtable:AssertionLifetimeSeconds"] = "60" });
        string used = (await AssertionAsync(server, "WX", "lang")).GetProperty("Code").GetString()!;
        // This first use succeeds and spends the code; the identical request on the next line must
        // then fail.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server, "WX", used)).StatusCode);
        await TestServer.AssertProblem(await SignInAsync(server, "WX", used), HttpStatusCode.Unauthorized);

        // This code is kept unspent through the refusals below. None of them may use it up, or the
        // expiry check near the end would be testing a replay instead.
        string fresh = (await AssertionAsync(server, "WX", "feng")).GetProperty("Code").GetString()!;
        // Claims changed to another person under the old signature.
        string[] parts = fresh.Split('.');
        // A code is two parts joined by a dot, claims first and signature second. Taking part 0 of
        // another person's code and part 1 of this one gives well-formed claims under a signature
        // that does not belong to them.
        string otherClaims = (await AssertionAsync(server, "WX", "mallory")).GetProperty("Code").GetString()!.Split('.')[0];
        await TestServer.AssertProblem(await SignInAsync(server, "WX", otherClaims + "." + parts[1]), HttpStatusCode.Unauthorized);
        // Replaces the last two characters of the signature and makes sure the text really
        // changes: if the second to last is 'A' the new ending is "BB", otherwise "AA". A fixed
        // ending could by chance equal the old one.
        await TestServer.AssertProblem(await SignInAsync(server, "WX", parts[0] + "." + parts[1][..^2] + (parts[1][^2] == 'A' ? "BB" : "AA")), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await SignInAsync(server, "WX", "not-a-code"), HttpStatusCode.Unauthorized);
        // The code is genuine and unspent but was issued for WX, so the platform named in the
        // request has to agree with the one in the code.
        await TestServer.AssertProblem(await SignInAsync(server, "QQ", fresh), HttpStatusCode.Unauthorized);

        // A code signed by another server's key.
        await using (var elsewhere = await StartAsync(Store.Sqlite))
        {
            string foreign = (await AssertionAsync(elsewhere, "WX", "feng")).GetProperty("Code").GetString()!;
            await TestServer.AssertProblem(await SignInAsync(server, "WX", foreign), HttpStatusCode.Unauthorized);
        }

        // One second past the lifetime, on the server's own test clock, so there is no real wait.
        // It comes after the forgery checks because an expired code would be refused there for the
        // wrong reason.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        await TestServer.AssertProblem(await SignInAsync(server, "WX", fresh), HttpStatusCode.Unauthorized);
        // The code has expired by now, which alone would give 401; the 400 shows that an unknown
        // platform is rejected as a malformed request first.
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions/platform", new { platform = "FB", code = fresh }), HttpStatusCode.BadRequest);
        await TestServer.AssertProblem(await AskAsync(server, "WX", ""), HttpStatusCode.BadRequest);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite, null)]
    [InlineData(Store.Sqlite, "false")]
    public async Task The_stand_in_is_off_unless_an_operator_switches_it_on(Store store, string? setting)
    {
        var settings = new Dictionary<string, string>();
        if (setting != null)
            settings["Sandtable:IdentityProvider"] = setting;
        // Goes to TestServer directly, because the StartAsync helper above would switch the
        // provider on when the setting is missing.
        await using var server = await TestServer.StartAsync(store, settings);
        await TestServer.AssertProblem(await AskAsync(server, "WX", "lang"), HttpStatusCode.NotFound);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_name_alone_or_with_another_secret_gets_no_code(Store store)
    {
        await using var server = await StartAsync(store);
        // The first request for a free name claims it and ties it to the secret sent along; later
        // requests must bring that same secret.
        string owner = (await AssertionAsync(server, "WX", "Lang", "owners secret")).GetProperty("UserID").GetString()!;

        // The name as the search pages show it, with no secret, a wrong one, or a look-alike of the name.
        await TestServer.AssertProblem(await AskAsync(server, "WX", "Lang", null), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await AskAsync(server, "WX", "Lang", "guessed secret"), HttpStatusCode.Unauthorized);
        // If this spelling counted as a different name it would be free, and the guessed secret
        // would claim it with a 200. The 401 therefore shows that it is matched to the name
        // already taken.
        await TestServer.AssertProblem(await AskAsync(server, "WX", "lang", "guessed secret"), HttpStatusCode.Unauthorized);
        // The second letter is a Cyrillic character that looks like a Latin a. Retyping the name
        // in plain letters would turn this case into a copy of an earlier one.
        await TestServer.AssertProblem(await AskAsync(server, "WX", "Lаng", "guessed secret"), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await AskAsync(server, "WX", "Ｌａｎｇ", "guessed secret"), HttpStatusCode.Unauthorized);

        // The owner, from another install, in any of those spellings, gets the same identity.
        var again = await AssertionAsync(server, "WX", "ｌang", "owners secret");
        // The request mixes a full-width first letter with lower case, yet the id is the owner's,
        // and the name comes back as "Lang", the spelling it was first claimed in.
        Assert.Equal(owner, again.GetProperty("UserID").GetString());
        Assert.Equal("Lang", again.GetProperty("UserName").GetString());
    }

    /// <summary>
    /// "password", "12345678" and "Sunshine1" have eight or nine characters and are still refused,
    /// so length is not the only rule. "nine words" passes with a space in it.
    /// </summary>
    [SkippableTheory]
    [InlineData(Store.Sqlite, "", HttpStatusCode.BadRequest)]
    [InlineData(Store.Sqlite, "short", HttpStatusCode.BadRequest)]
    [InlineData(Store.Sqlite, "password", HttpStatusCode.BadRequest)]
    [InlineData(Store.Sqlite, "12345678", HttpStatusCode.BadRequest)]
    [InlineData(Store.Sqlite, "Sunshine1", HttpStatusCode.BadRequest)]
    [InlineData(Store.Sqlite, "nine words", HttpStatusCode.OK)]
    public async Task A_name_is_claimed_only_with_a_secret_that_passes_the_password_rules(Store store, string secret, HttpStatusCode expected)
    {
        await using var server = await StartAsync(store);
        HttpResponseMessage answer = await AskAsync(server, "QQ", "feng", secret);
        Assert.Equal(expected, answer.StatusCode);
        // A refused claim leaves the name free; a good one keeps its secret.
        await AssertionAsync(server, "QQ", "feng", expected == HttpStatusCode.OK ? secret : "a good secret");
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    public async Task The_embedded_server_answers_only_its_own_game(Store store)
    {
        string folder = Directory.CreateTempSubdirectory("sandtable-embedded-idp-").FullName;
        // The provider is not switched on in these settings, yet the last request below gets its
        // code, so the embedded server offers the endpoint by itself and guards it with the launch
        // secret. The low iteration count keeps password hashing quick.
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = folder,
            SeedCount = 0,
            Settings = new Dictionary<string, string?> { ["Sandtable:PasswordIterations"] = "1000" },
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var body = new { platform = "WX", displayName = "lang", secret = Secret };
        // Another local user who found the port.
        await TestServer.AssertProblem(await http.PostAsJsonAsync("/idp/v1/assertions", body), HttpStatusCode.Forbidden);
        // A request message can be sent only once, so the forged and the genuine attempt are built
        // separately around the same body.
        var forged = new HttpRequestMessage(HttpMethod.Post, "/idp/v1/assertions") { Content = JsonContent.Create(body) };
        forged.Headers.Add(EmbeddedServer.LaunchSecretHeader, "a guess");
        await TestServer.AssertProblem(await http.SendAsync(forged), HttpStatusCode.Forbidden);

        var own = new HttpRequestMessage(HttpMethod.Post, "/idp/v1/assertions") { Content = JsonContent.Create(body) };
        // The secret is read from the object that started the server, which is how the owning game
        // gets it; a caller who knows only the port has no such object.
        own.Headers.Add(EmbeddedServer.LaunchSecretHeader, server.LaunchSecret);
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(own)).StatusCode);
        Assert.True(server.LaunchSecret.Length >= 32);
        Directory.Delete(folder, true);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    public async Task The_identity_key_is_kept_so_identities_survive_a_restart_and_a_damaged_key_is_not_replaced(Store store)
    {
        string userId;
        string folder;
        await using (var server = await StartAsync(store))
        {
            userId = (await AssertionAsync(server, "WX", "lang")).GetProperty("UserID").GetString()!;
            folder = server.Folder;
            string key = await File.ReadAllTextAsync(Path.Combine(folder, "identity.key"));
            // Builds a second signer from the key file alone, as a restarted server would. Its
            // clock and lifetime differ from the running server's, and the user id must still
            // match, so the id rests on key, platform and name.
            var restarted = new Sandtable.Server.Security.AssertionSigner(Convert.FromBase64String(key), TimeProvider.System, TimeSpan.FromMinutes(1));
            Assert.Equal(userId, restarted.UserIdFor("WX", "lang"));
            // Only the owner may read and write the key file. Windows has no Unix file modes and
            // the call would throw there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "identity.key")));
        }
        string damagedFolder = Directory.CreateTempSubdirectory("sandtable-key-").FullName;
        await File.WriteAllTextAsync(Path.Combine(damagedFolder, "identity.key"), "not base64 at all");
        // With no key passed in, Load turns to the file, and text that cannot be read as a key
        // must stop it with an error.
        var error = Assert.Throws<InvalidOperationException>(() => Sandtable.Server.Security.IdentityKey.Load(null, damagedFolder));
        Assert.Contains("damaged", error.Message);
        // The file must be left as it was: a new key would give people new user ids and so cut
        // them off from their accounts, while a damaged file may still be restored.
        Assert.Equal("not base64 at all", await File.ReadAllTextAsync(Path.Combine(damagedFolder, "identity.key")));
        Directory.Delete(damagedFolder, true);
    }
}
