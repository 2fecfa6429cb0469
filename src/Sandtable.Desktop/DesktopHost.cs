using System.Globalization;
using Raylib_cs;
using Sandtable.Desktop.Audio;
using Sandtable.Desktop.Effects;
using Sandtable.Desktop.Ui;
using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Desktop.Render;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Desktop;

/// <summary>
/// The desktop host: opens the window, boots the game and runs the frame loop. It steps the game
/// and draws what the game holds; it changes game state only through input.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>In a fixed-frame run every frame advances this much, so the picture does not depend on machine speed.</summary>
    public const float FixedRunFrameSeconds = 1f / 60f;

    private readonly HostOptions m_options;
    private readonly FrameStats m_stats = new();

    public DesktopHost(HostOptions options) => m_options = options;

    public int Run()
    {
        if (m_options.DataDir != null)
            DataFolder.Path = m_options.DataDir;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(m_options.Width, m_options.Height, "Sandtable");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the window (is a display available?).");
            return 1;
        }
        try
        {
            return Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        bool fixedRun = m_options.Frames > 0 || m_options.Script != null;
        if (m_options.ShowView == LoadingPreviewPath)
            return ShowLoading();
        // The logo is up while the scene loads: data on worker threads, GPU pieces here between logo frames.
        // A fixed-frame run does not wait out the logo's time.
        var loading = new LoadingScreen(fixedRun ? 0f : LoadingScene.LogoSeconds, expectedSteps: 10);
        loading.Frame();
        var levels = Task.Run(LevelDatabase.Load);
        var clips = Task.Run(AudioSystem.Synthesise);
        using var font = loading.Step("font", () => GameFont.Load());
        using var view = loading.Step("view", () => new ScaledView());
        // The scene's components exist before boot, as they would in a loaded scene.
        var zone = loading.Step("levels", () => BattleZoneProp.CreateDefault(levels.Result));
        using var field = loading.Step("field", () => new BattlefieldRenderer(zone));
        using var effects = loading.Step("effects", () => new EffectsLayer(zone, m_options.FxDemo));
        using var soldiers = loading.Step("soldiers", () => new SoldierView(zone, m_options.WatchLevel));
        // Screens that show a soldier model in the interface dress it with the field's meshes.
        Context.GetApplicationContext().GetContainer().Register<Game.Render.ISoldierLooks>(soldiers.Backend);
        using var uiHero = loading.Step("hero view", () => new UIHeroView(soldiers.Backend));
        // Last of the pieces before boot, so the synthesis has had the longest to run.
        using var audio = loading.Step("audio", () => new AudioSystem(clips.Result));
        var overlay = new FrameOverlay(font, m_stats);

        _ = new BuildVersion();
        // The canvas exists before boot, so windows opened during boot land on it.
        using var ui = loading.Step("interface", () => new UiLayer(() => field.Camera));
        var publisher = new LocalPublisherSdk(m_options.Ads, new AnalyticsLog(DataFolder.Path));
        ThirdPartSDKServiceInternal? sdk = null;
        Launcher? launcher = loading.Step("boot", () => Boot(context => sdk = new ThirdPartSDKServiceInternal(context, publisher)));
        // Whatever way the run ends, the last analytics events reach the disk.
        using var flush = sdk ?? (IDisposable)publisher;
        if (launcher == null)
            return 1;
        if (!loading.Hold())
            return 0;
        var coldStart = new ColdStartMeter(loading);
        soldiers.CameraHost.Listen(ui.Router);
        soldiers.Follow(launcher);
        if (Context.GetContext(Launcher.PlayerContextName)?.GetService<ILevelService>() is LevelService level)
            ui.Router.AddWorldHandler(level.touchDown);
        PlayScript? script = null;
        if (m_options.Script != null)
        {
            script = PlayScript.Load(m_options.Script, out string? scriptError);
            if (script == null)
            {
                Log.Error(scriptError ?? "the script could not be read");
                return 2;
            }
        }
        if (m_options.UiDemo)
            ui.OpenDemo();
        if (m_options.ShowView != null)
            ScreenPreview.Open(m_options.ShowView, publisher);
        var settings = new AppSettings(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        settings.Start();
        int appliedFps = int.MinValue;

        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            float real = Raylib.GetFrameTime();
            m_stats.Add(real);
            float dt = fixedRun ? FixedRunFrameSeconds : real;
            // Nothing in the game runs on the fixed step yet; Time keeps the count for what will.
            Time.Advance(dt);
            launcher.Update(Time.DeltaTime);
            MainThread.Pump();
            RoutineScheduler.Main.Update();
            TweenManager.Default.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            effects.Update(Time.DeltaTime);
            audio.Update();

            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            if (Raylib.IsWindowResized())
            {
                settings.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                settings.FlushRes(settings.CurrRenderRes);
            }
            // A fixed-frame run goes as fast as it can; otherwise the game's own frame-rate target holds.
            int fps = fixedRun ? 0 : Math.Max(0, Time.TargetFrameRate);
            if (fps != appliedFps)
            {
                Raylib.SetTargetFPS(fps);
                appliedFps = fps;
            }
            field.FitTo(width, height);
            field.Camera = soldiers.UpdateCamera(Time.DeltaTime, Time.UnscaledDeltaTime, width, height);
            if (m_options.UiDemo && fixedRun && frame + 15 == m_options.Frames)
                ui.HoldDemoPress();
            ui.Update(width, height, Time.UnscaledDeltaTime);
            script?.Step(dt, ui.Canvas, ui.Router, launcher.MainWindow);
            coldStart.Check(launcher.MainWindow);

            Raylib.BeginDrawing();
            view.Begin(width, height, settings.RenderScale, BattlefieldRenderer.Background);
            BattlefieldRenderer.DrawBackdrop(view.TargetWidth, view.TargetHeight);
            field.Draw();
            soldiers.Draw(field.Camera);
            effects.Draw(field.Camera);
            view.End(width, height);
            float uiScale = UiScale(width, height);
            ui.Draw();
            uiHero.Draw(ui.Canvas);
            VideoOverlayPainter.Draw(publisher.Overlay, ui.Canvas);
            overlay.Draw(uiScale, BuildVersion.versionString);

            if (script?.PendingShot is { } picture && !Screenshot.Write(picture))
                return 1;
            if (script?.Failure != null)
            {
                Log.Error("Script stopped: " + script.Failure);
                return 3;
            }
            bool last = script != null ? script.Finished : fixedRun && frame + 1 >= m_options.Frames;
            if (last && m_options.Screenshot != null && !Screenshot.Write(m_options.Screenshot))
                return 1;
            Raylib.EndDrawing();
            if (last)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Ran {0} frames: {1:0} fps, {2:0.0} ms mean, {3:0.0} ms worst over the last half second",
                    frame + 1, m_stats.Fps, m_stats.MeanMs, m_stats.WorstMs));
                return 0;
            }
        }
        return 0;
    }

    /// <summary>Builds the scene's window manager, then boot; a failure is logged and ends the run.</summary>
    private static Launcher? Boot(Func<Context, Game.Platform.IThirdPartSDKService> sdk)
    {
        try
        {
            _ = new GlobalWindowManager();
            var launcher = new Launcher(new LauncherServices { ThirdPartSDK = sdk });
            launcher.Start();
            return launcher;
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
        var loading = new LoadingScreen(LoadingScene.LogoSeconds, expectedSteps: Math.Max(1, m_options.Frames));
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

    /// <summary>Interface scale: the layout is authored for a 1080-pixel-wide portrait canvas.</summary>
    private static float UiScale(int width, int height) => Math.Max(0.5f, Math.Min(width / 540f, height / 960f));
}
