/*
 * Exercises the setup and start of each kind of battle the level service offers: show fight,
 * numbered level, PvP and boss. StartLevel, StartPVP and StartBossLevel only place units, and a
 * second call then sets the battle type and lets them fight, whereas StartShowLevel does both at
 * once. xUnit builds a new instance, and so a new kit, for every test case, and the kit is
 * disposed afterwards. Outcomes come back as messages collected in the kit's Results, and time
 * passes only when a test calls the kit's Frame.
 */
using System.Numerics;
using Sandtable.Engine.Routines;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Tests.Battle;

public sealed class LevelServiceSetupTests : IDisposable
{
    private const SoldierType D = SoldierType.DunBing;
    private const SoldierType G = SoldierType.GongBing;

    private readonly LevelServiceKit m_kit;

    public LevelServiceSetupTests()
    {
        // Level 1: two archers and a blank entry; level 2: no enemies at all.
        var levels = new LevelDatabase();
        // The blank entry sits between the two archers, so a setup that stopped at it would lose
        // the second archer. The tests expect exactly two enemies, (G, 2) and (G, 1), in this
        // order.
        levels.levelEntries.Add(new LevelEntry { soliderEntries = [new(G, 2, 3, 0), new(SoldierType.None, 1, 4, 0), new(G, 1, 5, 1)] });
        levels.levelEntries.Add(new LevelEntry());
        m_kit = new LevelServiceKit(levels);
    }

    private LevelService Service => m_kit.Service;

    public void Dispose() => m_kit.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_show_fight_is_an_undying_level_nine_hero_against_ten_reviving_enemies(int seed)
    {
        // Seeding has to come after the kit is built and before the show fight starts, so that
        // each case repeats the same draws. The assertions hold for whichever hero type is picked.
        Sandtable.Engine.Rng.InitShared(seed);
        m_kit.SetArmy(new SoldierData(D, 1, 0));
        // An ordinary level is set up first so that groups and enemies already exist. The count of
        // 11 and the empty group list below then prove that the show fight clears them.
        Service.StartLevel(1);

        Service.StartShowLevel();

        List<SoldierUnit> units = Service.GetSoldierUnits();
        SoldierUnit hero = units[0];
        Assert.True(hero.local && hero.neverDead && (int)hero.type > 10 && hero.prop.level == 9);
        Assert.Equal(m_kit.Zone.showLocalPos!.WorldPosition, hero.soldierPos);
        // The expected enemy depends on the hero drawn: AiRenZhanShi faces JianShi, and any other
        // hero faces archers.
        SoldierType enemyType = hero.type == SoldierType.AiRenZhanShi ? SoldierType.JianShi : G;
        Vector3 centre = m_kit.Zone.showRemotePos!.WorldPosition;
        // One hero, who comes first in the list, plus ten enemies.
        Assert.Equal(11, units.Count);
        foreach (SoldierUnit enemy in units.Skip(1))
        {
            Assert.True(!enemy.local && enemy.autoRelive && enemy.type == enemyType && enemy.prop.level == 3);
            Assert.InRange(enemy.soldierPos.X - centre.X, -5f, 5f);
            Assert.InRange(enemy.soldierPos.Z - centre.Z, -5f, 5f);
        }
        Assert.Empty(Service.activeDragGroups);
        Assert.Equal((BattleType.Show, false), (Service.GetBattleType(), Service.IsBattleOver()));
        Assert.True(units.All(u => u.battle));
    }

    [Fact]
    public void The_show_fight_never_ends()
    {
        Service.StartShowLevel();

        // 1200 frames of 1/30 second make 40 seconds of fighting.
        m_kit.Frame(30 * 40);

        Assert.Empty(m_kit.Results);
        Assert.False(Service.IsBattleOver());
        // A fallen enemy leaves enemyUnitNum but stays in the unit list in the Death state until
        // it revives, so the living and the fallen must add up to ten at whatever moment the run
        // stops. Skip(1) leaves out the hero.
        Assert.Equal(10, Service.GetLevelData().enemyUnitNum + Service.GetSoldierUnits().Skip(1).Count(u => u.currState == AIState.Death));
    }

    // k x 2 with double coin x 2 with VIP x jinBiSpin; the show fight leaves the spin out.
    [Theory]
    [InlineData(false, false, 1, 1, 1)]
    [InlineData(true, false, 1, 2, 2)]
    [InlineData(false, true, 1, 2, 2)]
    [InlineData(true, true, 3, 12, 4)]
    public void Kill_coins_multiply_double_coin_vip_and_the_coin_spin(bool doubleCoin, bool vip, int jinBiSpin, int pveFactor, int showFactor)
    {
        // With a base of 5 the last case gives 5 x 2 x 2 x 3 = 60 coins for the level and 5 x 2 x
        // 2 = 20 for the show fight.
        m_kit.Economy.killCoin = 5;
        if (vip)
            m_kit.User.SetVIP(true);
        // The flags are set once, before both fights, so they must still count after
        // StartShowLevel and StartLevel have run.
        Service.GetLevelData().doubleCoin = doubleCoin;
        Service.GetLevelData().jinBiSpin = jinBiSpin;

        Service.StartShowLevel();
        // Read before the next level starts, because the same property then takes on the PvE
        // value.
        int show = Service.killCoin;
        Service.StartLevel(1);
        Service.StartBattle();

        Assert.Equal((5 * pveFactor, 5 * showFactor), (Service.killCoin, show));
        Assert.Equal("+" + 5 * pveFactor, Service.killPopupText);
    }

    [Fact]
    public void A_level_shows_the_army_as_groups_and_the_layout_as_still_enemies()
    {
        m_kit.SetArmy(new SoldierData(D, 1, 3), new SoldierData(G, 1, 10));

        Service.StartLevel(1);

        Assert.Equal(1, m_kit.User.GetLevel());
        Assert.Equal([(D, 1, 3), (G, 1, 10)], m_kit.Groups());
        List<SoldierUnit> enemies = Service.GetSoldierUnits().Where(u => !u.local).ToList();
        Assert.Equal([(G, 2), (G, 1)], enemies.Select(u => (u.type, u.prop.level)).ToList());
        Assert.Equal(m_kit.Zone.GetLayoutPos(new SoldierEntry(G, 2, 3, 0), false), enemies[0].soldierPos);
        Assert.All(enemies, u => Assert.Equal(m_kit.Economy.killCoin, u.killCoin));
        // Until StartBattle the service reports the battle as over, and no unit has its battle
        // flag set.
        Assert.True(Service.IsBattleOver());
        Assert.DoesNotContain(Service.GetSoldierUnits(), u => u.battle);
    }

    [Fact]
    public void A_pve_start_lets_the_grid_go_and_the_units_fight()
    {
        m_kit.SetArmy(new SoldierData(D, 1, 3));
        Service.StartLevel(1);
        int units = Service.GetSoldierUnits().Count;

        Service.StartBattle();

        // Only the groups and their cells are released. The unit count stays the same, so the
        // soldiers themselves carry over into the fight.
        Assert.Empty(Service.activeDragGroups);
        Assert.False(Service.HaveUnitInSlot(3));
        Assert.Equal(units, Service.GetSoldierUnits().Count);
        Assert.All(Service.GetSoldierUnits(), u => Assert.True(u.battle));
        Assert.Equal((BattleType.PVE, false), (Service.GetBattleType(), Service.IsBattleOver()));
        // One army record unfolds into as many soldiers as its prop's num, while each filled
        // layout entry gives a single enemy, hence 2.
        Assert.Equal((m_kit.GameData.GetSoldierProp(D, 1)!.num, 2), (Service.GetLevelData().myUnitMaxNum, Service.GetLevelData().enemyUnitMaxNum));
    }

    // Enemies gain strength1000 percent hit points per level past 800.
    [Theory]
    [InlineData(800, 0f)]
    [InlineData(801, 0.05f)]
    [InlineData(900, 5f)]
    public void Level_strength_starts_after_level_800(int level, float expected)
    {
        // The result is a factor on the base hit points: level 801 gives 0.05, and level 900 gives
        // 100 x 0.05 = 5, which means six times the base in total.
        Assert.Equal(expected, LevelService.LevelStrength(level, m_kit.Economy.strength1000), 5);
        m_kit.SetArmy(new SoldierData(D, 1, 3));
        Service.StartLevel(1);
        // The database holds only two levels, so level 1 supplies the enemies and the player's
        // level is raised afterwards. This works because StartBattle reads the level when it
        // applies the strength.
        m_kit.User.SetLevel(level);

        Service.StartBattle();

        SoldierUnit enemy = Service.GetSoldierUnits().First(u => !u.local);
        int baseHp = enemy.prop.hp;
        // The gain is rounded before it is added, and an exact half goes to the even number: a
        // gain of 2.5 adds 2.
        Assert.Equal(baseHp + (int)MathF.Round(baseHp * expected, MidpointRounding.ToEven), enemy.maxHp);
    }

    [Fact]
    public void A_pvp_setup_places_both_armies_as_plain_units_in_formation()
    {
        m_kit.SetArmy(new SoldierData(G, 2, 8));
        // The record in slot 40 is expected to place nothing, since the unit total below counts
        // only the soldiers of the first record.
        var remote = new List<SoldierData> { new(D, 3, 2), new(SoldierType.QiBing, 1, 40) };

        Service.StartPVP(remote);

        int mine = m_kit.GameData.GetSoldierProp(G, 2)!.num;
        int theirs = m_kit.GameData.GetSoldierProp(D, 3)!.num;
        List<SoldierUnit> units = Service.GetSoldierUnits();
        Assert.Equal(mine + theirs, units.Count);
        Assert.Empty(Service.activeDragGroups);
        // Own units come first in the list and the remote ones follow, so remote unit i sits at
        // index mine + i. The flag passed to GetUnitPos selects the side of the field, and only
        // remote units carry a kill coin.
        for (int i = 0; i < mine; i++)
        {
            Assert.Equal(m_kit.Zone.GetUnitPos(8, true) + m_kit.Zone.GetSubUnitOffset(i, mine), units[i].soldierPos);
            Assert.Equal((true, 0), (units[i].local, units[i].killCoin));
        }
        for (int i = 0; i < theirs; i++)
        {
            SoldierUnit u = units[mine + i];
            Assert.Equal(m_kit.Zone.GetUnitPos(2, false) + m_kit.Zone.GetSubUnitOffset(i, theirs), u.soldierPos);
            Assert.Equal((false, m_kit.Economy.killCoin), (u.local, u.killCoin));
        }
        Assert.True(Service.IsBattleOver());

        Service.StartPVPBattle();
        Assert.Equal((BattleType.PVP, false), (Service.GetBattleType(), Service.IsBattleOver()));
    }

    [Fact]
    public void A_boss_battle_is_one_big_strengthened_boss_whose_coin_is_the_kill_value()
    {
        m_kit.SetArmy(new SoldierData(D, 1, 3));
        BossTable.Row row = BossTable.Get(1);

        Service.StartBossLevel(row.bossType, row.bossLevel, row.bossCoin, row.bossHPAdd, row.bossWinHeroLevel);
        SoldierUnit boss = Service.GetSoldierUnits().Single(u => !u.local);
        // The boss's own coin value replaces the economy's usual kill coin already at setup, and
        // it must still be in place once the battle has started.
        Assert.Equal((new Vector3(1.5f), m_kit.Zone.enemyPos!.WorldPosition, 4000), (boss.maxSize, boss.soldierPos, Service.killCoin));
        Assert.Equal("JingYingHuoFaShi", Service.bossName);
        Service.StartBossBattle();

        int baseHp = boss.prop.hp;
        // The bonus comes on top of the base, so a boss with 100 hit points would fight with 100 +
        // 500 = 600.
        Assert.Equal(baseHp + (int)MathF.Round(baseHp * 5f), boss.maxHp);
        Assert.Equal((1f, boss.maxHp), (Service.bossHpPercent, Service.bossHp));
        Assert.Equal((BattleType.Boss, 4000), (Service.GetBattleType(), Service.killCoin));
        // Winning directly skips the fight. What matters is that the hero level given to
        // StartBossLevel comes back in the result message.
        Service.Win(true);
        GotoGameStateMessage result = Assert.Single(m_kit.Results);
        Assert.Equal(2, result.bossWinHeroLevel);
    }

    [Fact]
    public void The_boss_spin_is_asked_for_after_the_delay_and_uses_one_charge()
    {
        m_kit.User.SetBoss3Count(2);

        Service.BossBattleSpin(2, 0.25f);
        // Five frames last about 0.17 seconds, short of the 0.25 second delay, and five more reach
        // about 0.33. The charge is still untouched at the first check, so it is spent when the
        // request goes out and not when the spin is scheduled.
        m_kit.Frame(5);
        Assert.Empty(m_kit.Results);
        Assert.Equal(2, m_kit.User.GetBoss3Count());
        m_kit.Frame(5);

        GotoGameStateMessage spin = Assert.Single(m_kit.Results);
        Assert.Equal((GameState.BossSpin, SoldierType.JingYingQiBing, 9, 6000, 22.34f, 3),
            (spin.gameState, spin.bossType, spin.bossLevel, spin.bossCoin, spin.bossHPAdd, spin.bossWinHeroLevel));
        Assert.Equal(1, m_kit.User.GetBoss3Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_unknown_boss_asks_for_nothing(int boss)
    {
        Service.BossBattleSpin(boss, 0f);
        m_kit.Frame(2);

        Assert.Empty(m_kit.Results);
        // An empty scheduler shows that no routine is left waiting, which the missing message
        // alone would not prove.
        Assert.Equal(0, RoutineScheduler.Main.Count);
    }

    [Fact]
    public void A_level_without_enemies_is_won_in_the_first_frame()
    {
        m_kit.SetArmy(new SoldierData(D, 1, 3));
        Service.StartLevel(2);
        Service.StartBattle();

        // The win is found by the service's update, so one frame has to run after StartBattle
        // before the result can be checked.
        m_kit.Frame();

        GotoGameStateMessage result = Assert.Single(m_kit.Results);
        Assert.True(result.win);
        Assert.Equal(m_kit.Economy.winCoin, result.coin);
    }
}
