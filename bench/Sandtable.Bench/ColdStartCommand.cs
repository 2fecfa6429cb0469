using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Sandtable.Desktop;

namespace Sandtable.Bench;

/// <summary>
/// coldstart [--runs N]: starts the game N times on a fresh data folder, in real time as a player
/// would, and reads the host's cold-start line: milliseconds from the process start to the first
/// frame on which the home screen takes a press (the logo's extra time left out), and the loading
/// time under the logo, and the work alone (the root window's wait and the home screen's slide-in
/// left out too); after those, when the logo was first up and each load step's milliseconds (from
/// the host's "Loaded in" line), as medians. Each run is stopped once the line is out, or after 60 s. Needs a display.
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
        var logo = new List<double>();
        // Step names in the order the host loads them, each with its figure of every run.
        var steps = new List<(string Name, List<double> Ms)>();
        for (int i = 0; i < runs; i++)
        {
            var figures = Once();
            if (figures == null)
                return 1;
            home.Add(figures.Value.Home);
            load.Add(figures.Value.Load);
            work.Add(figures.Value.Work);
            logo.Add(figures.Value.Logo);
            foreach (var (name, ms) in figures.Value.Steps)
            {
                int at = steps.FindIndex(s => s.Name == name);
                if (at < 0)
                    steps.Add((name, new List<double> { ms }));
                else
                    steps[at].Ms.Add(ms);
            }
        }
        var line = new System.Text.StringBuilder(string.Format(CultureInfo.InvariantCulture,
            "coldstart runs={0} home_ms={1:0} home_max_ms={2:0} load_ms={3:0} work_ms={4:0} logo_ms={5:0}",
            runs, Percentiles.Median(home), home.Max(), Percentiles.Median(load), Percentiles.Median(work), Percentiles.Median(logo)));
        foreach (var (name, ms) in steps)
            line.Append(CultureInfo.InvariantCulture, $" {name}_ms={Percentiles.Median(ms):0}");
        Console.WriteLine(line.ToString());
        return 0;
    }

    private static (double Home, double Load, double Work, double Logo, List<(string Name, double Ms)> Steps)? Once()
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
        string? loaded = null;
        var found = new TaskCompletionSource<string?>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                found.TrySetResult(null);
            else if (e.Data.Contains(ColdStartMeter.LinePrefix, StringComparison.Ordinal))
                found.TrySetResult(e.Data);
            else if (e.Data.StartsWith(LoadedPrefix, StringComparison.Ordinal))
                Volatile.Write(ref loaded, e.Data);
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
        var steps = new List<(string, double)>();
        if (Volatile.Read(ref loaded) is { } loadLine && LoadSteps().Match(loadLine) is { Success: true } list)
        {
            foreach (Match step in Step().Matches(list.Groups[1].Value))
                steps.Add((step.Groups[1].Value, double.Parse(step.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        var logoUp = LogoUp().Match(line!);
        return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture),
            logoUp.Success ? double.Parse(logoUp.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN, steps);
    }

    /// <summary>How the host's load-steps line starts.</summary>
    private const string LoadedPrefix = "Loaded in ";

    [GeneratedRegex(@"home interactive (\d+) ms .*loading (\d+) ms.*; work (\d+) ms")]
    private static partial Regex Figures();

    [GeneratedRegex(@"the logo up at (\d+) ms")]
    private static partial Regex LogoUp();

    [GeneratedRegex(@"^Loaded in \d+ ms \(([^)]*)\)")]
    private static partial Regex LoadSteps();

    [GeneratedRegex(@"(\w+) (\d+) ms")]
    private static partial Regex Step();
}
