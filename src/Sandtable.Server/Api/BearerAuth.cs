using Microsoft.Extensions.Primitives;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>
/// Bearer sessions. <see cref="ResolveAsync"/> runs before the rate limiter: it reads the token
/// once and finds its account, so the limiter and the routes see the same caller whatever case or
/// spacing the header was written in. The endpoint filter then lets a request through only with
/// a live session.
/// </summary>
internal sealed class BearerAuth : IEndpointFilter
{
    private const string CallerItem = "Sandtable.Caller";
    private const string SessionItem = "Sandtable.Session";
    private const int MaxHeaderLength = 512;

    /// <summary>Finds the caller of a request that carries a well-formed bearer token.</summary>
    public static async Task ResolveAsync(HttpContext http, Func<Task> next)
    {
        if (TokenOf(http.Request.Headers.Authorization) is { } token)
        {
            string hash = Tokens.HashOf(token);
            AccountRow? account = await http.RequestServices.GetRequiredService<AccountStore>().FindBySessionAsync(hash, http.RequestAborted);
            if (account != null)
            {
                http.Items[CallerItem] = account;
                http.Items[SessionItem] = hash;
            }
        }
        await next();
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        HttpContext http = context.HttpContext;
        if (http.Items.ContainsKey(CallerItem))
            return await next(context);
        return TokenOf(http.Request.Headers.Authorization) == null
            ? Refuse(http, "A bearer token is needed.")
            : Refuse(http, "The token is unknown or has expired; sign in again.");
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

    /// <summary>The signed-in account's id, or null before sign-in: what per-account limits count by.</summary>
    public static long? CallerIdOf(HttpContext http) => http.Items.TryGetValue(CallerItem, out object? caller) ? ((AccountRow)caller!).id : null;

    /// <summary>The hash of the caller's session token (the store's key for the session).</summary>
    public static string SessionOf(HttpContext http) => (string)http.Items[SessionItem]!;

    private static IResult Refuse(HttpContext http, string detail)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return Problems.Unauthorized(detail);
    }
}
