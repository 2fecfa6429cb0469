using System.Security.Cryptography;
using System.Text;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>
/// The desktop stand-in for a phone's outside-account app: hands out signed login codes for a
/// display name and the secret set on that name's first use, so a name alone signs nobody in.
/// Off unless the settings switch it on; with a launch secret set (the game's embedded server)
/// it answers only requests that carry it.
/// </summary>
internal static class IdentityEndpoints
{
    public const string LaunchSecretHeader = "X-Sandtable-Launch-Secret";

    public static void Map(WebApplication app)
    {
        app.MapPost("/idp/v1/assertions", IssueAsync).LimitLogins();
        ServerSettings settings = app.Services.GetRequiredService<ServerSettings>();
        if (settings.IdentityProvider && settings.IdentityLaunchSecret == null)
        {
            app.Logger.LogWarning("The identity stand-in (/idp/v1) is on: it signs in anyone who knows a name's secret and is no real " +
                "identity provider. Switch it off with Sandtable:IdentityProvider=false on a server others can reach.");
        }
    }

    private static async Task<IResult> IssueAsync(HttpContext http, AssertionSigner signer, IdentityStore identities, SignInDelays delays,
        ServerSettings settings, ILoggerFactory logs)
    {
        if (!settings.IdentityProvider)
            return Problems.NotFound("This server hands out no login codes.");
        if (settings.IdentityLaunchSecret != null && !HasLaunchSecret(http, settings.IdentityLaunchSecret))
            return Problems.Forbidden("Login codes are only for the game that started this server.");
        var (body, error) = await JsonBody.ReadAsync<AssertionRequest>(http);
        if (error != null)
            return error;
        if (!AssertionSigner.IsPlatform(body!.Platform))
            return Problems.BadRequest("The platform is \"WX\" or \"QQ\".");
        string? displayName = Names.Normalize(body.DisplayName)?.Trim();
        if (!Rules.IsDisplayName(displayName))
            return Problems.BadRequest("A display name has 1 to 32 characters and no control or invisible characters.");
        string secret = body.Secret ?? "";
        if (secret.Length > PasswordPolicy.MaxLength)
            return Problems.BadRequest($"A secret has at most {PasswordPolicy.MaxLength} characters.");
        ILogger log = logs.CreateLogger(typeof(IdentityEndpoints));
        string platform = body.Platform!;
        string nameKey = Names.Key(displayName!);
        string delayKey = "identity:" + platform + ":" + nameKey;
        string address = RateLimits.ClientAddress(http);
        if (delays.WaitFor(delayKey, address) is { Ticks: > 0 } wait)
            return Problems.TooManyRequests(http, wait, "Too many wrong secrets for this name; try again in a few seconds.");

        IdentityRow? row = await identities.FindAsync(platform, nameKey, http.RequestAborted);
        if (row == null)
        {
            // First use of the name: the secret given now is the one it keeps.
            if (PasswordPolicy.Problem(secret) is { } weak)
                return Problems.BadRequest(weak.Replace("password", "secret", StringComparison.Ordinal));
            string hash = await PasswordHasher.GatedAsync(() => PasswordHasher.Hash(secret, settings.PasswordIterations), http.RequestAborted);
            if (await identities.TryCreateAsync(platform, nameKey, displayName!, hash, http.RequestAborted))
            {
                log.LogInformation("Identity stand-in: {Platform} name claimed", platform);
                delays.Succeeded(delayKey, address);
                return Issue(signer, platform, displayName!);
            }
            // Somebody claimed it a moment ago: their secret decides.
            row = await identities.FindAsync(platform, nameKey, http.RequestAborted);
            if (row == null)
                return Problems.Conflict("The name could not be claimed; try again.");
        }
        bool ok = await PasswordHasher.GatedAsync(() => PasswordHasher.Verify(secret, row.secret_hash), http.RequestAborted);
        if (!ok)
        {
            delays.Failed(delayKey);
            log.LogInformation("Identity stand-in: wrong secret for a {Platform} name", platform);
            return Problems.Unauthorized("That name is taken and the secret does not match it.");
        }
        delays.Succeeded(delayKey, address);
        if (PasswordHasher.NeedsRehash(row.secret_hash, settings.PasswordIterations))
        {
            string stronger = await PasswordHasher.GatedAsync(() => PasswordHasher.Hash(secret, settings.PasswordIterations), http.RequestAborted);
            await identities.UpdateSecretHashAsync(platform, nameKey, stronger, http.RequestAborted);
        }
        // The name as first claimed: every install of the player gets the same identity.
        return Issue(signer, platform, row.display_name);
    }

    private static IResult Issue(AssertionSigner signer, string platform, string displayName)
    {
        var (code, userId) = signer.Issue(platform, displayName);
        return Results.Ok(new AssertionAnswer(code, userId, displayName, ""));
    }

    private static bool HasLaunchSecret(HttpContext http, string expected)
    {
        var given = http.Request.Headers[LaunchSecretHeader];
        if (given.Count != 1 || given[0] is not { } text)
            return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(expected));
    }
}
