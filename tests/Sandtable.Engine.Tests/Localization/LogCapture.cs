namespace Sandtable.Engine.Tests.Localization;

/// <summary>Collects the log lines that mention one name; other tests may log at the same time.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly object m_lock = new();
    private readonly List<(LogLevel Level, string Text)> m_lines = new();
    private readonly IDisposable m_sink;

    public LogCapture(string name)
    {
        m_sink = Log.AddSink((level, text) =>
        {
            if (!text.Contains(name))
                return;
            lock (m_lock)
                m_lines.Add((level, text));
        });
    }

    public List<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (m_lock)
                return m_lines.ToList();
        }
    }

    public void Dispose() => m_sink.Dispose();
}
