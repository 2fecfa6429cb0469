using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Input;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Player;
using Sandtable.Game.Render;

namespace Sandtable.Game.Shell;

/// <summary>
/// A game, assembled in one place: its <see cref="World"/> (bus, tweens, routines, clock, contexts…),
/// the scene-wide components, the boot component with its services, the interface canvas and the
/// pointer router; and the one <see cref="Frame"/> that runs them in the main loop's order. The
/// desktop window, the headless test harness and the bench all run the game through this class; a
/// host passes platform pieces in <see cref="GamePlatform"/>, feeds input to <see cref="Router"/> and
/// draws what the scene holds. Everything it makes belongs to its world, so any number of scenes
/// run side by side, one per thread, without seeing each other.
/// <para>
/// Extending it: a new scene-wide component is created in <see cref="CreateComponents"/> (before
/// boot, as a loaded scene has it) and handed what it needs; one that a named accessor finds goes
/// into <see cref="SceneComponents"/>. A new service goes in <see cref="LauncherServices"/> and boot;
/// a per-frame step goes at its place in <see cref="Frame"/>.
/// </para>
/// </summary>
public sealed class GameScene : IDisposable
{
    private readonly GamePlatform m_platform;
    private bool m_watchStarted;
    private bool m_disposed;

    /// <summary>Builds the scene and boots the game; boot errors (no window manager) are thrown.</summary>
    public GameScene(GamePlatform? platform = null)
    {
        m_platform = platform ?? new GamePlatform();
        var previous = SceneWorld.CurrentOrNull;
        // The world is current from here on in the code that builds the scene, and on every frame.
        World = new SceneWorld().MakeCurrent();
        World.Localization = new Engine.Localization.Localization(CultureInfo.InvariantCulture);
        World.Tweens.SetCapacity(Launcher.TweenCapacity, Launcher.SequenceCapacity);
        if (m_platform.DataFolder != null)
            World.DataFolder = m_platform.DataFolder;
        try
        {
            CreateComponents();
            Launcher = new Launcher(m_platform.Services ?? DefaultServices(m_platform, Publisher));
            // Boot seeds the generator afresh; a given seed makes the run repeatable.
            if (m_platform.Seed is int seed)
                World.Random = new Rng(seed);
            if (Looks != null)
                World.ApplicationContext.GetContainer().Register(Looks);
            Launcher.Start();
            ConnectAfterBoot();
        }
        catch
        {
            Publisher?.Dispose();
            DestroyComponents();
            LeaveWorld(previous);
            throw;
        }
    }

    /// <summary>Everything this game owns at run time; the static accessors resolve to it while the scene's code runs.</summary>
    public SceneWorld World { get; }

    public GamePlatform Platform => m_platform;

    public Launcher Launcher { get; }

    /// <summary>The root window, once boot has opened it.</summary>
    public MainWindow? MainWindow => Launcher.MainWindow;

    public UiCanvas Canvas { get; private set; } = null!;

    /// <summary>Pointers go in here: the interface first, then the battlefield's touch-down switch and the observers.</summary>
    public PointerRouter Router { get; } = new();

    public BattleZoneProp Zone { get; private set; } = null!;

    /// <summary>The stand-in publisher SDK: rewarded videos with their overlay, analytics, the update dialog.</summary>
    public LocalPublisherSdk Publisher { get; private set; } = null!;

    public IThirdPartSDKService ThirdPartSDK => Service<IThirdPartSDKService>(PlayerContext);

    public CameraSystem Camera { get; private set; } = null!;

    public VFXObjectPool Effects { get; private set; } = null!;

    /// <summary>Sound and music logic; null in a silent scene.</summary>
    public SFXManager? Sfx { get; private set; }

    public BGMPlayer? Music { get; private set; }

    /// <summary>Builds the soldiers' draw lists each frame; null in a scene that draws nothing.</summary>
    public SoldierRenderManager? SoldierRender { get; private set; }

    /// <summary>The cloud copy, with the online client it talks through.</summary>
    public WarNet WarNet { get; private set; } = null!;

    public ISoldierLooks? Looks => m_platform.Looks;

    public IGameDataService GameData => Service<IGameDataService>(World.ApplicationContext);

    public IUserDataService UserData => Service<IUserDataService>(PlayerContext);

    public ILevelService Level => Service<ILevelService>(PlayerContext);

    private Context? PlayerContext => World.GetContext(Launcher.PlayerContextName);

    /// <summary>The level service's own class, for what only the battle runner and tests look at.</summary>
    public LevelService? LevelService => Level as LevelService;

    /// <summary>
    /// One frame of the whole game, in the main loop's order: the clock; the level service (the
    /// battle's fixed steps with its missiles and effects, then the soldiers' draw lists) and the
    /// player data; work posted to the main thread; routines; tweens; sound and music; the
    /// interface; the camera's late step. Input is fed before, drawing comes after.
    /// </summary>
    public void Frame(float deltaTime)
    {
        var world = World.MakeCurrent();
        var clock = world.Clock;
        clock.Advance(deltaTime);
        Launcher.Update(clock.DeltaTime);
        world.MainThread.Pump();
        world.Routines.Update(clock.DeltaTime, clock.UnscaledDeltaTime);
        world.Tweens.Update(clock.DeltaTime, clock.UnscaledDeltaTime);
        // Music fades run on real time so a paused game does not freeze them halfway.
        Music?.Update(clock.UnscaledDeltaTime);
        Sfx?.Update();
        Canvas.Update(clock.UnscaledDeltaTime);
        Camera.warDragCamera?.LateUpdate(clock.DeltaTime, clock.UnscaledDeltaTime);
        Camera.FrameBattle(Level.GetSoldierUnits(), clock.UnscaledDeltaTime);
    }

    /// <summary>The scene-wide components, made before boot as a loaded scene has them.</summary>
    private void CreateComponents()
    {
        if (m_platform.WindowManager)
            _ = new GlobalWindowManager();
        _ = new BuildVersion();
        var components = SceneComponents.Of(World);
        components.display = m_platform.Display;
        Canvas = m_platform.Canvas ?? new UiCanvas();
        // The chosen interface scale applies at once, from the start and on every change.
        if (m_platform.Display is { } display)
        {
            Canvas.UserScale = display.interfaceScale / 100f;
            display.Changed += () => Canvas.UserScale = display.interfaceScale / 100f;
        }
        // The interface animates and waits on this scene's clock, whatever thread draws it.
        Canvas.Tweens = World.Tweens;
        Canvas.Routines = World.Routines;
        World.Canvas = Canvas;
        Router.AddInterfaceHandler(Canvas);
        var levels = m_platform.Levels ?? LevelDatabase.Load();
        if (levels.Problem != null)
            throw new InvalidDataException(levels.Problem);
        Zone = BattleZoneProp.CreateDefault(levels);
        Camera = CameraSystem.CreateDefault();
        Camera.battleUnits = () => Level.GetSoldierUnits();
        Effects = new VFXObjectPool(m_platform.Effects ?? VFXDatabase.CreateDefault());
        Effects.Start();
        if (m_platform.Audio is { } audio)
        {
            // Sounds are heard from where the camera looks, wherever it moves.
            Sfx = new SFXManager(audio) { ListenerTarget = Camera.cameraMain };
            Sfx.Start();
            Music = new BGMPlayer(audio);
            Music.Start();
            World.UiSound = PlayInterfaceClip;
        }
        if (m_platform.Renderer is { } renderer && m_platform.Looks is { } looks)
            SoldierRender = new SoldierRenderManager(renderer, looks);
        // The session lives in the player data's credential store, open once boot has loaded the record.
        var world = World;
        Func<Engine.Storage.CredentialStore?> credentials = () => world.GetContext(Launcher.PlayerContextName)?.GetService<IUserDataService>()?.Credentials;
        var online = m_platform.OnlineStarting is { } starting
            ? HttpOnlineClient.WhenStarted(starting, credentials, mainThread: world.MainThread, maxAnswerBytes: m_platform.MaxOnlineAnswerBytes)
            : new HttpOnlineClient(m_platform.OnlineServer, credentials, mainThread: world.MainThread,
                maxAnswerBytes: m_platform.MaxOnlineAnswerBytes, launchSecret: m_platform.OnlineLaunchSecret);
        World.ApplicationContext.GetContainer().Register<IOnlineClient>(online);
        var kind = m_platform.OnlineKind ?? (m_platform.OnlineServer == null ? OnlineEndpoint.Kind.Offline : OnlineEndpoint.Kind.Embedded);
        World.ApplicationContext.GetContainer().Register(m_platform.OnlineStarting is { } serverStarting
            ? new OnlineEndpoint(serverStarting, World.DataFolderOrNull)
            : new OnlineEndpoint(kind, m_platform.OnlineServer, World.DataFolderOrNull));
        WarNet = new WarNet(online)
        {
            ShowTip = static text => Ui.Hud.GetSoldierTips.instance?.NewTips(Engine.Ui.UiColor.White, text, 0f, false),
        };
        // The SDK stand-in asks the same online service for the latest version.
        var clock = m_platform.Clock;
        Publisher = new LocalPublisherSdk(m_platform.Ads, new AnalyticsLog(World.DataFolder, () => clock().ToUniversalTime()),
            online, () => Canvas, m_platform.OpenLink);
    }

    /// <summary>What needs the booted services: the soldiers' drawing, the battlefield's touches and a watched level.</summary>
    private void ConnectAfterBoot()
    {
        Context? player = PlayerContext;
        var level = player?.GetService<ILevelService>() as LevelService;
        if (level != null)
        {
            Router.AddWorldHandler(level.touchDown);
            level.seedBase = m_platform.Seed ?? Guid.NewGuid().GetHashCode();
            level.battleFinished += OnBattleFinished;
            if (SoldierRender != null)
            {
                SoldierRender.Init(level, player?.GetService<IUserDataService>(), World.ApplicationContext.GetService<IGameDataService>());
                level.soldierRenderManager = SoldierRender;
            }
        }
        if ((m_platform.WatchLevel > 0 || m_platform.Replay != null) && MainWindow != null)
            MainWindow.StateChanged += StartWatchOnHome;
        if (player != null)
            WarNet.Start(player);
        if (MainWindow != null)
        {
            var client = WarNet.Client;
            MainWindow.IsAuthenticated = () => client.IsAuthenticated;
        }
    }

    /// <summary>Battles (not the show fight) that have ended since the scene was made.</summary>
    public int FinishedBattles { get; private set; }

    /// <summary>
    /// A watched level or a replay replaces the show fight as soon as the root window reaches the
    /// home screen, and is fought as a battle on screen until it ends.
    /// </summary>
    private void StartWatchOnHome(GameState old, GameState state)
    {
        if (state != GameState.Startup || m_watchStarted)
            return;
        m_watchStarted = true;
        // After this change has been told to everyone, so the states follow each other in order.
        World.MainThread.Post(StartWatch);
    }

    private void StartWatch()
    {
        if (LevelService is not { } level || MainWindow is not { CurrentState: GameState.Startup } main)
            return;
        if (m_platform.Replay is { } replay)
        {
            string? error = null;
            if (!main.Watch(replay.battleType, () => level.StartReplay(replay, out error)))
            {
                Log.Error("Replay: " + error);
                return;
            }
            Log.Info($"Replaying a {replay.battleType} battle of version {replay.gameVersion}: {level.GetSoldierUnits().Count} soldiers");
        }
        else
        {
            int watched = m_platform.WatchLevel;
            main.Watch(BattleType.PVE, () =>
            {
                level.StartWatchLevel(watched);
                return true;
            });
            Log.Info($"Watching level {watched}: {level.GetSoldierUnits().Count} soldiers");
        }
    }

    /// <summary>
    /// Every finished battle's result line goes to the log, and its replay into the data folder,
    /// so a strange fight can be reported and fought again.
    /// </summary>
    private void OnBattleFinished(BattleResult result)
    {
        FinishedBattles++;
        string line = result.ToLine();
        Log.Info(line);
        if (MainWindow is { Watching: true } main)
            main.WatchEnded(result.winner == BattleResult.Local);
        if (m_platform.Replay is { result.Length: > 0 } replay && m_watchStarted && FinishedBattles == 1)
        {
            if (replay.result == line)
                Log.Info("The replay ended as recorded.");
            else
                Log.Warning("The replay ended differently than recorded: " + replay.result);
        }
        if (m_platform.KeepLastReplay && LevelService?.currentReplay is { } finished)
        {
            string path = Path.Combine(m_platform.DataFolder ?? World.DataFolder, BattleReplay.LastFileName);
            try
            {
                finished.Save(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The last battle's replay could not be kept: " + e.Message);
            }
        }
    }

    /// <summary>Interface clips go through the 2D pool; the toolkit's click maps to our click sound.</summary>
    private static void PlayInterfaceClip(string clip) =>
        SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip == UIAudio.Click ? SoundNames.ButtonClick : clip));

    private static LauncherServices DefaultServices(GamePlatform platform, IPublisherSdk publisher)
    {
        string? folder = platform.DataFolder;
        Func<DateTime> clock = platform.Clock;
        int threads = platform.CrowdThreads;
        return new LauncherServices
        {
            GameData = () => new GameDataService(folder),
            SceneData = platform.SceneData is { } loaded ? () => loaded : Config.SceneData.Load,
            UserData = () => new UserDataService(folder, clock) { Settings = new GameSettingsTarget(Engine.Localization.Localization.Current) },
            Level = () => new LevelService(new Engine.Crowd.CrowdSimulator { Threads = threads }),
            ThirdPartSDK = context => new ThirdPartSDKServiceInternal(context, publisher),
            Clock = clock,
            OpenMainWindow = platform.OpenMainWindow,
        };
    }

    private static T Service<T>(Context? context) where T : class =>
        context?.GetService<T>() ?? throw new InvalidOperationException($"the scene has no {typeof(T).Name}");

    /// <summary>Closes the root window, lets the player data finish, and lets go of the world.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        // What the teardown reaches through the accessors is this scene's; whatever was current before stays so.
        var previous = SceneWorld.CurrentOrNull;
        World.MakeCurrent();
        if (MainWindow != null)
        {
            MainWindow.StateChanged -= StartWatchOnHome;
            MainWindow.Dismiss();
        }
        if (PlayerContext?.GetService<IUserDataService>() is IDisposable user)
            user.Dispose();
        // The last analytics events reach the disk.
        if (PlayerContext?.GetService<IThirdPartSDKService>() is IDisposable sdk)
            sdk.Dispose();
        Publisher?.Dispose();
        (LevelServiceOrNull()?.aiManager.simulator)?.Dispose();
        (WarNet?.Client as IDisposable)?.Dispose();
        DestroyComponents();
        World.MainThread.Clear();
        LeaveWorld(previous);
    }

    /// <summary>Hands the executing code back to the world it had before, or to none.</summary>
    private void LeaveWorld(SceneWorld? previous)
    {
        if (previous != null && previous != World)
            previous.MakeCurrent();
        else
            World.Leave();
    }

    /// <summary>The components that hold pools and voices let them go.</summary>
    private void DestroyComponents()
    {
        var components = SceneComponents.Of(World);
        components.effects?.Destroy();
        components.sfx?.Destroy();
        components.music?.Destroy();
    }

    private LevelService? LevelServiceOrNull() => PlayerContext?.GetService<ILevelService>() as LevelService;
}
