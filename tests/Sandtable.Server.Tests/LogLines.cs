/*
 * Keeps a server's log lines in memory. The logging framework calls CreateLogger for a category,
 * and the Sink it gets back adds each line to the one queue of its LogLines, which a test reads
 * through Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Sandtable.Server.Tests;

/// <summary>Collects a server's log lines (category, level, message) for tests that read them.</summary>
public sealed class LogLines : ILoggerProvider
{
    private readonly ConcurrentQueue<(string Category, LogLevel Level, string Text)> m_lines = new();

    /// <summary>
    /// A copy made at each read, so the server may go on logging meanwhile; later lines need a new
    /// read.
    /// </summary>
    public IReadOnlyList<(string Category, LogLevel Level, string Text)> Lines => m_lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    /// <summary>
    /// Leaves the lines in place, so they can still be read after the server has shut down.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Sink(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again because a caller may log without asking IsEnabled first. The exception
            // goes only to the formatter, so its details are kept only if the formatter writes
            // them.
            if (IsEnabled(logLevel))
                owner.m_lines.Enqueue((category, logLevel, formatter(state, exception)));
        }
    }
}
