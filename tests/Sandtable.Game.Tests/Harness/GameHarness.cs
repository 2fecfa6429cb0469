using System.Globalization;
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Input;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Testing;

namespace Sandtable.Game.Tests.Harness;

/// <summary>
/// The real game booted headless on a fresh data folder: the scene's battlefield, the interface
/// canvas at its 1080 × 1920 reference, and a pointer router with the interface first and the
/// battlefield's touch-down switch behind it. Frames advance by a fixed step; pointers go in at
/// canvas positions (or straight down onto a world point), exactly as the host would send them.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly bool m_ownsFolder;
    private int m_pointer;

    /// <param name="ads">How the stand-in SDK's videos behave; by default none is ever ready.</param>
    public GameHarness(string? dataFolder = null, int seed = 11, AdMode ads = AdMode.Never)
    {
        m_ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "sandtable-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        GlobalState.Reset();
        _ = new GlobalWindowManager();
        Canvas = new UiCanvas();
        UiCanvas.Main = Canvas;
        Zone = BattleZoneProp.CreateDefault(LevelDatabase.Load());
        Camera = CameraSystem.CreateDefault();
        UserData = new UserDataService(DataFolder, () => Now);
        GameData = new GameDataService(DataFolder);
        Level = new LevelService();
        Launcher = new Launcher(new LauncherServices
        {
            GameData = () => GameData,
            UserData = () => UserData,
            Level = () => Level,
            ThirdPartSDK = context =>
            {
                Publisher = new LocalPublisherSdk(ads, new AnalyticsLog(DataFolder, () => Now.ToUniversalTime()));
                return Sdk = new ThirdPartSDKServiceInternal(context, Publisher);
            },
            Clock = () => Now,
        });
        Rng.InitShared(seed);
        Launcher.Start();
        Router.AddInterfaceHandler(Canvas);
        Router.AddWorldHandler(Level.touchDown);
        Frame();
    }

    public string DataFolder { get; }

    public DateTime Now { get; set; } = new(2026, 6, 1, 18, 0, 0, DateTimeKind.Local);

    public UiCanvas Canvas { get; }

    public PointerRouter Router { get; } = new();

    public BattleZoneProp Zone { get; }

    public CameraSystem Camera { get; }

    public Launcher Launcher { get; }

    public UserDataService UserData { get; }

    public GameDataService GameData { get; }

    public LevelService Level { get; }

    public ThirdPartSDKServiceInternal Sdk { get; private set; } = null!;

    /// <summary>The stand-in publisher SDK: its video, overlay and analytics file.</summary>
    public LocalPublisherSdk Publisher { get; private set; } = null!;

    public MainWindow Main => Launcher.MainWindow ?? throw new InvalidOperationException("the main window did not open");

    public GameState State => Main.CurrentState;

    public UserData Player => UserData.GetUserData();

    /// <summary>One fixed frame, in the host's order: services, main-thread work, routines, tweens, interface.</summary>
    public void Frame()
    {
        Now = Now.AddSeconds(Step);
        Time.Advance(Step);
        Launcher.Update(Time.DeltaTime);
        MainThread.Pump();
        RoutineScheduler.Main.Update();
        TweenManager.Default.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Canvas.Update(Time.UnscaledDeltaTime);
    }

    public void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-5f; t += Step)
            Frame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += Step)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Records every message of one class published from now on.</summary>
    public List<T> Capture<T>() where T : Message
    {
        var list = new List<T>();
        Messenger.Default.Subscribe<T>(list.Add);
        return list;
    }

    /// <summary>The active widget of that name on the canvas, or null.</summary>
    public Widget? Find(string name) => UiQuery.FindActive(Canvas.Root, name);

    /// <summary>Taps the centre of the named button with a pointer; fails when it is not on screen.</summary>
    public void Tap(string name)
    {
        Canvas.Layout();
        var widget = Find(name) ?? throw new Xunit.Sdk.XunitException($"no button \"{name}\" on screen");
        Tap(widget.CanvasRect.Center);
    }

    /// <summary>A press and release at a canvas point, a frame apart.</summary>
    public void Tap(Vector2 canvas)
    {
        int id = ++m_pointer;
        Send(id, PointerPhase.Down, canvas, Downward(Vector3.Zero));
        Frame();
        Send(id, PointerPhase.Up, canvas, Downward(Vector3.Zero));
        Frame();
    }

    /// <summary>A finger on the table: down on one world point, a few moves, up on another.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int steps = 6)
    {
        int id = ++m_pointer;
        // Far off the interface's controls: the world gets what the interface leaves.
        var canvas = new Vector2(-1000f, -1000f);
        Send(id, PointerPhase.Down, canvas, Downward(from));
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Send(id, PointerPhase.Move, canvas, Downward(Vector3.Lerp(from, to, (float)i / steps)));
            Frame();
        }
        Send(id, PointerPhase.Up, canvas, Downward(to));
        Frame();
    }

    public bool Send(int id, PointerPhase phase, Vector2 canvas, WorldRay ray) =>
        Router.Dispatch(new PointerEvent(id, phase, canvas, Canvas.CanvasToWindow(canvas), ray));

    public void Dispose()
    {
        Main.Dismiss();
        UserData.Dispose();
        Sdk.Dispose();
        GlobalState.Reset();
        if (m_ownsFolder && Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }

    private static WorldRay Downward(Vector3 at) => new(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY);
}
