/*
 * Plays battles through the level service and checks how they start, finish and report their
 * result. Most tests add units to the kit, begin a battle of a given type and advance it by fixed
 * steps; outcomes are collected in the kit's Results, while unit counts come from the level data.
 * The determinism test plays each battle in a new kit, so no state carries over from one run to
 * the next. The last test builds a service with no crowd simulator to see the start refused.
 */
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Battle;

public sealed class SoldierAIManagerTests : IDisposable
{
    private readonly BattleKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    [Fact]
    public void Win_is_called_once_when_the_last_enemy_dies_and_the_units_then_win()
    {
        SoldierUnit mine = m_kit.Add(BattleKit.Melee(attack: 40), true, 0f);
        m_kit.Add(BattleKit.Melee(hp: 30, attack: 0), false, 1.5f);
        // With one enemy on either side, the unit has to kill one and then turn to the other. Its
        // attack of 40 exceeds their 30 hp, so a single hit is enough for each.
        m_kit.Add(BattleKit.Melee(hp: 30, attack: 0), false, -1.5f);
        m_kit.Service.BeginBattle(BattleType.PVE);
        LevelData data = m_kit.Service.GetLevelData();
        Assert.Equal((1, 2), (data.myUnitMaxNum, data.enemyUnitMaxNum));

        int steps = 0;
        // The loop stops on the very step that reports the result, which the state check below
        // relies on. The cap of 300 steps turns a battle that never ends into a failed assert
        // instead of a hang.
        while (m_kit.Results.Count == 0 && steps++ < 300)
            m_kit.Service.Update(BattleKit.Step);

        Assert.Single(m_kit.Results);
        Assert.True(m_kit.Results[0].win);
        Assert.Equal(GameState.BattleOver, m_kit.Results[0].gameState);
        Assert.Equal((1, 0), (data.myUnitNum, data.enemyUnitNum));
        // The result is reported before the survivor enters the Win state. It gets there during
        // the extra second below, which must not add a second result.
        Assert.NotEqual(AIState.Win, mine.currState);

        m_kit.Run(1f);
        Assert.Single(m_kit.Results);
        Assert.Equal(AIState.Win, mine.currState);
    }

    [Fact]
    public void Both_sides_dying_in_one_step_is_a_loss()
    {
        m_kit.Add(BattleKit.Melee(attack: 0), true, 0f);
        m_kit.Add(BattleKit.Melee(attack: 0), false, 5f);
        m_kit.Service.BeginBattle(BattleType.PVP);
        m_kit.Run(0.2f);

        // Indexes follow the order of adding, so 0 is the player's unit and 1 the enemy. With no
        // update between the two calls, the next step finds both sides empty at once, and that
        // must not count as a win.
        m_kit.Service.Damage(0, 1000);
        m_kit.Service.Damage(1, 1000);
        m_kit.Service.Update(BattleKit.Step);

        Assert.Single(m_kit.Results);
        Assert.False(m_kit.Results[0].win);
        Assert.True(m_kit.Service.IsBattleOver());
    }

    [Fact]
    public void The_show_battle_never_ends_whatever_the_counts()
    {
        m_kit.Add(BattleKit.Melee(attack: 0), true, 0f);
        m_kit.Add(BattleKit.Melee(attack: 0), false, 5f);
        m_kit.Service.BeginBattle(BattleType.Show);

        // One side is emptied, then the other, with a second of steps after each. In a PVE battle
        // the loss of the last enemy would already have produced a result.
        m_kit.Service.Damage(1, 1000);
        m_kit.Run(1f);
        m_kit.Service.Damage(0, 1000);
        m_kit.Run(1f);

        Assert.Empty(m_kit.Results);
        Assert.False(m_kit.Service.IsBattleOver());
        Assert.Equal((0, 0), (m_kit.Service.GetLevelData().myUnitNum, m_kit.Service.GetLevelData().enemyUnitNum));
    }

    [Fact]
    public void A_battle_with_no_enemies_is_won_in_its_first_step()
    {
        m_kit.Add(BattleKit.Melee(), true, 0f);
        m_kit.Service.BeginBattle(BattleType.PVE);

        // No kill is needed to win: the enemy count is zero from the start, and a single update is
        // enough to notice it.
        m_kit.Service.Update(BattleKit.Step);

        Assert.Single(m_kit.Results);
        Assert.True(m_kit.Results[0].win);
    }

    [Fact]
    public void Units_close_in_and_the_tree_follows_their_positions()
    {
        SoldierUnit mine = m_kit.Add(BattleKit.Melee(attack: 0), true, -10f);
        SoldierUnit theirs = m_kit.Add(BattleKit.Melee(attack: 0), false, 10f);
        m_kit.Service.BeginBattle(BattleType.PVE);

        // Each aims at 0.75 of its range from the other and slows down as it nears that goal.
        m_kit.Run(6f);

        float gap = theirs.soldierPos.X - mine.soldierPos.X;
        Assert.InRange(gap, 1f, 1.7f);
        Assert.Same(theirs, mine.target);
        // The enemy was added second, so the query must answer with index 1.
        Assert.Equal(1, m_kit.Service.GetFindQuery().ClosestPoint(false, mine.soldierPos));
        // Tree points share the units' indexes. Exact equality, after the unit has walked several
        // units from its start at -10, shows that the tree was rebuilt from moved positions.
        Assert.Equal(mine.soldierPos, m_kit.Service.aiManager.findTree.Points[0]);
    }

    /// <summary>
    /// Plays one battle of 40 against 40 to its end and returns the final state hash with the
    /// number of steps, so two runs match only if both are equal. The thread count goes straight to
    /// the crowd simulator.
    /// </summary>
    private static (ulong Hash, int Steps) RunMelee(int threads)
    {
        using var kit = new BattleKit();
        kit.Service.aiManager.simulator!.Threads = threads;
        // The fixed seed gives each run the same units, provided the random draws below keep their
        // order.
        var rng = new Sandtable.Engine.Rng(11);
        for (int i = 0; i < 80; i++)
        {
            SoldierProp prop = BattleKit.Melee(hp: rng.Range(20, 60), attack: rng.Range(5, 15), interval: rng.Range(0.8f, 2f));
            // Even indexes are the player's units, between -11 and -5 on X; odd ones are enemies,
            // between 5 and 11.
            kit.Add(prop, i % 2 == 0, (i % 2 == 0 ? -8f : 8f) + rng.Range(-3f, 3f), rng.Range(-6f, 6f));
        }
        kit.Service.BeginBattle(BattleType.PVE);
        int steps = 0;
        while (!kit.Service.IsBattleOver() && steps < 3000)
        {
            kit.Service.Update(BattleKit.Step);
            steps++;
        }
        // A battle cut off at 3000 steps fails here, so the hash returned belongs to a finished
        // one.
        Assert.True(kit.Service.IsBattleOver());
        return (kit.Service.aiManager.StateHash(), steps);
    }

    [Fact]
    public void The_same_battle_ends_bit_for_bit_the_same_on_one_thread_and_on_all_cores()
    {
        (ulong Hash, int Steps) single = RunMelee(1);

        // Repeating the run on one thread first tells the two causes apart: a mismatch here has
        // nothing to do with threading.
        Assert.Equal(single, RunMelee(1));
        Assert.Equal(single, RunMelee(0));
    }

    [Fact]
    public void Without_a_crowd_simulator_no_battle_starts_and_the_error_says_why()
    {
        var log = new List<string>();
        using IDisposable sink = Sandtable.Engine.Log.AddSink((_, text) => log.Add(text));
        var service = new LevelService(null);
        service.Init();
        service.GetSoldierUnits().Add(BattleKit.Loose(BattleKit.Melee(), true));

        service.BeginBattle(BattleType.PVE);
        // Updating after a refused start must not throw; the service simply counts as being in no
        // running battle, while asking for the query is an error.
        service.Update(BattleKit.Step);

        Assert.True(service.IsBattleOver());
        Assert.Contains(log, l => l.Contains("crowd simulator must be added"));
        Assert.Throws<InvalidOperationException>(() => service.GetFindQuery());
    }
}
