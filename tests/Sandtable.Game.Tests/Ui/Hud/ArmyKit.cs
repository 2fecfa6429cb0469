using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Player;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui.Hud;

/// <summary>The game's scene without its root window: real player data (US economy), game data and level service, with a fixed step.</summary>
internal sealed class ArmyKit : IDisposable
{
    public const float Step = 0.02f;

    private readonly ServiceHarness m_player;
    private readonly GameScene m_scene;
    private readonly List<Message> m_published = new();
    private readonly List<IDisposable> m_subscriptions = new();

    public ArmyKit(int seed = 7)
    {
        m_player = new ServiceHarness(new DateTime(2026, 3, 4, 10, 0, 0));
        m_scene = HeadlessScene.Boot(m_player.Folder, () => m_player.Now, seed);
        m_player.Use(User);
    }

    public UserDataService User => (UserDataService)m_scene.UserData;

    public UserData Data => User.GetUserData();

    public GameDataService Game => (GameDataService)m_scene.GameData;

    public LevelService Level => m_scene.LevelService!;

    public BattleZoneProp Zone => m_scene.Zone;

    public List<T> Published<T>() where T : Message
    {
        var list = new List<T>();
        foreach (var m in m_published)
        {
            if (m is T t)
                list.Add(t);
        }
        return list;
    }

    /// <summary>Records every message of the type from now on.</summary>
    public void Record<T>() where T : Message => m_subscriptions.Add(Messenger.Default.Subscribe<T>(m => m_published.Add(m)));

    /// <summary>Fills the whole grid with level-1 swordsmen.</summary>
    public void FillGrid()
    {
        User.ClearMySoldierData();
        for (int slot = 0; slot < 35; slot++)
            User.AddMySoldierData(SoldierType.JianShi, 1, slot);
    }

    /// <summary>Runs game time in fixed steps: routines and tweens, then the canvas's own frame when given, as the host runs them.</summary>
    public void Run(float seconds, UiCanvas? canvas = null)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Step)
        {
            Time.Advance(Step);
            RoutineScheduler.Main.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            TweenManager.Default.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            canvas?.Update(Step);
        }
    }

    public void Dispose()
    {
        foreach (var s in m_subscriptions)
            s.Dispose();
        m_scene.Dispose();
        m_player.Dispose();
    }
}
