using System.Globalization;
using Raylib_cs;
using Sandtable.Desktop.Audio;
using Sandtable.Desktop.Effects;
using Sandtable.Desktop.Ui;
using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Desktop.Render;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Desktop;

/// <summary>
/// The desktop host: opens the window, boots the game and runs the frame loop. It steps the game
/// and draws what the game holds; it changes game state only through input.
/// </summary>
internal sealed class DesktopHost
{
    private readonly HostOptions m_options;
    private readonly FrameStats m_stats = new();
    private readonly FrameTimes m_runTimes = new();
    private readonly PaceStats m_pace = new();

    public DesktopHost(HostOptions options) => m_options = options;

    /// <summary>Exit status of a run whose progress could not be saved.</summary>
    public const int SaveFailedExit = 4;

    /// <summary>Exit status of a --check-layout run that found the interface broken.</summary>
    public const int LayoutExit = 6;

    private static bool ReportLayout(List<string> problems, int width, int height)
    {
        foreach (string problem in problems)
            Log.Error($"Layout at {width}x{height}: {problem}");
        if (problems.Count == 0)
            Log.Info($"Layout at {width}x{height}: nothing overlaps");
        return problems.Count > 0;
    }

    /// <summary>Exit status when the data folder is unusable or another game holds it.</summary>
    public const int DataFolderExit = 5;

    private string? m_dataFolder;
    private DisplaySettings m_display = DisplaySettings.InMemory();
    private WindowPlace m_place = null!;

    /// <summary>What raylib itself may print: its warnings and errors.</summary>
    public const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    public int Run()
    {
        // A replay that cannot be used is refused before any window opens.
        BattleReplay? replay = null;
        if (m_options.Replay != null)
        {
            replay = BattleReplay.Load(m_options.Replay, out string? replayError);
            if (replay == null)
            {
                Log.Error(replayError ?? "the replay could not be read");
                return 2;
            }
        }
        if (m_options.ShowView is { } shown && !ScreenPreview.Knows(shown))
        {
            Log.Error($"--show-view: no screen at \"{shown}\" (the README lists the paths)");
            return 2;
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Log.Error(noDisplay);
            return 1;
        }
        // Before anything reads or writes the folder: one game per data folder.
        string folder;
        try
        {
            folder = m_options.DataDir ?? DataFolder.DefaultPath;
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
            return DataFolderExit;
        }
        using var folderLock = Engine.Storage.DataFolderLock.TryAcquire(folder, out string? lockError);
        if (folderLock == null)
        {
            Log.Error(lockError ?? "The data folder cannot be used.");
            return DataFolderExit;
        }
        m_dataFolder = folderLock.Folder;
        // Saves, the credential store, analytics and the embedded server's accounts: nobody else's to read.
        foreach (string problem in Engine.Storage.PrivateFiles.Tighten(m_dataFolder))
            Log.Warning($"Data folder: cannot make {problem} private to this user");
        using var logFile = QuietConsole(m_dataFolder);

        Raylib.SetTraceLogLevel(RaylibLogLevel);
        // What needs no window runs while the window opens.
        var work = m_options.ShowView == LoadingPreviewPath ? null : StartupWork.Begin();
        m_display = DisplaySettings.Load(m_dataFolder);
        if (m_options.UiScale is int percent)
            m_display.interfaceScale = percent;
        var (width, height) = WindowPlace.StartSize(m_options, m_display);
        if (!WindowOpener.Open(width, height, m_display))
        {
            Log.Error("Could not open the window (is a display available?).");
            return 1;
        }
        m_place = new WindowPlace(m_display);
        m_place.Restore(m_options.WindowGiven);
        // Esc is the back key, not a way to lose what is in flight.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            return work == null ? ShowLoading() : Loop(replay, work);
        }
        finally
        {
            m_place.Remember();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// From here on the console gets one line (version, data folder, log file) and then only errors,
    /// unless --verbose asks for every line; the log file keeps them all at the chosen level.
    /// </summary>
    private IDisposable? QuietConsole(string folder)
    {
        var file = LogFile.Open(folder, m_options.LogLevel, out string? error);
        Console.Out.WriteLine(file == null
            ? $"{Program.VersionLine} · data folder {folder}"
            : $"{Program.VersionLine} · data folder {folder} · log {file.Path}");
        if (error != null)
            Log.Warning(error);
        Log.Console = false;
        bool verbose = m_options.Verbose;
        var console = Log.AddSink((level, text) =>
        {
            if (verbose || level == LogLevel.Error)
                Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        });
        return new Restore(file, console);
    }

    private sealed class Restore(LogFile? file, IDisposable console) : IDisposable
    {
        public void Dispose()
        {
            console.Dispose();
            Log.Console = true;
            file?.Dispose();
        }
    }

    private int Loop(BattleReplay? replay, StartupWork work)
    {
        bool fixedRun = m_options.Frames > 0 || m_options.Script != null;
        // The logo is up while the scene loads: data on worker threads, GPU pieces here between logo frames.
        // A fixed-frame run does not wait out the logo's time.
        // The logo and the loading bar draw at the display's rate, not as fast as they can: between the
        // load steps the loading screen skips the frames not due yet rather than wait for them.
        int displayHz = FramePacer.DisplayRate(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(0);
        var loading = new LoadingScreen(fixedRun ? 0f : LoadingScene.LogoSeconds, expectedSteps: 8, fixedRun ? 0 : displayHz);
        loading.Frame();
        var levels = work.Levels;
        var clips = work.Clips;
        // The embedded online server starts on its own thread and nothing waits for it: online requests wait until it is up.
        using var online = OnlineHost.Begin(m_options, m_dataFolder ?? DataFolder.Path);
        using var font = loading.Step("font", () => GameFont.Finish(work.BadgeFont.Result));
        using var view = loading.Step("view", () => new ScaledView());
        using var soldiers = loading.Step("soldiers", () => new SoldierView(work.Models.Result));
        // The canvas exists before boot, so windows opened during boot land on it.
        Camera3D camera = default;
        using var ui = loading.Step("interface", () => new UiLayer(() => camera, GameFont.Finish(work.InterfaceFont.Result)));
        ui.UsePortraits(new PortraitPainter(soldiers.Backend));
        // Late, so the synthesis has had the longest to run.
        using var audio = loading.Step("audio", () => new AudioSystem(clips.Result));
        // Levels without their enemies would be free wins: no game on a damaged install.
        if (levels.Result.Problem is { } noLevels)
        {
            Log.Error("Start-up failed: " + noLevels);
            return 1;
        }
        using GameScene? scene = loading.Step("boot", () => Boot(audio, soldiers, ui, online, levels.Result, work.SceneData.Result, replay));
        if (scene == null)
            return 1;
        using var field = loading.Step("field", () => new BattlefieldRenderer(scene.Zone, work.Sand.Result));
        using var effects = loading.Step("effects", () => new EffectsLayer(scene.Effects, scene.Zone, m_options.FxDemo));
        effects.Renderer.Blend = scene.Level.stepBlend;
        using var uiHero = new UIHeroView(soldiers.Backend);
        var cameraHost = new BattleCameraHost(scene.Camera);
        ui.UseRouter(scene.Router);
        cameraHost.Listen(scene.Router);
        var overlay = new FrameOverlay(font, m_stats);
        if (!loading.Hold())
            return Quit(scene, 0);
        var coldStart = new ColdStartMeter(loading);

        PlayScript? script = null;
        if (m_options.Script != null)
        {
            script = PlayScript.Load(m_options.Script, out string? scriptError);
            if (script == null)
            {
                Log.Error(scriptError ?? "the script could not be read");
                return Quit(scene, 2);
            }
        }
        if (m_options.UiDemo)
            ui.OpenDemo();
        if (m_options.ShowView != null)
            ScreenPreview.Open(m_options.ShowView, scene.Launcher, scene.Publisher);
        var clock = scene.World.Clock;
        var settings = new AppSettings(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The display's refresh paces the window unless a row of the frame-rate table is chosen.
        settings.targetFramerate = DisplaySettings.TableRow(m_display.frameRate) ?? AppSettings.Framerate._120;
        settings.Start();
        m_display.Changed += () =>
        {
            settings.targetFramerate = DisplaySettings.TableRow(m_display.frameRate) ?? AppSettings.Framerate._120;
            clock.TargetFrameRate = AppSettings.FramerateTarget(settings.targetFramerate);
            WindowOpener.ApplyPacing(m_display);
        };
        using var signals = new QuitSignals();
        int exit = 0;
        var pacer = new FramePacer();
        // Without a window manager an unmapped window is not reported hidden; the X server is asked.
        using var x11 = fixedRun ? null : X11Window.Find();
        var frameClock = System.Diagnostics.Stopwatch.StartNew();
        // From here the frames keep our own beat; raylib's wait measures each frame from the last one's end and drifts.
        Raylib.SetTargetFPS(0);
        var deadline = new FrameDeadline();
        var waiter = new FrameWaiter(frameClock);
        double lastFrameAt = 0;
        // How long the last frame worked before it waited.
        double workMs = 0;
        int blendFps = FramePacer.TargetFps(fixedRun, m_display.frameRate, displayHz, background: false);

        for (int frame = 0; !Raylib.WindowShouldClose() && !signals.Requested; frame++)
        {
            // Keys press the buttons of the common actions (Esc: back, and pause in a battle).
            if (ShortcutKeys.Pressed(ui.Canvas) is { } shortcut)
                Game.Ui.Shortcuts.Press(shortcut, ui.Canvas, scene.Launcher);
            m_place.HandleKeys();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
                m_display.showFrameTime = !m_display.showFrameTime;
            // Real time from the host's own clock: a frame that was not drawn has no raylib frame time.
            double now = frameClock.Elapsed.TotalSeconds;
            float real = (float)(now - lastFrameAt);
            lastFrameAt = now;
            // The first frame's time is the start's, not a frame's.
            if (frame > 0)
            {
                m_runTimes.Add(real * 1000.0);
                m_pace.AddStart(real * 1000.0, workMs);
            }
            m_stats.Add(real);
            float dt = fixedRun ? m_options.FrameTime : real;
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();

            // Input first, then the game's frame, then the host's own upkeep and the picture.
            field.FitTo(width, height);
            // Faster than the battle steps, the picture is drawn between its last two steps.
            scene.Level.stepBlend.enabled = BlendSteps(fixedRun, m_options.FrameTime, blendFps);
            if (m_options.UiDemo && fixedRun && frame + 15 == m_options.Frames)
                ui.HoldDemoPress();
            ui.Poll(width, height, real);
            cameraHost.Poll(width, height);
            scene.Frame(dt);
            effects.Update(clock.DeltaTime);
            audio.Update();
            script?.Step(dt, ui.Canvas, scene.Router, scene.MainWindow, scene.FinishedBattles);
            coldStart.Check(scene.MainWindow);

            if (Raylib.IsWindowResized())
            {
                settings.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                settings.FlushRes(settings.CurrRenderRes);
            }
            bool hidden = Raylib.IsWindowHidden() || x11?.Viewable(now) == false;
            bool background = pacer.Background(hidden, Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
            int fps = FramePacer.TargetFps(fixedRun, m_display.frameRate, displayHz, background);
            blendFps = fps;
            m_pace.Cap(FramePacer.TargetFps(fixedRun, m_display.frameRate, displayHz, background: false), fps);
            camera = cameraHost.ToCamera(width, height);
            field.Camera = camera;

            bool still = FramePacer.IsStill(fixedRun, clock.TimeScale, scene.World.Tweens.LastMoved,
                scene.Publisher.Overlay is { Active: true }, HostInput.Any());
            bool shown = fixedRun || !(hidden || Raylib.IsWindowMinimized());
            if (!pacer.ShouldDraw(shown, still, real))
            {
                // Nothing moved, or nothing can be seen: the last picture stays; only the events are read, at the window's rate.
                soldiers.Discard();
                Raylib.PollInputEvents();
                workMs = (waiter.Now - now) * 1000.0;
                waiter.Until(deadline.Next(waiter.Now, FramePeriod(fps > 0 ? fps : displayHz, m_display.frameRate, background)), precise: false);
                deadline.Began(waiter.Now);
                continue;
            }

            soldiers.Prepare();
            Raylib.BeginDrawing();
            view.Begin(width, height, settings.RenderScale, BattlefieldRenderer.Background);
            BattlefieldRenderer.DrawBackdrop(view.TargetWidth, view.TargetHeight);
            field.Draw();
            soldiers.Draw(field.Camera, scene.Level.GetSoldierUnits().Count, view.TargetHeight);
            effects.Draw(field.Camera);
            view.End(width, height);
            float uiScale = UiScale(width, height);
            // Checked at the last frame of a --frames run, and at every picture a script takes.
            bool lastFixed = (fixedRun && script == null && frame + 1 >= m_options.Frames) || script?.PendingShot != null;
            if (m_options.CheckLayout && lastFixed)
                ui.NoteNextDraw();
            ui.Draw();
            if (m_options.CheckLayout && lastFixed && ReportLayout(ui.LayoutProblems(), width, height) && exit == 0)
                exit = LayoutExit;
            uiHero.Draw(ui.Canvas);
            VideoOverlayPainter.Draw(scene.Publisher.Overlay, ui.Canvas);
            overlay.Draw(uiScale, BuildVersion.versionString, m_options.ShowFps || m_display.showFrameTime, ui.Canvas);

            if (script?.PendingShot is { } picture && !Screenshot.Write(picture))
            {
                exit = 1;
                break;
            }
            if (script?.Failure != null)
            {
                Log.Error("Script stopped: " + script.Failure);
                exit = 3;
                break;
            }
            bool last = script != null ? script.Finished : fixedRun && frame + 1 >= m_options.Frames;
            if (last && m_options.Screenshot != null && !Screenshot.Write(m_options.Screenshot))
            {
                exit = 1;
                break;
            }
            Raylib.EndDrawing();
            double presented = frameClock.Elapsed.TotalSeconds;
            workMs = (presented - now) * 1000.0;
            if (!last)
            {
                waiter.Until(deadline.Next(presented, FramePeriod(fps, m_display.frameRate, background)), precise: true);
                deadline.Began(waiter.Now);
            }
            if (last)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Ran {0} frames: {1:0} fps, {2:0.0} ms mean, {3:0.0} ms worst over the last half second; {4:0.0} ms median, {5:0.0} ms p99 over the run",
                    frame + 1, m_stats.Fps, m_stats.MeanMs, m_stats.WorstMs, m_runTimes.Percentile(0.5), m_runTimes.Percentile(0.99)));
                break;
            }
        }
        if (m_pace.Frames > 0)
            Log.Info(m_pace.Line(100.0 * waiter.SpunSeconds / Math.Max(1e-9, frameClock.Elapsed.TotalSeconds)));
        return Quit(scene, exit);
    }

    /// <summary>
    /// Seconds a frame at <paramref name="fps"/> (0: uncapped). Where vsync paces the window (the
    /// display's rate, in front) our beat runs a hair faster, so vsync stays the one that holds the
    /// frames and the two never beat against each other; without vsync (a virtual screen) it paces alone.
    /// </summary>
    internal static double FramePeriod(int fps, DisplaySettings.FrameRate chosen, bool background)
    {
        if (fps <= 0)
            return 0;
        double period = 1.0 / fps;
        return chosen == DisplaySettings.FrameRate.Display && !background ? period * UnderVsync : period;
    }

    /// <summary>
    /// Whether the battle is drawn between its steps: when frames come faster than it steps, under a
    /// cap above its rate or none, or in a fixed run of shorter frames. At or below its rate every
    /// frame shows a fresh step, as it always has.
    /// </summary>
    internal static bool BlendSteps(bool fixedRun, float frameTime, int fps) =>
        fixedRun ? frameTime < LevelService.SimulationStep * 0.99f : fps == 0 || fps > 1f / LevelService.SimulationStep + 0.5f;

    /// <summary>Share of the refresh period our beat keeps where vsync paces the window.</summary>
    public const double UnderVsync = 0.99;

    /// <summary>However the run ends, what was in flight is paid and saved; a run that could not save says so in its status.</summary>
    private static int Quit(GameScene scene, int exit)
    {
        bool saved = scene.Launcher.Quit();
        if (!saved || scene.Launcher.SavesFailing)
        {
            Log.Error("The game ended without saving the latest progress.");
            if (exit == 0)
                return SaveFailedExit;
        }
        return exit;
    }

    /// <summary>Builds the game's scene on the host's pieces; a failure is logged and ends the run.</summary>
    private GameScene? Boot(AudioSystem audio, SoldierView soldiers, UiLayer ui, OnlineHost online, LevelDatabase levels, Game.Config.SceneData? sceneData, BattleReplay? replay)
    {
        try
        {
            return new GameScene(new GamePlatform
            {
                DataFolder = m_dataFolder,
                Seed = m_options.Seed,
                Audio = audio.Backend,
                Renderer = soldiers.Backend,
                Looks = soldiers.Backend,
                Canvas = ui.Canvas,
                WatchLevel = m_options.WatchLevel,
                OnlineServer = online.Server,
                OnlineKind = online.Kind,
                OnlineStarting = online.Starting,
                MaxOnlineAnswerBytes = m_options.MaxAnswerKb * 1024,
                Levels = levels,
                SceneData = sceneData,
                Ads = m_options.Ads,
                Replay = replay,
                Display = m_display,
                OpenLink = Game.Platform.SystemBrowser.Open,
            });
        }
        catch (Exception e)
        {
            Log.Error("Start-up failed: " + e);
            return null;
        }
    }

    /// <summary>The loading scene on its own for the whole run, to look at it.</summary>
    public const string LoadingPreviewPath = "UI/Loading";

    private int ShowLoading()
    {
        var loading = new LoadingScreen(LoadingScene.LogoSeconds, expectedSteps: 1);
        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            loading.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0.6f);
            bool last = m_options.Frames > 0 && frame + 1 >= m_options.Frames;
            if (last && m_options.Screenshot != null && !Screenshot.Write(m_options.Screenshot))
                return 1;
            Raylib.EndDrawing();
            if (last)
                return 0;
        }
        return 0;
    }

    /// <summary>Scale of the host's own badges: the interface's, counted from a 540-wide window.</summary>
    private static float UiScale(int width, int height) => Math.Max(0.5f, UiCanvas.ScaleFor(width, height) * 2f);
}
