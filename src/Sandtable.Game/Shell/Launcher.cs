using System.Collections;
using Sandtable.Engine;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;

namespace Sandtable.Game.Shell;

/// <summary>
/// Boot. Creating it seeds the generator, wires contexts, view locator and localisation and
/// registers the four services; <see cref="Start"/> initialises them in order and opens the root
/// window; <see cref="Update"/> drives the two services that need the clock.
/// </summary>
public sealed class Launcher
{
    public const string PlayerContextName = "PlayerContext";
    public const string PlayerUserName = "Player";
    public const string MainContainerName = "MAIN";
    public const string XmlTextSource = "LocalizationExamples";
    public const string CsvTextSource = "WarLocalization";
    public const int TweenCapacity = 500;
    public const int SequenceCapacity = 100;
    public const string NoWindowManagerMessage = "Not found the GlobalWindowManager.";

    private readonly ApplicationContext m_applicationContext;
    private readonly PlayerContext m_playerContext;
    private readonly IGameDataService m_gameDataService;
    private readonly IUserDataService m_userDataService;
    private readonly ILevelService m_levelService;
    private readonly IThirdPartSDKService m_thirdPartSDKService;
    private readonly Localization m_localization;

    private readonly Func<DateTime> m_clock;
    private readonly bool m_openMainWindow;
    private readonly ViewLocator m_viewLocator;
    private WindowContainer? m_mainContainer;
    private MainWindow? m_mainWindow;

    /// <exception cref="NotFoundException">No global window manager exists.</exception>
    public Launcher(LauncherServices? services = null)
    {
        services ??= new LauncherServices();
        m_clock = services.Clock;
        m_openMainWindow = services.OpenMainWindow;

        Rng.InitShared(Guid.NewGuid().GetHashCode());

        if (GlobalWindowManager.Instance == null)
            throw new NotFoundException(NoWindowManagerMessage);

        m_applicationContext = Context.GetApplicationContext();
        ServiceContainer container = m_applicationContext.GetContainer();

        m_viewLocator = new ViewLocator();
        RegisterTemplates(m_viewLocator);
        container.Register<IViewLocator>(m_viewLocator);

        m_localization = Localization.Current;
        m_localization.Culture = Localization.DetectDeviceCulture();
        m_localization.AddSource(new XmlLocalizationSource(XmlTextSource));
        container.Register(m_localization);

        m_playerContext = new PlayerContext(PlayerUserName);
        Context.AddContext(PlayerContextName, m_playerContext);
        m_playerContext.Container.Register(new LocalClock(m_clock));

        m_gameDataService = services.GameData();
        container.Register(m_gameDataService);
        container.Register(services.SceneData());

        m_userDataService = services.UserData();
        m_playerContext.Container.Register(m_userDataService);

        m_levelService = services.Level();
        m_playerContext.Container.Register(m_levelService);

        m_thirdPartSDKService = services.ThirdPartSDK(m_playerContext);
        m_playerContext.Container.Register(m_thirdPartSDKService);

        m_localization.Culture = Localization.DetectDeviceCulture();
        m_localization.AddSource(new CsvLocalizationSource(CsvTextSource));

        TweenManager.Default.SetCapacity(TweenCapacity, SequenceCapacity);
    }

    /// <summary>The root window, once the start routine has opened it.</summary>
    public MainWindow? MainWindow => m_mainWindow;

    /// <summary>Starts the start routine on the main scheduler.</summary>
    public Routine Start() => RoutineScheduler.Main.Start(StartRoutine());

    /// <summary>One frame: the level service first, then the player data, each with the scaled frame time.</summary>
    public void Update(float deltaTime)
    {
        m_levelService.Update(deltaTime);
        m_userDataService.Update(deltaTime);
    }

    /// <summary>
    /// The game is ending (window closed, asked to stop): rewards still in flight are paid and the
    /// record is written now. False when it could not be written.
    /// </summary>
    public bool Quit()
    {
        // Two rounds: a window settled in the first may hand its reward to another (a boss win's hero box).
        Engine.Messaging.Messenger.Default.Publish(new Shell.Messages.RewardsSettleMessage(this));
        Engine.Messaging.Messenger.Default.Publish(new Shell.Messages.RewardsSettleMessage(this));
        Shell.Messages.AppQuitMessage quit = new(this);
        Engine.Messaging.Messenger.Default.Publish(quit);
        return m_userDataService.SaveNow();
    }

    /// <summary>The back key: pauses or resumes a battle; never ends the game.</summary>
    public bool Back() => m_mainWindow?.Back() ?? false;

    /// <summary>Whether saves are failing (the exit status of a fixed-frame run says so).</summary>
    public bool SavesFailing => m_userDataService.SaveStatus.Failing;

    private IEnumerator StartRoutine()
    {
        m_gameDataService.Init();
        m_userDataService.Init(m_thirdPartSDKService.GetDataVersionType());
        m_levelService.Init();

        if (m_openMainWindow)
        {
            m_mainContainer = WindowContainer.Create(MainContainerName);
            m_mainWindow = m_viewLocator.LoadWindow<MainWindow>(m_mainContainer, MainWindow.ResourcePath);
            if (m_mainWindow != null)
            {
                m_mainWindow.Create(true);
                m_mainWindow.Show(true);
            }
        }

        // The first run fixes the base time of the offline reward.
        if (m_userDataService.GetLastPlayTime() <= 0)
            m_userDataService.SetLastPlayTime(m_clock().Ticks);
        yield break;
    }

    private static void RegisterTemplates(ViewLocator locator)
    {
        locator.Register(MainWindow.ResourcePath, () => new MainWindow());
        Ui.UiTemplates.Register(locator);
    }
}
