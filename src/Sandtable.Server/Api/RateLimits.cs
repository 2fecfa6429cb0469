/*
 * Registers the two named policies that endpoints pick with RequireRateLimiting, and the 429
 * answer for refused requests. Each policy derives a partition key from the request, and requests
 * with the same key share one fixed window.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Sandtable.Server.Api;

/// <summary>Fixed 10-second windows: sign-ins per client address, searches per token (or address).</summary>
internal static class RateLimits
{
    public const string Login = "login";
    public const string Search = "search";

    public static void Configure(RateLimiterOptions options)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (context, ct) =>
        {
            HttpContext http = context.HttpContext;
            // Matches the window length in seconds; change both together.
            http.Response.Headers.RetryAfter = "10";
            await Results.Problem(statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests", detail: "Slow down and try again in a few seconds.")
                .ExecuteAsync(http);
        };
        options.AddPolicy(Login, http => Window("login:" + Address(http), http.RequestServices.GetRequiredService<ServerSettings>().LoginPermits));
        options.AddPolicy(Search, http =>
        {
            string auth = http.Request.Headers.Authorization.ToString();
            // The whole header is hashed, scheme included, so the raw token is not kept as a
            // partition key. An empty or overlong header falls back to the address.
            string who = auth.Length is > 0 and <= 512 ? Security.Tokens.HashOf(auth) : Address(http);
            return Window("search:" + who, http.RequestServices.GetRequiredService<ServerSettings>().SearchPermits);
        });
    }

    /// <summary>
    /// Connections without a remote IP address all share the one "local" partition.
    /// </summary>
    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "local";

    /// <summary>
    /// The options are built only when a key gets a new limiter, not on every request. With no
    /// queue, a request over the limit is refused at once.
    /// </summary>
    private static RateLimitPartition<string> Window(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromSeconds(10),
            QueueLimit = 0,
        });
}
