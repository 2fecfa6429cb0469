using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Messaging;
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
/// The real game booted headless on a fresh data folder through the game's own scene: the
/// battlefield, the effect pool, the interface canvas at its 1080 × 1920 reference and the pointer
/// router. Frames advance by a fixed step; pointers go in at canvas positions (or straight down
/// onto a world point), exactly as the host would send them.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly bool m_ownsFolder;
    private int m_pointer;

    /// <param name="server">The online service; offline when null.</param>
    /// <param name="launchSecret">The embedded service's launch secret, for its identity stand-in.</param>
    /// <param name="ads">How the stand-in SDK's videos behave; by default none is ever ready.</param>
    /// <param name="audio">An audio layer to hear the game through; silent (no sound logic) when null.</param>
    public GameHarness(string? dataFolder = null, int seed = 11, float step = Step, int threads = 1, int watchLevel = 0, Uri? server = null,
        AdMode ads = AdMode.Never, Sandtable.Game.Render.IAudioBackend? audio = null, string? launchSecret = null,
        Sandtable.Game.Render.ISoldierLooks? looks = null, DisplaySettings? display = null)
    {
        m_ownsFolder = dataFolder == null;
        FrameTime = step;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "sandtable-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Scene = new GameScene(new GamePlatform
        {
            DataFolder = DataFolder,
            Seed = seed,
            Clock = () => Now,
            CrowdThreads = threads,
            WatchLevel = watchLevel,
            OnlineServer = server,
            OnlineLaunchSecret = launchSecret,
            Ads = ads,
            Audio = audio,
            Looks = looks,
            Display = display,
        });
        Frame();
    }

    /// <summary>Seconds each <see cref="Frame"/> advances.</summary>
    public float FrameTime { get; }

    public GameScene Scene { get; }

    public string DataFolder { get; }

    public DateTime Now { get; set; } = new(2026, 6, 1, 18, 0, 0, DateTimeKind.Local);

    public UiCanvas Canvas => Scene.Canvas;

    public PointerRouter Router => Scene.Router;

    public BattleZoneProp Zone => Scene.Zone;

    public CameraSystem Camera => Scene.Camera;

    public Launcher Launcher => Scene.Launcher;

    public UserDataService UserData => (UserDataService)Scene.UserData;

    public GameDataService GameData => (GameDataService)Scene.GameData;

    public LevelService Level => Scene.LevelService ?? throw new InvalidOperationException("the scene has no level service");

    public ThirdPartSDKServiceInternal Sdk => (ThirdPartSDKServiceInternal)Scene.ThirdPartSDK;

    /// <summary>The stand-in publisher SDK: its video, overlay and analytics file.</summary>
    public LocalPublisherSdk Publisher => Scene.Publisher;

    public MainWindow Main => Launcher.MainWindow ?? throw new InvalidOperationException("the main window did not open");

    public GameState State => Main.CurrentState;

    public UserData Player => UserData.GetUserData();

    /// <summary>One frame of the game's own frame order, with the harness's wall clock moved on as much.</summary>
    public void Frame()
    {
        Now = Now.AddSeconds(FrameTime);
        Scene.Frame(FrameTime);
    }

    /// <summary>
    /// Runs frames until the condition holds, giving background work (online answers) real time
    /// between frames; false when it did not hold within the game time, or the real time, given.
    /// A request in flight is given up to a quarter second of real time before the next frame, so
    /// a busy machine's slow answer does not use up the game time a schedule is being checked by.
    /// </summary>
    public bool RunUntilAnswered(Func<bool> condition, float seconds, float realSeconds = 15f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        var online = Scene.WarNet.Client as Sandtable.Game.Platform.Online.HttpOnlineClient;
        for (float t = 0f; t < seconds && DateTime.UtcNow < deadline; t += FrameTime)
        {
            if (condition())
                return true;
            Thread.Sleep(2);
            if (online != null)
                SpinWait.SpinUntil(() => online.InFlight == 0, TimeSpan.FromMilliseconds(250));
            Frame();
        }
        return condition();
    }

    public void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-5f; t += FrameTime)
            Frame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += FrameTime)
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
        Scene.Dispose();
        if (m_ownsFolder && Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }

    private static WorldRay Downward(Vector3 at) => new(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY);
}
