using System.Diagnostics.Metrics;

namespace Sandtable.Server;

/// <summary>
/// The service's own instruments (meter "Sandtable.Server", so sandtable_server_* in Prometheus): requests and their time by route,
/// database time, rate-limit refusals and live sessions. A Prometheus scrape reads them when the
/// metrics setting is on; otherwise nothing listens and recording costs next to nothing.
/// </summary>
internal sealed class ServerMetrics
{
    public const string MeterName = "Sandtable.Server";

    private readonly Counter<long> m_requests;
    private readonly Histogram<double> m_requestTime;
    private readonly Histogram<double> m_dbTime;
    private readonly Counter<long> m_refused;
    private long m_activeSessions = -1;

    public ServerMetrics(IMeterFactory meters)
    {
        Meter meter = meters.Create(MeterName);
        m_requests = meter.CreateCounter<long>("requests", description: "Requests answered, by method, route and status");
        m_requestTime = meter.CreateHistogram<double>("request.duration", "ms", "Time to answer a request, by route");
        m_dbTime = meter.CreateHistogram<double>("db.duration", "ms", "Time of a database call, by operation");
        m_refused = meter.CreateCounter<long>("ratelimit.refusals", description: "Requests refused by a rate limit, by policy");
        meter.CreateObservableGauge("sessions.active", () => Interlocked.Read(ref m_activeSessions) is var n and >= 0 ? new[] { new Measurement<long>(n) } : Array.Empty<Measurement<long>>(),
            description: "Sessions not yet expired, as of the last sweep");
    }

    public void Request(string method, string route, int status, double ms)
    {
        m_requests.Add(1, new("method", method), new("route", route), new("status", status));
        m_requestTime.Record(ms, new KeyValuePair<string, object?>("route", route));
    }

    public void Database(string operation, double ms) => m_dbTime.Record(ms, new KeyValuePair<string, object?>("op", operation));

    public void Refused(string policy) => m_refused.Add(1, new KeyValuePair<string, object?>("policy", policy));

    public void ActiveSessions(long count) => Interlocked.Exchange(ref m_activeSessions, count);
}
