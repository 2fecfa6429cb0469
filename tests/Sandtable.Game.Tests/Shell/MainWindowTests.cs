/*
 * Checks the state machine of the root window: its delayed entry into Startup, its answers to
 * GotoGameStateMessage, and its silence once dismissed. Each test boots a BootScene, moves time on
 * with Frame or publishes on the default Messenger, and reads CurrentState or the pairs recorded
 * from StateChanged.
 */
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Tests.Shell;

public sealed class MainWindowTests
{
    [Fact]
    public void EntersStartupAQuarterSecondAfterCreation()
    {
        using var scene = new BootScene();
        var window = scene.Boot().MainWindow!;
        var changes = new List<(GameState, GameState)>();
        window.StateChanged += (from, to) => changes.Add((from, to));

        Assert.Equal(GameState.None, window.CurrentState);
        // Two frames make 0.2 s, still short of the 0.25 s wait; the third makes 0.3 s and passes
        // it.
        scene.Frame(0.1f);
        scene.Frame(0.1f);
        Assert.Equal(GameState.None, window.CurrentState);
        scene.Frame(0.1f);

        Assert.Equal(GameState.Startup, window.CurrentState);
        Assert.Equal(new[] { (GameState.None, GameState.Startup) }, changes);
    }

    [Fact]
    public void TheDelayIsGameTimeSoAPausedGameWaits()
    {
        using var scene = new BootScene();
        var window = scene.Boot().MainWindow!;

        Time.TimeScale = 0f;
        // Ten frames are a whole second of real time, four times the wait, but at time scale 0
        // none of it counts.
        for (int i = 0; i < 10; i++)
            scene.Frame(0.1f);
        Assert.Equal(GameState.None, window.CurrentState);

        Time.TimeScale = 1f;
        scene.Frame(0.3f);
        Assert.Equal(GameState.Startup, window.CurrentState);
    }

    [Fact]
    public void AStateRequestMovesTheMachineButTheCurrentStateChangesNothing()
    {
        using var scene = new BootScene();
        var window = scene.Boot().MainWindow!;
        // Startup is entered before the handler is attached, so the list starts empty and the
        // first request below names the current state.
        scene.Frame(0.3f);
        var changes = new List<(GameState, GameState)>();
        window.StateChanged += (from, to) => changes.Add((from, to));

        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup));
        Assert.Empty(changes);

        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Battle, refreshLevel: false));
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Battle, refreshLevel: false));

        Assert.Equal(GameState.Battle, window.CurrentState);
        Assert.Equal(new[] { (GameState.Startup, GameState.Battle) }, changes);
    }

    [Fact]
    public void ADismissedWindowStopsItsStartupWaitAndStopsListening()
    {
        using var scene = new BootScene();
        var window = scene.Boot().MainWindow!;

        // Dismissed before any frame has run, so the startup wait is still pending and has to be
        // cancelled by the dismissal.
        window.Dismiss();
        scene.Frame(0.3f);
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Battle, refreshLevel: false));

        // A dismissed window neither enters Startup later nor keeps listening to the bus.
        Assert.Equal(GameState.None, window.CurrentState);
    }
}
