using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>
/// Sign-ins per client address and searches per account, counted in 10-second windows by the
/// <see cref="RateCounter"/> every server shares (the database on PostgreSQL, memory on SQLite).
/// </summary>
internal static class RateLimits
{
    public const string Login = "login";
    public const string Search = "search";
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    /// <summary>Sign-ins and account creations, keyed by the client address (as the trusted proxies tell it).</summary>
    public static RouteHandlerBuilder LimitLogins(this RouteHandlerBuilder route) =>
        route.AddEndpointFilter(new RateLimitFilter(Login, static s => s.LoginPermits, ClientAddress));

    /// <summary>Searches, keyed by the signed-in account, so a fresh session brings no fresh allowance.</summary>
    public static RouteHandlerBuilder LimitSearches(this RouteHandlerBuilder route) =>
        route.AddEndpointFilter(new RateLimitFilter(Search, static s => s.SearchPermits, static http => "account:" + BearerAuth.CallerOf(http).id));

    public static string ClientAddress(HttpContext http) => "address:" + (http.Connection.RemoteIpAddress?.ToString() ?? "local");
}

/// <summary>Counts the request against its key's window and answers 429 once the window is full.</summary>
internal sealed class RateLimitFilter(string policy, Func<ServerSettings, int> permitsOf, Func<HttpContext, string> keyOf) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        HttpContext http = context.HttpContext;
        IServiceProvider services = http.RequestServices;
        int permits = permitsOf(services.GetRequiredService<ServerSettings>());
        RateHit hit = await services.GetRequiredService<RateCounter>().HitAsync(policy + ":" + keyOf(http), http.RequestAborted);
        if (hit.Count <= permits)
            return await next(context);
        services.GetRequiredService<ServerMetrics>().Refused(policy);
        services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RateLimits)).LogWarning("Rate limit {Policy} refused a request ({Count} in the window, {Permits} allowed)", policy, hit.Count, permits);
        http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(hit.Left.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Problem(statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests", detail: "Slow down and try again in a few seconds.");
    }
}
