/*
 * Checks the spin wheel's view model without its window: building the eight-slot wheel, charging
 * gems for draws, the free and scripted spins, and applying a won item to the level and army data.
 * Most tests get their view model from Create, which subscribes to three of its requests, so what
 * a window would be told ends up in two lists and a counter. Tests that draw call OnSpinInit
 * first, because it fills the wheel; ValidSpinItem can also be given a hand-made item. xUnit
 * builds a new instance for each test, so the kit, lists and counter start fresh.
 */
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Ui.Hud;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Tests.Ui.Spin;

public sealed class SpinViewModelTests : IDisposable
{
    private readonly ArmyKit m_kit = new();
    private readonly List<SpinItem?> m_spins = new();
    private readonly List<SoldierData> m_heroes = new();
    private int m_wheelsDrawn;

    /// <summary>
    /// Subscribes before handing the view model out, so no request raised by a test is missed.
    /// Called without arguments, script is an empty array rather than null.
    /// </summary>
    private SpinViewModel Create(params SpinItemType[] script)
    {
        var vm = new SpinViewModel(m_kit.Game, m_kit.User, m_kit.Level, null, script);
        vm.SpinRequest.Raised += (_, e) => m_spins.Add(e.Context);
        vm.InitSpinRequeset.Raised += (_, _) => m_wheelsDrawn++;
        vm.ChouBingRequest.Raised += (_, e) => m_heroes.Add(e.Context);
        return vm;
    }

    /// <summary>
    /// xUnit calls this after each test, which releases the kit before the next instance is used.
    /// </summary>
    public void Dispose() => m_kit.Dispose();

    [Fact]
    public void A_new_wheel_holds_eight_pool_entries_at_their_slots_and_resets_the_modifiers()
    {
        var vm = Create();
        var data = m_kit.Level.GetLevelData();
        // These three values are set away from their starting points, so the checks below can see
        // OnSpinInit put them back. The coin and gem multipliers rest at 1, the attack bonus at 0
        // and the price at 10.
        data.jinBiSpin = 4;
        data.gongJiJiaSu = 30;
        vm.spinData.spinConsumeGem = 40;

        vm.OnSpinInit(BattleType.PVE);

        var items = vm.spinInitData.items;
        Assert.Equal(1, m_wheelsDrawn);
        // Eight distinct entries means that no pool entry may sit in two slots; sharing one would
        // also break the index check, as an entry holds a single index.
        Assert.Equal(8, items.Distinct().Count());
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i, items[i].index);
            Assert.True(vm.ModifierPool.Contains(items[i]) || vm.CoinPool.Contains(items[i]), "slots refer to pool entries");
            Assert.NotEqual(SpinItemType.ZuanShi, items[i].type);
        }
        Assert.Equal(1, data.jinBiSpin);
        Assert.Equal(1, data.zuanShiSpin);
        Assert.Equal(0, data.gongJiJiaSu);
        Assert.Equal(10, vm.spinData.spinConsumeGem);
    }

    [Fact]
    public void Pools_keep_their_kinds_and_values_through_rerolls_and_shuffles()
    {
        var vm = Create();
        // A boss wheel is rebuilt on each call, so every round rerolls the pools; with PVE the
        // later rounds would only show the first wheel again.
        for (int round = 0; round < 20; round++)
        {
            // The shuffle works in place on the list it is given. ToList hands it a copy, so the
            // pool keeps its own order while the entries stay shared.
            vm.RandomSpinItem(vm.ModifierPool.ToList());
            vm.OnSpinInit(BattleType.Boss);
        }
        // Sorting makes the check independent of the pool's order, while repeated values still
        // count: four 3s and three 5s, for instance, must all survive.
        Assert.Equal([2, 2, 3, 3, 3, 3, 4, 4, 5, 5, 5, 10], vm.CoinPool.Select(i => i.value).Order());
        Assert.Equal(2, vm.ModifierPool.Count(i => i.type == SpinItemType.ZhaoMuQi && i.value == 1));
        foreach (var item in vm.ModifierPool)
        {
            if (item.type == SpinItemType.QiBingHuJia)
                Assert.Contains(item.value, new[] { 10, 20, 30 });
            else if (item.type is not (SpinItemType.ZhaoMuQi or SpinItemType.TianJiangQiBing))
                Assert.Contains(item.value, new[] { 3, 6, 9, 12 });
            // A coin value is a multiplier shown as a percentage, so 3 reads "300%", while another
            // modifier's 12 reads "12%". The two hero items read "1" whatever their value.
            Assert.Equal(item.type == SpinItemType.JinBi ? item.value * 100 + "%" :
                item.type is SpinItemType.ZhaoMuQi or SpinItemType.TianJiangQiBing ? "1" : item.value + "%", item.tips);
        }
    }

    [Fact]
    public void The_shuffle_moves_entries_and_reaches_every_position()
    {
        var vm = Create();
        // The five entries have equal type and value, so IndexOf can follow the first one only
        // while SpinItem equality tells separate objects apart.
        var list = Enumerable.Range(0, 5).Select(_ => new SpinItem(SpinItemType.ZhaoMuQi, 1)).ToList();
        var first = list[0];
        var seen = new HashSet<int>();
        // With an even shuffle, the chance that 200 rounds miss one of the five positions is about
        // 5 × 0.8^200, far too small to make the test flicker.
        for (int i = 0; i < 200; i++)
        {
            vm.RandomSpinItem(list);
            seen.Add(list.IndexOf(first));
        }
        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// The rows fit (level - 1) / 100 + 2 in whole numbers, held at 9. Level 100 gives 0 + 2 = 2,
    /// 101 gives 1 + 2 = 3, and 5000 would give 51 but stops at 9. Pairs such as 200 and 201 pin
    /// the band edges.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(100, 2)]
    [InlineData(101, 3)]
    [InlineData(150, 3)]
    [InlineData(200, 3)]
    [InlineData(201, 4)]
    [InlineData(650, 8)]
    [InlineData(700, 8)]
    [InlineData(701, 9)]
    [InlineData(5000, 9)]
    public void Call_in_cavalry_takes_its_level_from_the_player_level(int playerLevel, int value)
    {
        var item = new SpinItem(SpinItemType.TianJiangQiBing, 0);
        item.RandomValue(playerLevel);
        Assert.Equal(value, item.value);
        Assert.Equal("1", item.tips);
    }

    [Fact]
    public void Returning_without_a_battle_shows_the_same_wheel_price_and_modifiers()
    {
        var vm = Create();
        vm.OnSpinInit(BattleType.PVE);
        var before = vm.spinInitData.items.ToArray();
        // Values are copied beside the entries because a reroll could change the value inside an
        // entry that remains the same object.
        var values = before.Select(i => i.value).ToArray();
        m_kit.Data.gem = 100;
        vm.OnSpin();
        // OnSpin only announces its item, so a modifier is applied by hand here. The exact 12
        // expected below relies on the draw itself having applied nothing.
        vm.ValidSpinItem(new SpinItem(SpinItemType.GongJiJiaSu, 0) { value = 12 });

        vm.OnSpinInit(BattleType.PVE);

        Assert.Equal(before, vm.spinInitData.items);
        Assert.Equal(values, vm.spinInitData.items.Select(i => i.value));
        Assert.Equal(20, vm.spinData.spinConsumeGem);
        Assert.Equal(12, m_kit.Level.GetLevelData().gongJiJiaSu);
        // The draw request is raised on the second call too, since a window that is opened again
        // must paint the kept wheel.
        Assert.Equal(2, m_wheelsDrawn);
    }

    [Theory]
    [InlineData(BattleType.PVE, GameState.PVEBattle)]
    [InlineData(BattleType.PVP, GameState.PVPBattle)]
    [InlineData(BattleType.Boss, GameState.BossBattle)]
    public void Starting_the_war_goes_to_the_battle_and_builds_a_new_wheel_next_time(BattleType type, GameState state)
    {
        m_kit.Record<GotoGameStateMessage>();
        var vm = Create();
        vm.OnSpinInit(type);
        m_kit.Data.gem = 100;
        // This spin lifts the price to 20, so the 10 expected at the end shows that OnStartWar
        // dropped the old wheel. For Boss the price would go back anyway, and that row mainly
        // checks the target state.
        vm.OnSpin();

        vm.OnStartWar();
        vm.OnSpinInit(type);

        Assert.Equal(state, Assert.Single(m_kit.Published<GotoGameStateMessage>()).gameState);
        Assert.Equal(10, vm.spinData.spinConsumeGem);
    }

    [Fact]
    public void A_boss_wheel_is_built_anew_every_time()
    {
        var vm = Create();
        vm.OnSpinInit(BattleType.Boss);
        // The price is changed by hand and no battle is started, so only the boss rule can bring
        // it back to 10.
        vm.spinData.spinConsumeGem = 50;
        vm.OnSpinInit(BattleType.Boss);
        Assert.Equal(10, vm.spinData.spinConsumeGem);
    }

    [Fact]
    public void Paid_spins_cost_ten_then_twenty_and_stop_when_gems_run_short()
    {
        // 30 gems pay for exactly 10 + 20. The third call then finds 0 gems against a price of 30,
        // and must neither raise a request nor lift the price further.
        m_kit.Data.gem = 30;
        var vm = Create();
        vm.OnSpinInit(BattleType.PVE);

        vm.OnSpin();
        vm.OnSpin();
        vm.OnSpin();

        Assert.Equal(2, m_spins.Count);
        Assert.Equal(0, m_kit.Data.gem);
        Assert.Equal(30, vm.spinData.spinConsumeGem);
        Assert.All(m_spins, s => Assert.Contains(s, vm.spinInitData.items));
    }

    [Fact]
    public void A_draw_lands_on_coin_or_recruit_items_about_one_time_in_ten()
    {
        var vm = Create();
        vm.OnSpinInit(BattleType.PVE);
        // The share below means something only when both groups are on the wheel, as a draw can
        // land only on what the wheel holds.
        bool mixed = vm.spinInitData.items.Any(i => SpinViewModel.IsGoldGroup(i.type)) &&
                     vm.spinInitData.items.Any(i => !SpinViewModel.IsGoldGroup(i.type));
        Assert.True(mixed, "seed gives a wheel with both groups");
        for (int i = 0; i < 4000; i++)
            vm.DoRaiseSpin();
        double gold = m_spins.Count(s => SpinViewModel.IsGoldGroup(s!.type)) / (double)m_spins.Count;
        // For a true rate of 0.1 over 4000 draws the standard deviation is about 0.005, so the
        // band of 0.03 either side leaves roughly six deviations of room.
        Assert.InRange(gold, 0.07, 0.13);
    }

    [Fact]
    public void Curses_stack_up_to_ninety_nine()
    {
        var vm = Create();
        var curse = new SpinItem(SpinItemType.TianShenZuZhou, 0) { value = 12 };
        // Eight curses give 96 and the ninth would give 108, so this is the first count that meets
        // the cap.
        for (int i = 0; i < 9; i++)
            vm.ValidSpinItem(curse);
        Assert.Equal(99, m_kit.Level.GetLevelData().tianShenZuZhouSpin);
    }

    [Fact]
    public void Coin_items_add_to_the_multiplier()
    {
        var vm = Create();
        // Building the wheel sets the multiplier to 1, which the two items then raise: 1 + 2 + 3 =
        // 6.
        vm.OnSpinInit(BattleType.PVE);
        vm.ValidSpinItem(new SpinItem(SpinItemType.JinBi, 2));
        vm.ValidSpinItem(new SpinItem(SpinItemType.JinBi, 3));
        Assert.Equal(6, m_kit.Level.GetLevelData().jinBiSpin);
    }

    [Fact]
    public void A_recruit_joins_the_army_and_call_in_cavalry_stays_temporary()
    {
        var vm = Create();
        int armyBefore = m_kit.User.GetMySoldierData().Count;
        var cavalry = new SpinItem(SpinItemType.TianJiangQiBing, 0);
        // Player level 150 gives the cavalry level 3, which the second hero is checked against
        // below.
        cavalry.RandomValue(150);

        vm.ValidSpinItem(new SpinItem(SpinItemType.ZhaoMuQi, 1));
        vm.ValidSpinItem(cavalry);

        var data = m_kit.Level.GetLevelData();
        Assert.Equal(1, data.zhaoMuQiSpin);
        Assert.Equal(1, data.tianJiangQiBingSpin);
        // Heroes are listed in the order of the calls above: index 0 is the recruit, index 1 the
        // cavalry.
        Assert.Equal(2, m_heroes.Count);
        Assert.All(m_heroes, h => Assert.True((int)h.type > 10));
        Assert.Equal(1, m_heroes[0].level);
        Assert.Equal(3, m_heroes[1].level);
        // Two heroes were shown but the army grows by one, because only the recruit is stored with
        // the player.
        Assert.Equal(armyBefore + 1, m_kit.User.GetMySoldierData().Count);
        Assert.Contains(m_heroes[0], m_kit.User.GetMySoldierData());
    }

    [Theory]
    [InlineData(SpinItemType.ZhaoMuQi)]
    [InlineData(SpinItemType.TianJiangQiBing)]
    public void On_a_full_grid_a_won_hero_changes_nothing_and_shows_the_full_tip(SpinItemType type)
    {
        m_kit.FillGrid();
        var vm = Create();
        int full = 0;
        // Create does not listen to this request, so the test subscribes itself.
        vm.FieldFullRequest.Raised += (_, _) => full++;

        vm.ValidSpinItem(new SpinItem(type, 1));

        Assert.Equal(1, full);
        Assert.Empty(m_heroes);
        Assert.Equal(0, m_kit.Level.GetLevelData().zhaoMuQiSpin);
        Assert.Equal(0, m_kit.Level.GetLevelData().tianJiangQiBingSpin);
        Assert.Equal(35, m_kit.User.GetMySoldierData().Count);
    }

    [Fact]
    public void The_scripted_item_is_put_on_the_wheel_and_won_by_the_free_spin_once()
    {
        m_kit.User.SetLevel(3);
        m_kit.User.SetFreeSpinLevel(2);
        // The third entry belongs to player level 3. The free spin is open because the free-spin
        // level, 2, is still behind the player level.
        var script = new[] { SpinItemType.JinBi, SpinItemType.JinBi, SpinItemType.TianJiangQiBing };
        // Both the wheel and the draw are random, so several seeds guard against the scripted item
        // turning up by luck. The seed is set before Create so that the pools depend on it too.
        for (int seed = 1; seed <= 12; seed++)
        {
            Sandtable.Engine.Rng.InitShared(seed);
            m_spins.Clear();
            // The previous round left this at 3, which would close the free spin, so it is set
            // back each time.
            m_kit.User.SetFreeSpinLevel(2);
            var vm = Create(script);
            vm.OnSpinInit(BattleType.PVE);
            var wheel = vm.spinInitData.items;
            Assert.Contains(wheel, i => i.type == SpinItemType.TianJiangQiBing);
            Assert.Equal(8, wheel.Distinct().Count());
            for (int i = 0; i < 8; i++)
                Assert.Equal(i, wheel[i].index);

            vm.DoFreeSpin();
            vm.DoFreeSpin();

            var won = Assert.Single(m_spins);
            // The prize must be the very entry on the wheel, not an equal copy, so that its index
            // names the slot to stop at.
            Assert.Same(wheel.First(i => i.type == SpinItemType.TianJiangQiBing), won);
            Assert.Equal(3, m_kit.Data.freeSpinLevel);
        }
    }

    [Fact]
    public void Without_a_script_entry_the_free_spin_is_an_ordinary_draw()
    {
        // Level 5 lies beyond the one-entry script, so no item is forced. The free-spin level must
        // still catch up to 5, and no gems may be taken.
        m_kit.User.SetLevel(5);
        var vm = Create(SpinItemType.JinBi);
        vm.OnSpinInit(BattleType.PVE);
        int gems = m_kit.Data.gem;

        vm.DoFreeSpin();

        Assert.Contains(Assert.Single(m_spins), vm.spinInitData.items);
        Assert.Equal(gems, m_kit.Data.gem);
        Assert.Equal(5, m_kit.Data.freeSpinLevel);
    }
}
