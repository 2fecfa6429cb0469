/*
 * Issues a signed code for a platform and display name, which the platform sign-in route later
 * checks with the same AssertionSigner type.
 */
using Sandtable.Server.Security;

namespace Sandtable.Server.Api;

/// <summary>The desktop stand-in for a phone's outside-account app: hands out signed login codes.</summary>
internal static class IdentityEndpoints
{
    public static void Map(WebApplication app)
    {
        // Counts in the same per-address window as sign-ins, so fetching a code and then using it
        // takes two permits.
        app.MapPost("/idp/v1/assertions", IssueAsync).LimitLogins();
    }

    private static async Task<IResult> IssueAsync(HttpContext http, AssertionSigner signer, ServerSettings settings)
    {
        // Checked before the body is read, so a server with this setting off answers 404 whatever
        // was sent.
        if (!settings.IdentityProvider)
            return Problems.NotFound("This server hands out no login codes.");
        var (body, error) = await JsonBody.ReadAsync<AssertionRequest>(http);
        if (error != null)
            return error;
        if (!AssertionSigner.IsPlatform(body!.Platform))
            return Problems.BadRequest("The platform is \"WX\" or \"QQ\".");
        if (!Rules.IsDisplayName(body.DisplayName))
            return Problems.BadRequest("A display name has 1 to 32 characters and no control characters.");
        var (code, userId) = signer.Issue(body.Platform!, body.DisplayName!);
        return Results.Ok(new AssertionAnswer(code, userId, body.DisplayName!, ""));
    }
}
