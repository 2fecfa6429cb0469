namespace Sandtable.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The platform log: plain text lines to the console. A sink hears the lines logged by the code
/// that flows from where it was added (the calls after it, the scenes, tasks and threads they
/// start), so a test reads its own game's lines even with other games logging at the same time.
/// </summary>
public static class Log
{
    // An immutable list per flow: adding a sink never changes what another flow hears.
    private static readonly AsyncLocal<SinkHandle?> s_sinks = new();

    /// <summary>Whether lines also go to the console (on by default, off in quiet runs).</summary>
    public static bool Console { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var handle = new SinkHandle(sink, s_sinks.Value);
        s_sinks.Value = handle;
        return handle;
    }

    private static void Write(LogLevel level, string text)
    {
        if (Console)
            System.Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        for (var handle = s_sinks.Value; handle != null; handle = handle.Next)
        {
            if (!handle.Disposed)
                handle.Sink(level, text);
        }
    }

    private sealed class SinkHandle(Action<LogLevel, string> sink, SinkHandle? next) : IDisposable
    {
        private volatile bool m_disposed;

        public Action<LogLevel, string> Sink { get; } = sink;

        public SinkHandle? Next { get; } = next;

        public bool Disposed => m_disposed;

        public void Dispose() => m_disposed = true;
    }
}
