using System.Diagnostics;

namespace Sandtable.Bench;

/// <summary>
/// The game, or another program of this build, started as a child process with its output
/// watched, so a bench can wait for a log line and read the child's CPU time. Only this child is
/// ever stopped.
/// </summary>
internal sealed class GameChild : IDisposable
{
    private readonly Process m_process;
    private readonly object m_gate = new();
    private readonly List<(string Text, TaskCompletionSource<string?> Found)> m_waits = new();
    private readonly List<string> m_lines = new();

    private GameChild(Process process)
    {
        m_process = process;
        process.OutputDataReceived += (_, e) => Seen(e.Data);
        process.ErrorDataReceived += (_, e) => Seen(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts an assembly of this build (the game is <c>Sandtable.Desktop.dll</c>) with <paramref name="args"/>.</summary>
    public static GameChild? Start(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (string a in args)
            start.ArgumentList.Add(a);
        Process? process = Process.Start(start);
        return process == null ? null : new GameChild(process);
    }

    public int Id => m_process.Id;

    public bool HasExited => m_process.HasExited;

    /// <summary>The first line (already out or still to come) holding <paramref name="text"/>, or null after <paramref name="limit"/> or the child's end.</summary>
    public string? WaitFor(string text, TimeSpan limit)
    {
        var found = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (m_gate)
        {
            string? seen = m_lines.Find(l => l.Contains(text, StringComparison.Ordinal));
            if (seen != null)
                return seen;
            m_waits.Add((text, found));
        }
        return found.Task.Wait(limit) ? found.Task.Result : null;
    }

    /// <summary>User and system CPU time the child has used so far.</summary>
    public TimeSpan CpuTime()
    {
        m_process.Refresh();
        return m_process.TotalProcessorTime;
    }

    /// <summary>The child's CPU use over <paramref name="seconds"/> of wall time, in percent of one core.</summary>
    public double CpuPercent(double seconds)
    {
        TimeSpan before = CpuTime();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        TimeSpan after = CpuTime();
        return (after - before).TotalSeconds / clock.Elapsed.TotalSeconds * 100.0;
    }

    private void Seen(string? line)
    {
        lock (m_gate)
        {
            if (line == null)
            {
                foreach (var (_, found) in m_waits)
                    found.TrySetResult(null);
                m_waits.Clear();
                return;
            }
            m_lines.Add(line);
            for (int i = m_waits.Count - 1; i >= 0; i--)
            {
                if (!line.Contains(m_waits[i].Text, StringComparison.Ordinal))
                    continue;
                m_waits[i].Found.TrySetResult(line);
                m_waits.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
            m_process.Kill(entireProcessTree: true);
        m_process.WaitForExit();
        m_process.Dispose();
    }
}
