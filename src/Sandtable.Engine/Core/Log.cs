namespace Sandtable.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The platform log: plain text lines. Tests attach a sink to read what was logged.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<Action<LogLevel, string>> s_sinks = new();

    /// <summary>Whether lines also go to the console (on by default, off in quiet tests).</summary>
    public static bool Console { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (s_lock)
            s_sinks.Add(sink);
        return new SinkHandle(sink);
    }

    private static void Write(LogLevel level, string text)
    {
        Action<LogLevel, string>[] sinks;
        lock (s_lock)
            sinks = s_sinks.ToArray();
        if (Console)
            System.Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        foreach (var sink in sinks)
            sink(level, text);
    }

    private sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (s_lock)
                s_sinks.Remove(sink);
        }
    }
}
