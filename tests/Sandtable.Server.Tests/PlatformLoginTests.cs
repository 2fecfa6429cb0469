/*
 * Tests sign-in through the platform identity provider that the server itself can host. The flow
 * has two steps: a platform and display name are exchanged for a signed code at
 * /idp/v1/assertions, and the code is exchanged for a session at /v1/sessions/platform. The tests
 * follow the identity from user id to account, then try codes that must be refused, and finally
 * check the stored signing key. Expiry is tested by moving the server's clock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Sandtable.Server.Tests;

public sealed class PlatformLoginTests
{
    /// <summary>
    /// Returns the whole JSON answer, since callers need the user id and name as well as the code.
    /// The answer must be OK, so requests meant to fail are posted directly.
    /// </summary>
    private static async Task<JsonElement> AssertionAsync(TestServer server, string platform, string displayName)
    {
        HttpResponseMessage issued = await server.Client.PostAsJsonAsync("/idp/v1/assertions", new { platform, displayName });
        Assert.Equal(HttpStatusCode.OK, issued.StatusCode);
        return await TestServer.Json(issued);
    }

    /// <summary>
    /// Hands back the raw response without checking it, because callers use it for accepted and
    /// refused codes alike.
    /// </summary>
    private static Task<HttpResponseMessage> SignInAsync(TestServer server, string platform, string code) =>
        server.Client.PostAsJsonAsync("/v1/sessions/platform", new { platform, code });

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_platform_identity_makes_its_account_once_and_signs_into_it_again(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        var first = await AssertionAsync(server, "WX", "小明");
        Assert.Equal("小明", first.GetProperty("UserName").GetString());
        Assert.True(first.TryGetProperty("PictureURL", out _));
        HttpResponseMessage signedIn = await SignInAsync(server, "WX", first.GetProperty("Code").GetString()!);
        Assert.Equal(HttpStatusCode.OK, signedIn.StatusCode);
        var session = await TestServer.Json(signedIn);
        // The display name is read back with the new session's token, which shows that it went
        // from the assertion into the account.
        var me = await TestServer.Json(await server.SendAsync(HttpMethod.Get, "/v1/me", session.GetProperty("token").GetString()));
        Assert.Equal("小明", me.GetProperty("displayName").GetString());

        // A second install: same name, same platform, same identity and account.
        var again = await AssertionAsync(server, "WX", "小明");
        Assert.Equal(first.GetProperty("UserID").GetString(), again.GetProperty("UserID").GetString());
        // The user id repeats but the code must be new, since a code that has been used is
        // refused.
        Assert.NotEqual(first.GetProperty("Code").GetString(), again.GetProperty("Code").GetString());
        var second = await TestServer.Json(await SignInAsync(server, "WX", again.GetProperty("Code").GetString()!));
        Assert.Equal(session.GetProperty("profileId").GetString(), second.GetProperty("profileId").GetString());

        // The same name on the other platform is somebody else.
        var qq = await AssertionAsync(server, "QQ", "小明");
        Assert.NotEqual(first.GetProperty("UserID").GetString(), qq.GetProperty("UserID").GetString());
        var third = await TestServer.Json(await SignInAsync(server, "QQ", qq.GetProperty("Code").GetString()!));
        Assert.NotEqual(session.GetProperty("profileId").GetString(), third.GetProperty("profileId").GetString());
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_replayed_forged_expired_or_misplaced_code_gets_401(Store store)
    {
        // A lifetime of 60 seconds lets the clock step of 61 seconds further down pass it by one.
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:AssertionLifetimeSeconds"] = "60" });
        string used = (await AssertionAsync(server, "WX", "lang")).GetProperty("Code").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server, "WX", used)).StatusCode);
        // The same code was accepted a moment ago and the clock has not moved, so its earlier use
        // is the only reason left to refuse it.
        await TestServer.AssertProblem(await SignInAsync(server, "WX", used), HttpStatusCode.Unauthorized);

        string fresh = (await AssertionAsync(server, "WX", "feng")).GetProperty("Code").GetString()!;
        // Claims changed to another person under the old signature.
        string[] parts = fresh.Split('.');
        // A code is two parts joined by a dot: the claims, then the signature. Only Mallory's
        // claims are kept, to be sent with the signature made for Feng.
        string otherClaims = (await AssertionAsync(server, "WX", "mallory")).GetProperty("Code").GetString()!.Split('.')[0];
        await TestServer.AssertProblem(await SignInAsync(server, "WX", otherClaims + "." + parts[1]), HttpStatusCode.Unauthorized);
        // Replaces the last two signature characters. The choice depends on the second-last one,
        // so that it is sure to change: an ending of "AQ" becomes "BB", and "xQ" becomes "AA".
        await TestServer.AssertProblem(await SignInAsync(server, "WX", parts[0] + "." + parts[1][..^2] + (parts[1][^2] == 'A' ? "BB" : "AA")), HttpStatusCode.Unauthorized);
        await TestServer.AssertProblem(await SignInAsync(server, "WX", "not-a-code"), HttpStatusCode.Unauthorized);
        // This code is unaltered, unused and in time; only the platform differs from the one it
        // was issued for.
        await TestServer.AssertProblem(await SignInAsync(server, "QQ", fresh), HttpStatusCode.Unauthorized);

        // A code signed by another server's key.
        await using (var elsewhere = await TestServer.StartAsync(Store.Sqlite))
        {
            // Platform and name match those of the fresh code, so the refusal turns on which
            // server issued it.
            string foreign = (await AssertionAsync(elsewhere, "WX", "feng")).GetProperty("Code").GetString()!;
            await TestServer.AssertProblem(await SignInAsync(server, "WX", foreign), HttpStatusCode.Unauthorized);
        }

        server.Clock.Advance(TimeSpan.FromSeconds(61));
        await TestServer.AssertProblem(await SignInAsync(server, "WX", fresh), HttpStatusCode.Unauthorized);
        // An unknown platform gives 400 and not 401, even though the code sent with it has also
        // expired.
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/v1/sessions/platform", new { platform = "FB", code = fresh }), HttpStatusCode.BadRequest);
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/idp/v1/assertions", new { platform = "WX", displayName = "" }), HttpStatusCode.BadRequest);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    public async Task An_operator_can_switch_the_identity_provider_off(Store store)
    {
        // With the setting at false, a request that otherwise gets OK is answered with 404.
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:IdentityProvider"] = "false" });
        await TestServer.AssertProblem(await server.Client.PostAsJsonAsync("/idp/v1/assertions", new { platform = "WX", displayName = "lang" }), HttpStatusCode.NotFound);
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    public async Task The_identity_key_is_kept_so_identities_survive_a_restart_and_a_damaged_key_is_not_replaced(Store store)
    {
        string userId;
        string folder;
        await using (var server = await TestServer.StartAsync(store))
        {
            userId = (await AssertionAsync(server, "WX", "lang")).GetProperty("UserID").GetString()!;
            folder = server.Folder;
            string key = await File.ReadAllTextAsync(Path.Combine(folder, "identity.key"));
            // Building a signer from the key file takes the place of a restart. The equal id shows
            // that it can be worked out again from the stored key, the platform and the name.
            var restarted = new Sandtable.Server.Security.AssertionSigner(Convert.FromBase64String(key), TimeProvider.System, TimeSpan.FromMinutes(1));
            Assert.Equal(userId, restarted.UserIdFor("WX", "lang"));
            // Only the owner may read and write the key file. Windows has no Unix file modes and
            // GetUnixFileMode throws there, hence the check.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "identity.key")));
        }
        string damagedFolder = Directory.CreateTempSubdirectory("sandtable-key-").FullName;
        await File.WriteAllTextAsync(Path.Combine(damagedFolder, "identity.key"), "not base64 at all");
        // Assert.Throws wants exactly this exception type, not a derived one, so a FormatException
        // from the Base64 decoding would fail the test.
        var error = Assert.Throws<InvalidOperationException>(() => Sandtable.Server.Security.IdentityKey.Load(null, damagedFolder));
        Assert.Contains("damaged", error.Message);
        // The bad text must still be there. User ids depend on the key, so silently writing a new
        // one would part players from their accounts.
        Assert.Equal("not base64 at all", await File.ReadAllTextAsync(Path.Combine(damagedFolder, "identity.key")));
        Directory.Delete(damagedFolder, true);
    }
}
