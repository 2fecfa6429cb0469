/*
 * Checks what a battle does to hit points and what its end pays out. Most tests call BeginBattle,
 * set up kills, damage or unit counts, and then call Win directly instead of fighting to the end.
 * Win publishes a GotoGameStateMessage, which the kit gathers in Results and the tests read back.
 * Tests about spins and double coins also attach a real player record through a named context,
 * because Win updates that record too.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Tests.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Battle;

public sealed class LevelServiceBattleTests : IDisposable
{
    private readonly BattleKit m_kit = new();
    private LevelService Service => m_kit.Service;

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Fails on no result as well as on more than one, so a test that ends several battles clears
    /// Results first or reads the list itself.
    /// </summary>
    private GotoGameStateMessage OnlyResult() => Assert.Single(m_kit.Results);

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void Damage_outside_the_list_does_nothing(int index)
    {
        SoldierUnit a = m_kit.Add(BattleKit.Melee(hp: 20), true, 0f);
        SoldierUnit b = m_kit.Add(BattleKit.Melee(hp: 20), false, 5f);

        Service.Damage(index, 5);
        // A valid hit after the bad one shows that the service still works: the second unit drops
        // from 20 to 15 and the first stays at 20.
        Service.Damage(1, 5);

        Assert.Equal((20, 15), (a.hp, b.hp));
        Assert.Null(Service.GetSoliderUnit(index));
        Assert.Same(b, Service.GetSoliderUnit(1));
    }

    [Fact]
    public void A_pve_loss_with_no_kills_pays_exactly_the_lose_coin_and_counts_the_loss()
    {
        Service.BeginBattle(BattleType.PVE);

        Service.Win(false);

        GotoGameStateMessage r = OnlyResult();
        // Nobody was killed, so the 50 coins are the lose coin alone.
        Assert.Equal((GameState.BattleOver, 50, 0, false, BattleType.PVE, LevelBoxType.None, 1),
            (r.gameState, r.coin, r.gem, r.win, r.battleOverType, r.bossWinLevelBox, r.bossWinHeroLevel));
        Assert.Equal(1, Service.GetLoseCount());
        Assert.True(Service.IsBattleOver());
    }

    [Fact]
    public void A_pve_win_pays_kills_and_win_coin_doubled_gems_by_the_spin_and_resets_the_loss_count()
    {
        Service.killCoin = 7;
        Service.BeginBattle(BattleType.PVE);
        // This loss raises the count to 1, so the zero checked at the end proves that the win
        // reset it. Its message is then cleared to leave one result for OnlyResult.
        Service.Win(false);
        m_kit.Results.Clear();
        Service.GetLevelData().doubleCoin = true;
        Service.GetLevelData().zuanShiSpin = 3;
        SoldierUnit enemy = m_kit.Add(BattleKit.Melee(), false, 0f);
        Service.BeginBattle(BattleType.PVE);
        Service.OnDead(enemy, false);
        // The flag marks a fallen soldier of the player's own side, which pays nothing: the kills
        // add up to 7, not 14.
        Service.OnDead(enemy, true);

        Service.Win(true);

        GotoGameStateMessage r = OnlyResult();
        // Only the win coin is doubled, to 200; the 7 from the kill is added as it is.
        Assert.Equal((7 + 200, 3, true), (r.coin, r.gem, r.win));
        // The result says which part is the doubled bonus, so the window need not work it out again.
        Assert.Equal((200, 0), (r.bonusCoin, r.rankScore));
        Assert.Equal(0, Service.GetLoseCount());
        // The coins gathered from kills are back to zero after the result, so they cannot be paid
        // again with the next battle.
        Assert.Equal(0, Service.getCoin);
        Assert.True(enemy.haveShutdown);
    }

    // Rank score: round(clamp01(alive / start) x 50 + 10), halves to even; an empty start counts as 0.
    [Theory]
    [InlineData(true, 5, 20, 22)]
    [InlineData(true, 20, 20, 60)]
    [InlineData(true, 1, 0, 10)]
    [InlineData(false, 20, 20, -60)]
    [InlineData(false, 0, 20, -10)]
    public void Pvp_results_write_the_rank_score(bool win, int alive, int atStart, int expected)
    {
        var gameData = new GameDataService();
        gameData.Init();
        // The tables go into the container before Init runs. Win later writes the score into their
        // LevelProp, where the checks below read it.
        Context.GetApplicationContext().Container.Register<IGameDataService>(gameData);
        Service.Init();
        Service.BeginBattle(BattleType.PVP);
        LevelData data = Service.GetLevelData();
        // A win is scored by the player's survivors and a loss by the enemy's, with the sign
        // turned. For 5 of 20 the sum is 0.25 x 50 + 10 = 22.5, which rounds to the even 22.
        if (win)
            (data.myUnitNum, data.myUnitMaxNum) = (alive, atStart);
        else
            (data.enemyUnitNum, data.enemyUnitMaxNum) = (alive, atStart);

        Service.Win(win);

        LevelProp prop = gameData.GetLevelProp();
        Assert.Equal(expected, win ? prop.winRankScore : prop.loseRankScore);
        var result = OnlyResult();
        Assert.Equal(win ? prop.winCoin : prop.loseCoin, result.coin);
        Assert.Equal((result.coin, expected), (result.bonusCoin, result.rankScore));
    }

    [Fact]
    public void A_lost_boss_fight_pays_the_share_of_the_boss_coin_taken()
    {
        // Neither side can hurt the other, so the 6 points dealt below are the only damage in this
        // fight.
        m_kit.Add(BattleKit.Melee(attack: 0), true, -20f);
        SoldierUnit boss = m_kit.Add(BattleKit.Melee(hp: 10, attack: 0), false, 20f);
        Service.killCoin = 8000;
        Service.BeginBattle(BattleType.Boss);
        Service.Damage(boss.index, 6);

        // The boss's share of health is read after an update: 4 of 10 left gives 0.4, while bossHp
        // still holds the starting 10. The 0.6 taken from 8000 pays 4800, and the lose coin adds
        // 50.
        Service.Update(BattleKit.Step);
        Assert.Equal(0.4f, Service.bossHpPercent, 5);
        Assert.Equal(10, Service.bossHp);
        Service.Win(false);

        var result = OnlyResult();
        Assert.Equal(4800 + 50, result.coin);
        Assert.Equal((50, 0), (result.bonusCoin, result.rankScore));
    }

    [Fact]
    public void A_won_boss_fight_gives_the_hero_box()
    {
        Service.BeginBattle(BattleType.Boss);

        Service.Win(true);

        Assert.Equal(LevelBoxType.HeroBox, OnlyResult().bossWinLevelBox);
    }

    /// <summary>
    /// Registers the player's record under the context name LevelService uses. The caller owns the
    /// harness and must keep it alive for as long as the battles run.
    /// </summary>
    private UserDataService AttachPlayer(ServiceHarness harness)
    {
        UserDataService user = harness.Start();
        var context = new PlayerContext("player");
        context.Container.Register<IUserDataService>(user);
        Context.AddContext(LevelService.PlayerContextName, context);
        return user;
    }

    [Fact]
    public void Every_fourth_pve_loss_in_a_row_grants_a_free_spin_and_a_win_restarts_the_count()
    {
        using var harness = new ServiceHarness(new DateTime(2026, 3, 1, 12, 0, 0));
        UserDataService user = AttachPlayer(harness);
        user.SetLevel(10);
        user.SetFreeSpinLevel(0);
        user.SetADSpinCount(0);
        var grants = new List<(int FreeSpinLevel, int AdSpins)>();
        void Battle(bool win)
        {
            Service.BeginBattle(BattleType.PVE);
            Service.Win(win);
            grants.Add((user.GetFreeSpinLevel(), user.GetADSpinCount()));
            // Both values are cleared after being recorded, so each entry shows only what its own
            // battle granted.
            user.SetFreeSpinLevel(0);
            user.SetADSpinCount(0);
        }

        for (int i = 0; i < 3; i++)
            Battle(false);
        // The win comes one loss short of a grant. Had it not restarted the count, the very next
        // loss would be the fourth and would grant the spin.
        Battle(true);
        for (int i = 0; i < 8; i++)
            Battle(false);

        // A win pays two advertisement spins; only the fourth and eighth losses after it grant the free spin.
        (int, int) none = (0, 0), grant = (9, 2);
        Assert.Equal([none, none, none, (0, 2), none, none, none, grant, none, none, none, grant], grants);
    }

    [Fact]
    public void Each_result_uses_up_one_double_coin_battle_and_both_are_doubled()
    {
        using var harness = new ServiceHarness(new DateTime(2026, 3, 1, 12, 0, 0));
        UserDataService user = AttachPlayer(harness);
        user.SetDoubleCoinRemain(2);
        // Doubling follows this flag and not the remaining count, so the third result also pays 2
        // x 50 = 100 though the count had already reached 0.
        Service.GetLevelData().doubleCoin = true;
        var remaining = new List<int>();

        for (int i = 0; i < 3; i++)
        {
            Service.BeginBattle(BattleType.PVE);
            Service.Win(false);
            remaining.Add(user.GetDoubleCoinRemain());
        }

        // The count stops at zero instead of going negative.
        Assert.Equal([1, 0, 0], remaining);
        Assert.All(m_kit.Results, r => Assert.Equal(100, r.coin));
    }

    [Fact]
    public void A_new_unit_stands_at_its_group_offset_and_remembers_it_as_its_spawn()
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        SoldierUnit unit = Service.AddSoliderUnit(true, new Vector3(1.5f), BattleKit.Melee(type: SoldierType.NuChe), false,
            new Vector3(10f, 0f, 5f), rot, new Vector3(1f, 0f, -1f), 9);

        // The offset is added as it is, not turned by the group's rotation: (10, 0, 5) + (1, 0,
        // -1) = (11, 0, 4).
        Assert.Equal(new Vector3(11f, 0f, 4f), unit.soldierPos);
        Assert.Equal(unit.soldierPos, unit.oriSoliderPos);
        Assert.Equal((rot, true, 9, SoldierType.NuChe), (unit.soldierRot, unit.ghost, unit.killCoin, unit.animationAsset.type));
        // New units go to the end of the list, and GetSoliderUnit looks them up by that position.
        Assert.Same(unit, Service.GetSoliderUnit(Service.GetSoldierUnits().Count - 1));
    }
}
