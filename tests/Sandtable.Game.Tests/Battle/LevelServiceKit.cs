using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Input;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Platform;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Player;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Battle;

/// <summary>
/// The game's scene booted headless without its root window: the shipped tables, a player record
/// on a fresh folder (China economy), the default battlefield, the effect pool and a level service
/// over a real crowd. Touches come in as rays straight down onto the table.
/// </summary>
internal sealed class LevelServiceKit : IDisposable
{
    public const float Step = 1f / 30f;

    private readonly IDisposable m_results;
    private int m_pointer;

    public LevelServiceKit(LevelDatabase? levels = null, int seed = 7)
    {
        Harness = new ServiceHarness(new DateTime(2026, 3, 1, 12, 0, 0));
        Scene = HeadlessScene.Boot(Harness.Folder, () => Harness.Now, seed);
        Harness.Use(User);
        if (levels != null)
            Scene.Zone.levelDatabase = levels;
        Service.touchDown.Enabled = true;
        m_results = Messenger.Default.Subscribe<GotoGameStateMessage>(Results.Add);
    }

    public GameScene Scene { get; }
    public ServiceHarness Harness { get; }
    public GameDataService GameData => (GameDataService)Scene.GameData;
    public UserDataService User => (UserDataService)Scene.UserData;
    public BattleZoneProp Zone => Scene.Zone;
    public LevelService Service => Scene.LevelService!;
    public List<GotoGameStateMessage> Results { get; } = new();

    public LevelProp Economy => GameData.GetLevelProp();

    /// <summary>Replaces the army with the given records, as a saved player would have it.</summary>
    public void SetArmy(params SoldierData[] records)
    {
        User.ClearMySoldierData();
        foreach (SoldierData record in records)
            User.AddMySoldierData(record);
    }

    public DragGroup Group(int slot) => Service.GetDragGroup(slot) ?? throw new Xunit.Sdk.XunitException($"no group in cell {slot}");

    public Vector3 Cell(int slot) => Zone.GetUnitPos(slot, true);

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Service.Update(Step);
            RoutineScheduler.Main.Update(Step, Step);
            TweenManager.Default.Update(Step, Step);
        }
    }

    /// <summary>Finger down on a point of the table, moves in a few steps to another, up there.</summary>
    public void Drag(Vector3 from, Vector3 to, int steps = 4)
    {
        int id = ++m_pointer;
        Pointer(id, PointerPhase.Down, from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Pointer(id, PointerPhase.Move, Vector3.Lerp(from, to, (float)i / steps));
            Frame();
        }
        Pointer(id, PointerPhase.Up, to);
        Frame();
    }

    /// <summary>A tap: down and up on the same point.</summary>
    public void Tap(Vector3 at)
    {
        int id = ++m_pointer;
        Pointer(id, PointerPhase.Down, at);
        Frame();
        Pointer(id, PointerPhase.Up, at);
        Frame();
    }

    public bool Pointer(int id, PointerPhase phase, Vector3 at)
    {
        var ray = new WorldRay(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY);
        return Service.touchDown.OnPointer(new PointerEvent(id, phase, Vector2.Zero, Vector2.Zero, ray));
    }

    /// <summary>Records of the army as (type, level, slot), in list order.</summary>
    public List<(SoldierType, int, int)> Army()
    {
        var list = new List<(SoldierType, int, int)>();
        foreach (SoldierData d in User.GetMySoldierData())
            list.Add((d.type, d.level, d.slot));
        return list;
    }

    /// <summary>Live groups as (type, level, slot), in creation order.</summary>
    public List<(SoldierType, int, int)> Groups()
    {
        var list = new List<(SoldierType, int, int)>();
        foreach (DragGroup g in Service.activeDragGroups)
            list.Add((g.type, g.level, g.slot));
        return list;
    }

    public void Dispose()
    {
        m_results.Dispose();
        Service.ClearDragUnit();
        Service.touchDown.Enabled = false;
        Scene.Dispose();
        Harness.Dispose();
    }
}
