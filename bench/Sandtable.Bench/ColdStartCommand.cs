using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Sandtable.Desktop;

namespace Sandtable.Bench;

/// <summary>
/// coldstart [--runs N]: starts the game N times on a fresh data folder, in real time as a player
/// would, and reads the host's cold-start line: milliseconds from the process start to the first
/// frame on which the home screen takes a press (the logo's extra time left out), and the loading
/// time under the logo, and the work alone (the home screen's slide-in left out too). Each run is stopped once the line is out, or after 60 s. Needs a display.
/// </summary>
internal static partial class ColdStartCommand
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var options = new Options(args);
        int runs = options.GetInt("runs", 5);
        if (runs < 1 || runs > 50)
        {
            Console.Error.WriteLine("usage: coldstart [--runs N (1 to 50)]");
            return 2;
        }
        var home = new List<double>();
        var load = new List<double>();
        var work = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var figures = Once();
            if (figures == null)
                return 1;
            home.Add(figures.Value.Home);
            load.Add(figures.Value.Load);
            work.Add(figures.Value.Work);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "coldstart runs={0} home_ms={1:0} home_max_ms={2:0} load_ms={3:0} work_ms={4:0}",
            runs, Percentiles.Median(home), home.Max(), Percentiles.Median(load), Percentiles.Median(work)));
        return 0;
    }

    private static (double Home, double Load, double Work)? Once()
    {
        string data = Path.Combine(Path.GetTempPath(), "sandtable-coldstart-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Sandtable.Desktop.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--verbose");
        using var process = Process.Start(start);
        if (process == null)
        {
            Console.Error.WriteLine("coldstart: the game did not start");
            return null;
        }
        string? line = null;
        var found = new TaskCompletionSource<string?>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                found.TrySetResult(null);
            else if (e.Data.Contains(ColdStartMeter.LinePrefix, StringComparison.Ordinal))
                found.TrySetResult(e.Data);
        };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains(ColdStartMeter.LinePrefix, StringComparison.Ordinal))
                found.TrySetResult(e.Data);
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (found.Task.Wait(RunLimit))
            line = found.Task.Result;
        // Only the child this run started is stopped.
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        var match = line == null ? null : Figures().Match(line);
        if (match == null || !match.Success)
        {
            Console.Error.WriteLine("coldstart: the game wrote no cold-start line (is a display available?)");
            return null;
        }
        return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"home interactive (\d+) ms .*loading (\d+) ms.*; work (\d+) ms")]
    private static partial Regex Figures();
}
