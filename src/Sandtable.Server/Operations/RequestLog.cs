using System.Diagnostics;

namespace Sandtable.Server;

/// <summary>
/// One line per request: method, route template, status and time. Never the path's own values,
/// a header, a token or a body. Refusals (429) and server faults (5xx) log one level higher.
/// </summary>
internal static class RequestLog
{
    public static IApplicationBuilder UseRequestLog(this IApplicationBuilder app)
    {
        ILogger log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Sandtable.Server.Requests");
        ServerMetrics metrics = app.ApplicationServices.GetRequiredService<ServerMetrics>();
        return app.Use(async (http, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                await next(http);
            }
            finally
            {
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                string route = (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(none)";
                int status = http.RequestAborted.IsCancellationRequested && !http.Response.HasStarted ? 499 : http.Response.StatusCode;
                string method = MethodOf(http.Request.Method);
                metrics.Request(method, route, status, ms);
                LogLevel level = status >= 500 ? LogLevel.Error : status == StatusCodes.Status429TooManyRequests ? LogLevel.Warning : LogLevel.Information;
                if (log.IsEnabled(level))
                    log.Log(level, "{Method} {Route} {Status} {Ms:F1} ms", method, route, status, ms);
            }
        });
    }

    /// <summary>A caller picks the method text: anything unusual is one value, so it cannot flood the log or the metrics.</summary>
    private static string MethodOf(string method) =>
        HttpMethods.IsGet(method) ? HttpMethods.Get : HttpMethods.IsPost(method) ? HttpMethods.Post : HttpMethods.IsPut(method) ? HttpMethods.Put
        : HttpMethods.IsDelete(method) ? HttpMethods.Delete : HttpMethods.IsHead(method) ? HttpMethods.Head : "OTHER";
}
