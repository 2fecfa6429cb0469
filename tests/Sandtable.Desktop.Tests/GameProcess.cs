using System.Diagnostics;

namespace Sandtable.Desktop.Tests;

/// <summary>Runs the built game as a child process, the way a player or a script would start it.</summary>
public static class GameProcess
{
    // A guard against a hung game, not a speed check: a loaded machine renders the long scripted runs slowly.
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Sandtable.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {Timeout.TotalSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
