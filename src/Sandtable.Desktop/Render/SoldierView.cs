using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop.Render;

/// <summary>
/// The soldiers in the 3D pass: the game's render manager builds the batches, the instanced
/// backend draws them. Crowded fields switch to the cheap models.
/// </summary>
internal sealed class SoldierView : IDisposable
{
    /// <summary>Above this many soldiers on the field every type uses its cheap model.</summary>
    public const int LowDetailAbove = 900;

    private readonly InstancedSoldierRenderer m_backend;
    private readonly SoldierRenderManager m_manager;
    private readonly BattleZoneProp m_zone;
    private readonly BattleCameraHost m_camera = new();
    private readonly int m_watchLevel;
    private ILevelService? m_service;
    private bool m_staged;
    private int m_drawnRender = -1;
    private Launcher? m_launcher;
    private MainWindow? m_window;

    /// <summary>A view that, once boot has made the services, stages level <paramref name="watchLevel"/> (0: the show fight).</summary>
    public SoldierView(BattleZoneProp zone, int watchLevel = 0)
    {
        m_backend = new InstancedSoldierRenderer();
        m_manager = new SoldierRenderManager(m_backend, m_backend);
        m_zone = zone;
        m_watchLevel = watchLevel;
    }

    public SoldierRenderManager Manager => m_manager;

    public InstancedSoldierRenderer Backend => m_backend;

    public BattleCameraHost CameraHost => m_camera;

    /// <summary>Runs the camera's late step and gives the camera for this frame's 3D pass.</summary>
    public Camera3D UpdateCamera(float deltaTime, float unscaledDeltaTime, int width, int height)
    {
        m_camera.Update(deltaTime, unscaledDeltaTime, width, height);
        return m_camera.ToCamera(width, height);
    }

    /// <summary>Follows the root window of this boot: entering the home screen starts the show fight behind it.</summary>
    public void Follow(Launcher launcher) => m_launcher = launcher;

    /// <summary>Draws the soldiers of <paramref name="service"/> without staging anything.</summary>
    public void Init(ILevelService service)
    {
        m_staged = true;
        Attach(service, null, null);
    }

    /// <summary>The level service renders through this view's manager right after each simulation step.</summary>
    private void Attach(ILevelService service, IUserDataService? user, IGameDataService? data)
    {
        m_service = service;
        m_manager.Init(service, user, data);
        if (service is LevelService level)
            level.soldierRenderManager = m_manager;
    }

    /// <summary>Draws every soldier and shadow of this frame with <paramref name="camera"/>.</summary>
    public void Draw(Camera3D camera)
    {
        if (!m_staged)
            Stage();
        if (m_window == null && m_launcher?.MainWindow is { } window)
            Watch(window);
        int unitCount = m_service?.GetSoldierUnits().Count ?? 0;
        // A level service that was not stepped this frame (paused, not yet up) did not render: do it here.
        if (m_manager.renderCount == m_drawnRender)
        {
            m_backend.Discard();
            m_manager.Render();
        }
        m_drawnRender = m_manager.renderCount;
        // Whatever the field queued must reach the screen first, or the shadows would sink under it.
        Rlgl.DrawRenderBatchActive();
        m_backend.LowDetail = unitCount > LowDetailAbove;
        Raylib.BeginMode3D(camera);
        m_backend.Flush();
        Raylib.EndMode3D();
    }

    /// <summary>Once the level service and the tables are up: the manager renders for it, and a watched level is set up.</summary>
    private void Stage()
    {
        Context? player = Context.GetContext(Launcher.PlayerContextName);
        var service = player?.GetService<ILevelService>() as LevelService;
        IGameDataService? data = Context.GetApplicationContext().GetService<IGameDataService>();
        if (service == null || data == null || data.GetSoldierProp(SoldierType.JianShi, 1) == null)
            return;
        m_staged = true;
        Attach(service, player?.GetService<IUserDataService>(), data);
        if (m_watchLevel > 0)
        {
            BattleStage.StartWatch(service, data, player?.GetService<IUserDataService>(), m_zone, m_watchLevel);
            m_camera.System.TranslateTo(CameraType.StartBattle);
            Log.Info($"Watching level {m_watchLevel}: {service.GetSoldierUnits().Count} soldiers");
        }
    }

    private void Watch(MainWindow window)
    {
        m_window = window;
        window.StateChanged += OnStateChanged;
        if (window.CurrentState == GameState.Startup)
            OnStateChanged(GameState.Startup, GameState.Startup);
    }

    /// <summary>
    /// The home screen shows the show fight from its viewpoint. Where the root window has already
    /// started it, or a level is being watched, nothing more happens.
    /// </summary>
    private void OnStateChanged(GameState old, GameState state)
    {
        if (state != GameState.Startup || m_watchLevel > 0 || m_service is not LevelService service)
            return;
        if (service.GetBattleType() != BattleType.Show || service.IsBattleOver())
            service.StartShowLevel();
        m_camera.System.TranslateTo(CameraType.Startup);
    }

    public void Dispose()
    {
        if (m_window != null)
            m_window.StateChanged -= OnStateChanged;
        m_backend.Dispose();
    }
}
