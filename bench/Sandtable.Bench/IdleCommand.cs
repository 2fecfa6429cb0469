using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Sandtable.Desktop;

namespace Sandtable.Bench;

/// <summary>
/// idle --seconds S: what the game costs while the player looks on, in percent of one core over
/// S seconds of real time: on the home screen (the show fight behind it), in a paused battle, and
/// with its window unmapped (which also takes its focus), beside an empty window drawing at the
/// same rate measured in the same run. The game runs offline on a fresh data folder, so the
/// figures are the game's own loop. Needs a display and xdotool.
/// </summary>
internal static class IdleCommand
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var options = new Options(args);
        double seconds = options.GetInt("seconds", 5);
        if (seconds < 1 || seconds > 600)
        {
            Console.Error.WriteLine("usage: idle [--seconds S (1 to 600)]");
            return 2;
        }
        double empty = EmptyWindow(seconds);
        (double home, double hidden) = HomeAndHidden(seconds);
        double paused = Paused(seconds);
        if (double.IsNaN(empty) || double.IsNaN(home) || double.IsNaN(paused))
            return 1;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "idle home_cpu_pct={0:0} paused_cpu_pct={1:0} hidden_cpu_pct={2:0} empty_window_cpu_pct={3:0}",
            home, paused, hidden, empty));
        return 0;
    }

    private static double EmptyWindow(double seconds)
    {
        using GameChild? child = GameChild.Start("Sandtable.Bench.dll", "idle-empty", "--seconds", ((int)seconds + 3).ToString(CultureInfo.InvariantCulture));
        if (child?.WaitFor(EmptyReady, StartLimit) == null)
            return Fail("the empty window did not open");
        Thread.Sleep(1000);
        return child.CpuPercent(seconds);
    }

    private static (double Home, double Hidden) HomeAndHidden(double seconds)
    {
        using var data = new BenchFolder("idle-home");
        using GameChild? game = GameChild.Start("Sandtable.Desktop.dll", "--verbose", "--offline", "--data-dir", data.Path, "--seed", "1");
        if (game?.WaitFor(ColdStartMeter.LinePrefix, StartLimit) == null)
            return (Fail("the home screen did not come up"), double.NaN);
        string? window = WindowOf(game);
        if (window == null)
            return (Fail("the game's window was not found"), double.NaN);
        Xdotool("windowfocus", "--sync", window);
        Thread.Sleep(1500);
        double home = game.CpuPercent(seconds);
        Xdotool("windowunmap", "--sync", window);
        Thread.Sleep(1000);
        double hidden = game.CpuPercent(seconds);
        return (home, hidden);
    }

    private static double Paused(double seconds)
    {
        using var data = new BenchFolder("idle-paused");
        using GameChild? game = GameChild.Start("Sandtable.Desktop.dll", "--verbose", "--offline", "--data-dir", data.Path, "--seed", "1", "--watch-level", "30");
        if (game?.WaitFor("Watching level", StartLimit) == null)
            return Fail("the watched battle did not start");
        string? window = WindowOf(game);
        if (window == null)
            return Fail("the game's window was not found");
        Xdotool("windowfocus", "--sync", window);
        Thread.Sleep(1000);
        // P pauses the battle; the pause panel then eases in. The key is held for a few frames, as a player's press is.
        Xdotool("keydown", "p");
        Thread.Sleep(100);
        Xdotool("keyup", "p");
        Thread.Sleep(2000);
        return game.CpuPercent(seconds);
    }

    internal static string? WindowOf(GameChild game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            string found = Xdotool("search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0)
                return found.Split('\n')[0].Trim();
            Thread.Sleep(200);
        }
        return null;
    }

    internal static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        try
        {
            using Process? p = Process.Start(start);
            if (p == null)
                return "";
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("idle: xdotool is needed (apt-get install xdotool)");
            return "";
        }
    }

    private static double Fail(string why)
    {
        Console.Error.WriteLine("idle: " + why);
        return double.NaN;
    }

    public const string EmptyReady = "empty window up";

    /// <summary>
    /// idle-empty --seconds S: the floor, a window of the game's size that clears and presents
    /// at the rate the game's home screen draws at (the display's), for S seconds.
    /// </summary>
    public static int EmptyWindowChild(string[] args)
    {
        var options = new Options(args);
        int seconds = options.GetInt("seconds", 8);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(HostOptions.DefaultWidth, HostOptions.DefaultHeight, "Sandtable empty window");
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.SetTargetFPS(FramePacer.DisplayRate(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
        Console.WriteLine(EmptyReady);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>A fresh data folder under the temporary folder, removed afterwards.</summary>
internal sealed class BenchFolder(string name) : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sandtable-" + name + "-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
