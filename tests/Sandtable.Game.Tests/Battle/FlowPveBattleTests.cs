using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Tests.Battle;

/// <summary>One PVE level end to end on the real services: build the army by hand, fight, collect the result.</summary>
public sealed class FlowPveBattleTests : IDisposable
{
    private readonly LevelServiceKit m_kit = new(LevelDatabase.Load());

    public void Dispose() => m_kit.Dispose();

    private void Draw(SoldierType type)
    {
        // The army screen's purchase: pay, then the new soldier bounces into the first free cell.
        Messenger.Default.Publish(new ModifierUserResMSG(m_kit.Economy.chouBingCoin, 0, true));
        var record = new SoldierData(type, 1, m_kit.Service.GetEmptySlot());
        m_kit.Service.AddSoldierInLevel(record, false, 0.5f);
        Messenger.Default.Publish(new BingBornMessage(record));
    }

    [Fact]
    public void Build_merge_and_win_level_one()
    {
        LevelService service = m_kit.Service;
        UserData user = m_kit.User.GetUserData();
        Messenger.Default.Publish(new ModifierUserResMSG(3 * m_kit.Economy.chouBingCoin, 0, false));
        int startCoin = user.coin;
        var kills = new List<bool>();
        service.unitKilled += (_, local) => kills.Add(local);

        service.StartLevel(1);
        Assert.Equal(user.soldiers.list.Count, service.activeDragGroups.Count);
        int[] drawnCells = [service.GetEmptySlot(), -1];
        Draw(SoldierType.JianShi);
        drawnCells[1] = service.GetEmptySlot();
        Draw(SoldierType.JianShi);
        m_kit.Frame(30);

        // The two new swordsmen merge by drag; then two of the starting shields.
        m_kit.Drag(m_kit.Cell(drawnCells[0]), m_kit.Cell(drawnCells[1]));
        m_kit.Drag(m_kit.Cell(2), m_kit.Cell(4));
        Assert.Contains((SoldierType.JianShi, 2, drawnCells[1]), m_kit.Army());
        Assert.Contains((SoldierType.DunBing, 2, 4), m_kit.Army());
        Assert.False(service.HaveUnitInSlot(2));
        // A third soldier, as a new player buys with the starting coins before the first fight.
        Draw(SoldierType.JianShi);
        m_kit.Frame(30);
        var armyBefore = m_kit.Army();

        service.StartBattle();
        int frames = 0;
        while (m_kit.Results.Count == 0 && frames < 30 * 120)
        {
            m_kit.Frame();
            frames++;
        }

        GotoGameStateMessage result = Assert.Single(m_kit.Results);
        int enemyKills = kills.Count(local => !local);
        Assert.Equal((GameState.BattleOver, true, BattleType.PVE), (result.gameState, result.win, result.battleOverType));
        Assert.Equal(service.GetLevelData().enemyUnitMaxNum, enemyKills);
        Assert.Equal(enemyKills * m_kit.Economy.killCoin + m_kit.Economy.winCoin, result.coin);
        Assert.Equal(m_kit.Economy.winGem, result.gem);
        Assert.True(service.IsBattleOver());
        // The result is paid by the win window; only the three draws have been charged so far.
        Assert.Equal(startCoin - 3 * m_kit.Economy.chouBingCoin, user.coin);

        m_kit.Harness.Run(1.1f);
        UserDataService reloaded = m_kit.Harness.Start();
        Assert.Equal(armyBefore, reloaded.GetMySoldierData().ConvertAll(d => (d.type, d.level, d.slot)));
        Assert.Equal(startCoin - 3 * m_kit.Economy.chouBingCoin, reloaded.GetUserData().coin);
    }
}
