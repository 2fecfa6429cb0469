using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Sandtable.Server.Api;

/// <summary>Fixed 10-second windows: sign-ins per client address, searches per signed-in account (or address).</summary>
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
            http.Response.Headers.RetryAfter = "10";
            await Results.Problem(statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests", detail: "Slow down and try again in a few seconds.")
                .ExecuteAsync(http);
        };
        options.AddPolicy(Login, http => Window("login:" + Address(http), http.RequestServices.GetRequiredService<ServerSettings>().LoginPermits));
        options.AddPolicy(Search, http =>
        {
            // By account, not by header text: another spelling of the token or another session of
            // the same account counts against the same window.
            string who = BearerAuth.CallerIdOf(http) is long account ? "account:" + account : "address:" + Address(http);
            return Window("search:" + who, http.RequestServices.GetRequiredService<ServerSettings>().SearchPermits);
        });
    }

    public static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static RateLimitPartition<string> Window(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromSeconds(10),
            QueueLimit = 0,
        });
}
