using System.Collections;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Game.Battle;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Shell;

/// <summary>
/// The root window, opened once at boot and never closed. It owns the game state machine:
/// state requests arrive as <see cref="GotoGameStateMessage"/>, and a quarter of a second after
/// creation it enters <see cref="GameState.Startup"/> by itself.
/// </summary>
public class MainWindow : Window
{
    public const string ResourcePath = "UI/Main";

    /// <summary>Game-time delay between creation and entering the home screen.</summary>
    public const float StartupDelay = 0.25f;

    private IViewLocator? m_viewLocator;
    private ILevelService? m_levelService;
    private IUserDataService? m_userDataService;
    private IThirdPartSDKService? m_thirdPartSDKService;
    private GameState m_gameState;

    /// <summary>Raised after a state change with the old and the new state.</summary>
    public event Action<GameState, GameState>? StateChanged;

    public GameState CurrentState => m_gameState;

    public IViewLocator? ViewLocator => m_viewLocator;
    public ILevelService? LevelService => m_levelService;
    public IUserDataService? UserDataService => m_userDataService;
    public IThirdPartSDKService? ThirdPartSDKService => m_thirdPartSDKService;

    protected override void OnCreate(bool ignoreAnimation)
    {
        var playerContext = Context.GetContext(Launcher.PlayerContextName);
        m_levelService = playerContext?.GetService<ILevelService>();
        m_userDataService = playerContext?.GetService<IUserDataService>();
        m_thirdPartSDKService = playerContext?.GetService<IThirdPartSDKService>();
        m_viewLocator = Context.GetApplicationContext().GetService<IViewLocator>();

        // Both live as long as the window: Own disposes them with it.
        Own(Messenger.Default.Subscribe<GotoGameStateMessage>(OnGotoGameState));
        Own(new RoutineHandle(RoutineScheduler.Main.Start(EnterStartupLater())));
        m_gameState = GameState.None;
    }

    /// <summary>Moves to <paramref name="state"/>; asking for the current state changes nothing.</summary>
    public void GotoState(GameState state, GotoGameStateMessage? message)
    {
        if (state == m_gameState)
            return;
        GameState old = m_gameState;
        LeaveState(old);
        EnterState(state, message);
        StateChanged?.Invoke(old, state);
    }

    protected virtual void LeaveState(GameState old)
    {
    }

    protected virtual void EnterState(GameState state, GotoGameStateMessage? message)
    {
        m_gameState = state;
    }

    private void OnGotoGameState(GotoGameStateMessage message) => GotoState(message.gameState, message);

    private IEnumerator EnterStartupLater()
    {
        yield return new WaitForSeconds(StartupDelay);
        GotoState(GameState.Startup, null);
    }

    /// <summary>Stops the pending start-up wait if the window goes away first.</summary>
    private sealed class RoutineHandle(Routine routine) : IDisposable
    {
        public void Dispose() => routine.Stop();
    }
}
