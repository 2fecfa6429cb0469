using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Sandtable.Engine;
using Sandtable.Engine.Storage;

namespace Sandtable.Game.Platform.Sdk;

/// <summary>
/// Analytics events as JSON lines ("analytics.jsonl" in the data folder): one object a line with
/// "time" (UTC, round-trip format), "event", "key" and, for custom events, "labels". The frame
/// only enqueues; a background thread appends. <see cref="Flush"/> waits until everything queued is
/// on disk, and <see cref="Dispose"/> flushes, so the last events survive a quit. A file that cannot
/// be written is reported once and the game goes on without analytics.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions s_options = new() { Indented = false };

    private readonly BlockingCollection<string> m_queue = new(new ConcurrentQueue<string>());
    private readonly Func<DateTime> m_clock;
    private readonly Thread m_writer;
    private readonly object m_gate = new();
    private int m_pending;
    private bool m_failed;
    private bool m_disposed;

    public AnalyticsLog(string folder, Func<DateTime>? utcClock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(folder, FileName);
        m_clock = utcClock ?? (() => DateTime.UtcNow);
        m_writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        m_writer.Start();
        // A quit that skips the owner's Dispose (a signal, an unhandled error) still writes the queue out.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }

    public void Custom(string key, IReadOnlyDictionary<string, string> labels) => Enqueue("custom", key, labels);

    public void Level(string kind, string level) => Enqueue(kind, level, null);

    public void Enqueue(string kind, string key, IReadOnlyDictionary<string, string>? labels)
    {
        if (m_disposed)
            return;
        string line = Format(m_clock(), kind, key, labels);
        lock (m_gate)
            m_pending++;
        if (!m_queue.TryAdd(line))
            Done();
    }

    /// <summary>Blocks until every event queued before the call is written (or the wait runs out).</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        lock (m_gate)
        {
            while (m_pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(m_gate, left))
                    return m_pending == 0;
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        m_queue.CompleteAdding();
        m_writer.Join(TimeSpan.FromSeconds(5));
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    /// <summary>One event's line, without the line break.</summary>
    public static string Format(DateTime utc, string kind, string key, IReadOnlyDictionary<string, string>? labels)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_options))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", kind);
            json.WriteString("key", key);
            if (labels != null)
            {
                json.WriteStartObject("labels");
                foreach (var pair in labels)
                    json.WriteString(pair.Key, pair.Value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void WriteLoop()
    {
        var batch = new StringBuilder();
        foreach (string line in m_queue.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Append(line).Append('\n');
            int count = 1;
            // Whatever queued up meanwhile goes out in the same append.
            while (m_queue.TryTake(out string? more))
            {
                batch.Append(more).Append('\n');
                count++;
            }
            Append(batch.ToString());
            for (int i = 0; i < count; i++)
                Done();
        }
    }

    private void Append(string text)
    {
        if (m_failed)
            return;
        try
        {
            using var file = new FileStream(FilePath, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.Read));
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            file.Write(bytes, 0, bytes.Length);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_failed = true;
            Log.Warning("Analytics are off: " + e.Message);
        }
    }

    private void Done()
    {
        lock (m_gate)
        {
            if (--m_pending == 0)
                Monitor.PulseAll(m_gate);
        }
    }
}
