using System.Diagnostics;

namespace Sandtable.Server.Tests;

/// <summary>Runs the server's command line to its end, in a folder of its own, with its own home.</summary>
public static class ServerCli
{
    public sealed record Outcome(int ExitCode, string Output, string Error);

    public static async Task<Outcome> RunAsync(string workFolder, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workFolder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Sandtable.Server.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        // The default data folder lives under the home: point it into the work folder, so a test sees anything made there.
        start.Environment["HOME"] = Path.Combine(workFolder, "home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workFolder, "home", "data");
        start.Environment.Remove("SANDTABLE_DB");
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the server's command line ({string.Join(' ', args)}) did not end within 60 s");
        }
        return new Outcome(process.ExitCode, await output, await error);
    }
}
