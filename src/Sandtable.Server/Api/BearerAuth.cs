using Microsoft.Extensions.Primitives;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>
/// Lets a request through only with a live session's bearer token, and hands its account on. The
/// token is read in one way (<see cref="TokenOf"/>), so the per-account limits behind this filter
/// and the routes see the same caller whatever case or spacing the header was written in.
/// </summary>
internal sealed class BearerAuth : IEndpointFilter
{
    private const string CallerItem = "Sandtable.Caller";
    private const string SessionItem = "Sandtable.Session";
    private const int MaxHeaderLength = 512;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        HttpContext http = context.HttpContext;
        if (TokenOf(http.Request.Headers.Authorization) is not { } token)
            return Refuse(http, "A bearer token is needed.");
        string tokenHash = Tokens.HashOf(token);
        AccountRow? account = await http.RequestServices.GetRequiredService<AccountStore>().FindBySessionAsync(tokenHash, http.RequestAborted);
        if (account == null)
            return Refuse(http, "The token is unknown or has expired; sign in again.");
        http.Items[CallerItem] = account;
        http.Items[SessionItem] = tokenHash;
        return await next(context);
    }

    /// <summary>
    /// The token of "Bearer TOKEN": the scheme in any case, spaces or tabs around either part
    /// ignored. Null for any other form, for a token with blanks inside and for more than one header.
    /// </summary>
    public static string? TokenOf(StringValues headers)
    {
        if (headers.Count != 1 || headers[0] is not { Length: > 0 and <= MaxHeaderLength } header)
            return null;
        ReadOnlySpan<char> text = header.AsSpan().Trim();
        int gap = text.IndexOfAny(' ', '\t');
        if (gap < 0 || !text[..gap].Equals("Bearer", StringComparison.OrdinalIgnoreCase))
            return null;
        ReadOnlySpan<char> token = text[gap..].Trim();
        if (token.IsEmpty || token.IndexOfAny(' ', '\t') >= 0)
            return null;
        return token.ToString();
    }

    public static AccountRow CallerOf(HttpContext http) => (AccountRow)http.Items[CallerItem]!;

    /// <summary>The hash of the caller's session token (the store's key for the session).</summary>
    public static string SessionOf(HttpContext http) => (string)http.Items[SessionItem]!;

    private static IResult Refuse(HttpContext http, string detail)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return Problems.Unauthorized(detail);
    }
}
