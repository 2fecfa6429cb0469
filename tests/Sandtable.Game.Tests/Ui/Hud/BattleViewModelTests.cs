/*
 * Checks the buying of soldiers with coins and the placing of soldier cards in BattleViewModel,
 * using the player data, game data and level service from ArmyKit. Create subscribes to the view
 * model's requests and notes what they carry, in place of a view. Tests set coins or fill the
 * grid, execute the command, and compare the requests with the changed player data. The command
 * locks itself for about half a second, and only the kit's Run moves that time on.
 */
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class BattleViewModelTests : IDisposable
{
    private readonly ArmyKit m_kit = new();
    /// <summary>
    /// One entry for each draw request. A null entry means the request came without a soldier, as
    /// when coins are short; an empty list means no request was raised.
    /// </summary>
    private readonly List<SoldierData?> m_draws = new();
    private int m_fullTips;

    private BattleViewModel Create()
    {
        var vm = new BattleViewModel(m_kit.User, m_kit.Game, m_kit.Level, null);
        vm.ChouBingRequest.Raised += (_, e) => m_draws.Add(e.Context);
        vm.FieldFullRequest.Raised += (_, _) => m_fullTips++;
        return vm;
    }

    public void Dispose() => m_kit.Dispose();

    [Fact]
    public void Two_taps_within_half_a_second_buy_one_soldier_and_the_button_comes_back()
    {
        m_kit.Data.coin = 10_000;
        var vm = Create();
        int army = m_kit.User.GetMySoldierData().Count;

        vm.ChouBingClick.Execute(null);
        Assert.False(vm.ChouBingClick.CanExecute(null));
        m_kit.Run(0.3f);
        // Acts as a button does, asking CanExecute before executing. At 0.3 s the lock still
        // holds, so no second draw follows; 0.25 s later it has lifted.
        if (vm.ChouBingClick.CanExecute(null))
            vm.ChouBingClick.Execute(null);
        Assert.Single(m_draws);
        m_kit.Run(0.25f);

        Assert.True(vm.ChouBingClick.CanExecute(null));
        Assert.Equal(army + 1, m_kit.User.GetMySoldierData().Count);
    }

    [Fact]
    public void A_draw_is_paid_at_the_shown_price_and_the_next_one_costs_more()
    {
        m_kit.Data.coin = 10_000;
        var vm = Create();
        // Kept before the draw because buying raises the price, and the coins taken must match the
        // price that was on display.
        int shown = vm.chouBingCoin;
        Assert.Equal(shown, m_kit.Game.GetLevelProp().chouBingCoin);

        vm.ChouBingClick.Execute(null);

        var soldier = Assert.Single(m_draws);
        Assert.NotNull(soldier);
        Assert.Equal(1, soldier!.level);
        Assert.Equal(10_000 - shown, m_kit.Data.coin);
        Assert.Equal(1, m_kit.Data.chouBingCount);
        Assert.True(vm.chouBingCoin > shown);
        Assert.Equal(vm.chouBingCoin, m_kit.Game.GetLevelProp().chouBingCoin);
        Assert.True(m_kit.User.IsSlotEmpty(soldier.slot) == false);
    }

    [Fact]
    public void With_exactly_the_price_the_draw_succeeds_and_the_next_one_is_out_of_reach()
    {
        var vm = Create();
        // The exact price is the edge case: it must count as enough, leave 0 coins, and put the
        // next draw out of reach.
        m_kit.Data.coin = vm.chouBingCoin;
        Assert.True(vm.CanAffordChouBing);

        vm.ChouBingClick.Execute(null);

        Assert.NotNull(Assert.Single(m_draws));
        Assert.Equal(0, m_kit.Data.coin);
        Assert.False(vm.CanAffordChouBing);
    }

    [Fact]
    public void Short_of_coins_nothing_is_bought_and_the_button_stays_free()
    {
        m_kit.Record<ModifierUserResMSG>();
        var vm = Create();
        // One coin below the price, the smallest shortage. It is set after Create because the
        // price is read from the view model.
        m_kit.Data.coin = vm.chouBingCoin - 1;
        int army = m_kit.User.GetMySoldierData().Count;

        vm.ChouBingClick.Execute(null);

        Assert.Null(Assert.Single(m_draws));
        // A refused purchase does not start the lock, unlike the full-grid case, so the player can
        // press again at once.
        Assert.True(vm.ChouBingClick.CanExecute(null));
        Assert.Empty(m_kit.Published<ModifierUserResMSG>());
        Assert.Equal(army, m_kit.User.GetMySoldierData().Count);
        Assert.Equal(0, m_kit.Data.chouBingCount);
    }

    [Fact]
    public void On_a_full_grid_no_coins_are_taken_and_the_lock_still_lifts()
    {
        m_kit.FillGrid();
        m_kit.Data.coin = 10_000;
        var vm = Create();

        vm.ChouBingClick.Execute(null);

        Assert.Equal(1, m_fullTips);
        Assert.Empty(m_draws);
        Assert.Equal(10_000, m_kit.Data.coin);
        Assert.Equal(0, m_kit.Data.chouBingCount);
        // The lock starts even though nothing was bought; 0.52 s is just long enough for it to
        // lift.
        Assert.False(vm.ChouBingClick.CanExecute(null));
        m_kit.Run(0.52f);
        Assert.True(vm.ChouBingClick.CanExecute(null));
    }

    [Fact]
    public void A_card_of_a_held_tier_goes_to_the_first_free_cell_and_other_tiers_do_nothing()
    {
        var vm = Create();
        var card = new SoldierData(Sandtable.Game.Config.SoldierType.QiBing, 3, -1);
        m_kit.User.AddMySoldierData(card);
        int placed = 0;
        vm.SoldierCardRequest.Raised += (_, _) => placed++;
        // Read before the card is placed, because placing it fills this cell and the answer would
        // then be another one.
        int free = m_kit.Level.GetEmptySlot();

        // Cavalry is a tier-2 kind: a tier-3 press finds no card, the second tier-2 press no more.
        vm.CallSoliderCard(3);
        vm.CallSoliderCard(2);
        vm.CallSoliderCard(2);

        // Of the three calls only the first for tier 2 places anything, and the card moves from
        // the card list to the army instead of being copied.
        Assert.Equal(1, placed);
        Assert.Equal(free, card.slot);
        Assert.Contains(card, m_kit.User.GetMySoldierData());
        Assert.DoesNotContain(card, m_kit.Data.soldiersCard.list);
    }
}
