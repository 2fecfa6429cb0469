/*
 * Reads the bearer token from the Authorization header, looks up its hash and either answers 401
 * or runs the next step. The account and the token hash are left in the request's items, where
 * handlers fetch them through CallerOf and SessionOf.
 */
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>Lets a request through only with a live session's bearer token, and hands its account on.</summary>
internal sealed class BearerAuth : IEndpointFilter
{
    private const string CallerItem = "Sandtable.Caller";
    private const string SessionItem = "Sandtable.Session";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        HttpContext http = context.HttpContext;
        string header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // The scheme matches in any letter case. The 512 limit covers the whole header, so after
        // the 7 characters of "Bearer " at most 505 are left, and longer ones are refused before
        // any hashing.
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length <= scheme.Length || header.Length > 512)
            return Refuse(http, "A bearer token is needed.");
        string tokenHash = Tokens.HashOf(header[scheme.Length..].Trim());
        AccountRow? account = await http.RequestServices.GetRequiredService<AccountStore>().FindBySessionAsync(tokenHash, http.RequestAborted);
        if (account == null)
            return Refuse(http, "The token is unknown or has expired; sign in again.");
        http.Items[CallerItem] = account;
        http.Items[SessionItem] = tokenHash;
        return await next(context);
    }

    /// <summary>
    /// Works only behind this filter; elsewhere the item is missing and the ! merely hides the
    /// null.
    /// </summary>
    public static AccountRow CallerOf(HttpContext http) => (AccountRow)http.Items[CallerItem]!;

    /// <summary>The hash of the caller's session token (the store's key for the session).</summary>
    public static string SessionOf(HttpContext http) => (string)http.Items[SessionItem]!;

    private static IResult Refuse(HttpContext http, string detail)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return Problems.Unauthorized(detail);
    }
}
