using System.Diagnostics;

namespace Sandtable.Desktop.Tests;

/// <summary>Runs the built game as a child process, the way a player or a script would start it.</summary>
public static class GameProcess
{
    // A guard against a hung game, not a speed check: a loaded machine renders the long scripted runs slowly.
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>Passed among the arguments, starts the game as a player would: without --verbose.</summary>
    public const string QuietFlag = "(quiet)";

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(params string[] args) => Run(null, args);

    /// <param name="environment">Variables to set, or to remove with a null value.</param>
    public static Result Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var process = Process.Start(StartInfo(environment, args)) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {Timeout.TotalSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>How the game is started: its output and errors redirected, for reading or waiting on.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Sandtable.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        // The tests read what the game says; a player's console stays quiet without it.
        if (!args.Contains(QuietFlag))
            start.ArgumentList.Add("--verbose");
        foreach (string arg in args.Where(a => a != QuietFlag))
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return start;
    }
}
