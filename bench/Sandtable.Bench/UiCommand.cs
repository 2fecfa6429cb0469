using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sandtable.Desktop.Ui;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Loc = Sandtable.Engine.Localization.Localization;
using Sandtable.Engine.Localization;

namespace Sandtable.Bench;

/// <summary>
/// Times the interface sample window over a plain backdrop at phone and full size:
/// ui [--frames N] [--sizes 540x960,1080x1920] [--msaa] [--uncached]. Needs a display (run under xvfb-run). calls_ms is the
/// time spent issuing the draw calls, ui_ms that plus the driver finishing them.
/// </summary>
internal static class UiCommand
{
    public static int Run(string[] args)
    {
        var options = new Options(args);
        int frames = Math.Max(10, options.GetInt("frames", 240));
        string sizes = options.Get("sizes") ?? "540x960,1080x1920";

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the game opens its window on a software rasteriser: no multisampling (--msaa asks for 4x, as on a GPU).
        if (options.Has("msaa"))
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Sandtable ui bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("ui: no window (is a display available?)");
            return 1;
        }
        try
        {
            var loc = Loc.Current;
            loc.Culture = CultureInfo.GetCultureInfo("en");
            loc.AddSource(new XmlLocalizationSource());
            loc.AddSource(new CsvLocalizationSource());
            using var ui = new UiLayer(() => default);
            ui.DrawUncached(options.Has("uncached"));
            ui.OpenDemo();
            if (ui.Demo == null)
                return 1;
            foreach (string size in sizes.Split(','))
            {
                var parts = size.Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h))
                {
                    Console.Error.WriteLine($"ui: bad size '{size}'");
                    return 2;
                }
                Measure(ui, w, h, frames);
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Measure(UiLayer ui, int width, int height, int frames)
    {
        Raylib.SetWindowSize(width, height);
        var emptyMs = new double[frames];
        var frameMs = new double[frames];
        var uiMs = new double[frames];
        var callMs = new double[frames];
        long allocated = 0;
        // Warm-up lets the window grow, the dialog finish opening and the coins finish counting.
        const int warmUp = 120;
        var clock = Stopwatch.StartNew();
        for (int i = -warmUp; i < frames; i++)
        {
            long frameStart = clock.ElapsedTicks;
            TweenManager.Default.Update(1f / 60f, 1f / 60f);
            ui.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1f / 60f);
            Raylib.BeginDrawing();
            Backdrop();
            Rlgl.DrawRenderBatchActive();
            GlFinish();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long uiStart = clock.ElapsedTicks;
            ui.Draw();
            long callsEnd = clock.ElapsedTicks;
            Rlgl.DrawRenderBatchActive();
            GlFinish();
            long uiEnd = clock.ElapsedTicks;
            long after = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            if (i < 0)
                continue;
            allocated += after - before;
            uiMs[i] = (uiEnd - uiStart) * 1000.0 / Stopwatch.Frequency;
            callMs[i] = (callsEnd - uiStart) * 1000.0 / Stopwatch.Frequency;
            frameMs[i] = (clock.ElapsedTicks - frameStart) * 1000.0 / Stopwatch.Frequency;
        }
        // The floor: the same frames with the same backdrop and no interface.
        for (int i = -warmUp / 4; i < frames; i++)
        {
            long frameStart = clock.ElapsedTicks;
            Raylib.BeginDrawing();
            Backdrop();
            Rlgl.DrawRenderBatchActive();
            GlFinish();
            Raylib.EndDrawing();
            if (i >= 0)
                emptyMs[i] = (clock.ElapsedTicks - frameStart) * 1000.0 / Stopwatch.Frequency;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "ui window={0}x{1} frame_ms={2:0.00} ui_ms={3:0.00} widgets={4} calls_ms={5:0.00} ui_min_ms={6:0.00} alloc_bytes_per_frame={7} empty_frame_ms={8:0.00} cached={9}",
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Median(frameMs), Median(uiMs), Count(ui.Canvas.Root), Median(callMs), Min(uiMs), allocated / frames,
            Median(emptyMs), ui.Cached ? 1 : 0));
    }

    private static void Backdrop()
    {
        Raylib.ClearBackground(new Color(60, 70, 80, 255));
        Raylib.DrawRectangle(0, Raylib.GetScreenHeight() / 3, Raylib.GetScreenWidth(), Raylib.GetScreenHeight() / 3, new Color(150, 120, 80, 255));
    }

    private static int Count(Widget w)
    {
        int n = 1;
        for (int i = 0; i < w.Children.Count; i++)
            n += Count(w.Children[i]);
        return n;
    }

    // Other work on the machine only ever adds time; the fastest frame shows the interface's own cost.
    private static double Min(double[] values)
    {
        double min = double.MaxValue;
        foreach (double v in values)
            min = Math.Min(min, v);
        return min;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    // The interface is drawn by the GL driver after the calls return; waiting for it charges the work to the interface.
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}
