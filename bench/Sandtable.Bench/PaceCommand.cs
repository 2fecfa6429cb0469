using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Sandtable.Desktop;
using Sandtable.Game.Shell;

namespace Sandtable.Bench;

/// <summary>
/// pace [--fps 30|60|display] [--seconds S] [--level N] [--window WxH] [--load THREADS]: how evenly
/// the game's frames come under a frame cap. The game watches level N offline on a fresh data folder
/// with the cap chosen in its display settings; after S seconds it is asked to stop and its own
/// count is read: the share of frame intervals within a millisecond of the cap's period, the median
/// and p99 interval, the same share among frames whose own work fitted in the period, and the game's CPU use over the run. Needs a display and xdotool. --load keeps that
/// many threads of this process spinning meanwhile, as other programs on a busy machine would.
/// </summary>
internal static partial class PaceCommand
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var options = new Options(args);
        string cap = options.Get("fps") ?? "60";
        DisplaySettings.FrameRate? rate = cap switch
        {
            "30" => DisplaySettings.FrameRate._30,
            "60" => DisplaySettings.FrameRate._60,
            "display" => DisplaySettings.FrameRate.Display,
            _ => null,
        };
        int seconds = options.GetInt("seconds", 8);
        int level = options.GetInt("level", 270);
        int load = options.GetInt("load", 0);
        string size = options.Get("window") ?? "540x960";
        if (rate == null || seconds < 1 || seconds > 600 || level < 1 || load < 0 || load > 256)
        {
            Console.Error.WriteLine("usage: pace [--fps 30|60|display] [--seconds S (1 to 600)] [--level N] [--window WxH] [--load THREADS (0 to 256)]");
            return 2;
        }

        using var data = new BenchFolder("pace");
        Directory.CreateDirectory(data.Path);
        DisplaySettings.Load(data.Path).frameRate = rate.Value;
        using var spinners = new Spinners(load);
        using GameChild? game = GameChild.Start("Sandtable.Desktop.dll", "--verbose", "--offline", "--data-dir", data.Path, "--seed", "1",
            "--watch-level", level.ToString(CultureInfo.InvariantCulture), "--window", size);
        if (game?.WaitFor("Watching level", StartLimit) == null)
            return Fail("the watched battle did not start");
        if (IdleCommand.WindowOf(game) is not { } window)
            return Fail("the game's window was not found");
        IdleCommand.Xdotool("windowfocus", "--sync", window);
        TimeSpan cpuBefore = game.CpuTime();
        var clock = Stopwatch.StartNew();
        // A virtual screen without a window manager hands the focus about; the game counts only its frames in front.
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(1.0, seconds - clock.Elapsed.TotalSeconds)));
            IdleCommand.Xdotool("windowfocus", window);
        }
        double cpu = (game.CpuTime() - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds * 100.0;
        if (Kill(game.Id, Sigterm) != 0)
            return Fail("the game could not be asked to stop");
        string? line = game.WaitFor(PaceStats.LinePrefix, TimeSpan.FromSeconds(30));
        if (line == null)
            return Fail("the game did not report its pacing");
        System.Text.RegularExpressions.Match figures = Figures().Match(line);
        if (!figures.Success)
            return Fail("unreadable pacing line: " + line);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "pace fps={0} frames={1} period_ms={2} within_1ms_pct={3} median_ms={4} p99_ms={5} fitted_pct={6} fitted_within_1ms_pct={7} cpu_pct={8:0} load_threads={9} spin_pct={10}",
            figures.Groups["fps"].Value, figures.Groups["frames"].Value, figures.Groups["period"].Value, figures.Groups["within"].Value,
            figures.Groups["median"].Value, figures.Groups["p99"].Value, figures.Groups["fitted"].Value, figures.Groups["fittedWithin"].Value, cpu, load, figures.Groups["spin"].Value));
        return 0;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"(?<frames>\d+) frames at (?<fps>\d+) fps: (?<within>[\d.]+) % within \d+ ms of (?<period>[\d.]+) ms; (?<median>[\d.]+) ms median, (?<p99>[\d.]+) ms p99; (?<fitted>[\d.]+) % of frames fitted in the period, (?<fittedWithin>[\d.]+) % of those within; spinning took (?<spin>[\d.]+) % of a core")]
    private static partial System.Text.RegularExpressions.Regex Figures();

    private const int Sigterm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static int Fail(string why)
    {
        Console.Error.WriteLine("pace: " + why);
        return 1;
    }

    /// <summary>Threads that keep a core each busy until disposed.</summary>
    private sealed class Spinners : IDisposable
    {
        private readonly List<Thread> m_threads = new();
        private volatile bool m_stop;

        public Spinners(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var thread = new Thread(Spin) { IsBackground = true, Name = "pace load " + i };
                thread.Start();
                m_threads.Add(thread);
            }
        }

        private void Spin()
        {
            double sink = 1;
            while (!m_stop)
                sink = Math.Sqrt(sink + 1.0);
            GC.KeepAlive(sink);
        }

        public void Dispose()
        {
            m_stop = true;
            foreach (Thread thread in m_threads)
                thread.Join();
        }
    }
}
