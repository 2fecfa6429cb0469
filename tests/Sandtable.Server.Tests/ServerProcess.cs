/*
 * Starts the built server under dotnet as a real child process, so that a test can talk to it over
 * HTTP and end it abruptly. StartAsync launches it, reads its standard output until a line names
 * the address, and hands out an instance only then, so BaseAddress can be used at once. From that
 * point a background task goes on reading the output. The instance owns the process: Dispose kills
 * it and releases the handle.
 */
using System.Diagnostics;

namespace Sandtable.Server.Tests;

/// <summary>The standalone server as a child process, started from the build output next to the tests.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process m_process;

    private ServerProcess(Process process, Uri baseAddress)
    {
        m_process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <param name="settings">Further settings, as environment variables ("Sandtable__LoginPermits").</param>
    public static async Task<ServerProcess> StartAsync(string dataFolder, string? database, IReadOnlyDictionary<string, string>? settings = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so several servers can run side by side; the
        // real port is known only from the output read below. A seed count of 0 starts the store
        // without made-up opponents.
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Sandtable.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataFolder, "--seed-count", "0" })
            start.ArgumentList.Add(arg);
        if (database != null)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }
        // Few iterations keep password hashing quick, and the high permit count keeps sign-ins
        // clear of the limit. The double underscore stands for the colon in .NET configuration
        // keys. The caller's settings are written afterwards, so they win over these two.
        start.Environment["Sandtable__PasswordIterations"] = "1000";
        start.Environment["Sandtable__LoginPermits"] = "100000";
        foreach ((string name, string value) in settings ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        Process process = Process.Start(start)!;
        // Error output is read and dropped, because an unread pipe can fill up and block the
        // child.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        // The 30 seconds cover the whole start, not each line. When they pass, the read throws an
        // OperationCanceledException.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            string? line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            // Null means the child closed its output. It gets one second to finish so that its
            // exit code can be reported; -1 stands for a child still running.
            if (line == null)
                throw new InvalidOperationException($"The server ended before it listened (exit {(process.WaitForExit(1000) ? process.ExitCode : -1)}).");
            const string marker = "listening on ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                // What follows the marker is the address. The added slash lets relative paths
                // resolve below it.
                var server = new ServerProcess(process, new Uri(line[(at + marker.Length)..].Trim() + "/"));
                // Keep draining standard output so the child never blocks on a full pipe.
                _ = Task.Run(async () =>
                {
                    while (await process.StandardOutput.ReadLineAsync() != null)
                    {
                    }
                });
                return server;
            }
        }
    }

    /// <summary>SIGKILL: no shutdown handlers, no flush, as in a crash or a pulled plug of the process.</summary>
    public void Kill()
    {
        // The check lets Dispose follow an earlier Kill. The wait after it, at most ten seconds,
        // gives the process time to be gone before the caller goes on, for example to open its
        // data folder again.
        if (!m_process.HasExited)
            m_process.Kill(entireProcessTree: true);
        m_process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        m_process.Dispose();
    }
}
