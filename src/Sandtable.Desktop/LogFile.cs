using System.Globalization;
using System.Text;
using Sandtable.Engine;

namespace Sandtable.Desktop;

/// <summary>
/// The game's log in its data folder: every line at or above the chosen level, with its time, so a
/// player's report can carry it. It rolls over to <c>sandtable.log.1</c> … <c>.3</c> when it grows
/// past <see cref="MaxBytes"/>, so a long-lived install never fills the disk with it.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "sandtable.log";
    public const long MaxBytes = 1 << 20;
    public const int KeptFiles = 3;

    private readonly object m_lock = new();
    private readonly string m_path;
    private readonly LogLevel m_level;
    private FileStream? m_stream;
    private IDisposable? m_sink;

    private LogFile(string path, LogLevel level)
    {
        m_path = path;
        m_level = level;
    }

    public string Path => m_path;

    /// <summary>Opens (or starts) the log in <paramref name="folder"/>; null with the reason when it cannot be written.</summary>
    public static LogFile? Open(string folder, LogLevel level, out string? error)
    {
        var log = new LogFile(System.IO.Path.Combine(folder, FileName), level);
        try
        {
            log.OpenStream();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the log {log.m_path} cannot be written: {e.Message}";
            return null;
        }
        error = null;
        log.m_sink = Log.AddSink(log.Write);
        return log;
    }

    private void OpenStream()
    {
        if (File.Exists(m_path) && new FileInfo(m_path).Length >= MaxBytes)
            Roll();
        m_stream = new FileStream(m_path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void Roll()
    {
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string older = $"{m_path}.{i}";
            if (File.Exists(older))
                File.Move(older, $"{m_path}.{i + 1}", overwrite: true);
        }
        File.Move(m_path, m_path + ".1", overwrite: true);
    }

    private void Write(LogLevel level, string text)
    {
        if (level < m_level)
            return;
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Name(level)} {text}\n");
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        lock (m_lock)
        {
            if (m_stream == null)
                return;
            try
            {
                if (m_stream.Length + bytes.Length > MaxBytes)
                {
                    m_stream.Dispose();
                    Roll();
                    m_stream = new FileStream(m_path, FileMode.Append, FileAccess.Write, FileShare.Read);
                }
                m_stream.Write(bytes);
                m_stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written is no reason to stop the game; the console still has the errors.
                m_stream?.Dispose();
                m_stream = null;
            }
        }
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        m_sink?.Dispose();
        lock (m_lock)
        {
            m_stream?.Dispose();
            m_stream = null;
        }
    }
}
