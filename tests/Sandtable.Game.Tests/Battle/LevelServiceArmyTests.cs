/*
 * Checks how the saved army and the groups on the grid stay in agreement while a level is
 * prepared. Each test writes records through the kit, calls StartLevel to build groups from them,
 * then merges, adds soldiers or asks for a free cell. Results are compared through two views:
 * Groups lists what stands on the grid in creation order, and Army lists the saved records. The
 * two differ on purpose for ghosts, for soldier cards and for records the tables do not know.
 */
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Battle;

public sealed class LevelServiceArmyTests : IDisposable
{
    private readonly LevelServiceKit m_kit = new(new LevelDatabase());
    private LevelService Service => m_kit.Service;

    public void Dispose() => m_kit.Dispose();

    private static SoldierData D(SoldierType type, int level, int slot) => new(type, level, slot);

    [Fact]
    public void Auto_merge_goes_one_step_per_press_and_the_odd_group_stays()
    {
        const SoldierType A = SoldierType.GongBing;
        // Seven archers: four of level 1 in the even cells and three of level 2 in the odd ones,
        // so one press has pairs at two levels at once.
        m_kit.SetArmy(D(A, 1, 0), D(A, 2, 1), D(A, 1, 2), D(A, 2, 3), D(A, 1, 4), D(A, 2, 5), D(A, 1, 6));
        Service.StartLevel(1);

        Service.AutoMergedAll();

        // Level 1 in cells 0, 2, 4, 6 pair into level 2 in cells 0 and 2; the old level 2 in 1 and 3
        // become level 3 in cell 1 and the one in 5 stays.
        Assert.Equal([(A, 2, 5), (A, 2, 0), (A, 2, 2), (A, 3, 1)], m_kit.Groups());
        // The records follow the same order as the groups: the untouched one first, then the
        // merged ones.
        Assert.Equal(m_kit.Groups(), m_kit.Army());

        // Level 2 now stands in cells 5, 0 and 2, in that order. The first two merge in cell 5 and
        // cell 2 is left over. The new level 3 does not join the one in cell 1 during the same
        // press.
        Service.AutoMergedAll();
        Assert.Equal([(A, 2, 2), (A, 3, 1), (A, 3, 5)], m_kit.Groups());
    }

    [Fact]
    public void Five_equal_groups_leave_two_merged_and_the_fifth_in_its_own_cell()
    {
        const SoldierType Q = SoldierType.QiangBing;
        m_kit.SetArmy(D(Q, 1, 10), D(Q, 1, 11), D(Q, 1, 12), D(Q, 1, 13), D(Q, 1, 14));
        Service.StartLevel(1);

        Service.AutoMergedAll();

        Assert.Equal([(Q, 1, 14), (Q, 2, 10), (Q, 2, 11)], m_kit.Groups());
        // Each merge turns two records into one, so two merges take five down to three.
        Assert.Equal(3, m_kit.User.GetMySoldierData().Count);
        // Two level-2 spearmen stand in formation: the unit list holds exactly the groups' soldiers.
        int expectedUnits = 2 * m_kit.GameData.GetSoldierProp(Q, 2)!.num + m_kit.GameData.GetSoldierProp(Q, 1)!.num;
        Assert.Equal(expectedUnits, Service.GetSoldierUnits().Count);
    }

    [Fact]
    public void Auto_merge_never_touches_level_nine_or_the_ghost_help()
    {
        const SoldierType H = SoldierType.JingYingSheShou;
        m_kit.SetArmy(D(H, 9, 0), D(H, 9, 1), D(H, 5, 2));
        Service.StartLevel(1);
        // The ghost equals the soldier in cell 2 in type and level, so only its being a ghost
        // keeps the two apart. It shows up among the groups but not among the saved records.
        Service.AddSoldierInLevel(D(H, 5, 3), true, 0f);

        Service.AutoMergedAll();

        Assert.Equal([(H, 9, 0), (H, 9, 1), (H, 5, 2), (H, 5, 3)], m_kit.Groups());
        Assert.Equal([(H, 9, 0), (H, 9, 1), (H, 5, 2)], m_kit.Army());
    }

    [Fact]
    public void Empty_slot_skips_a_record_without_a_group_and_a_group_without_a_record()
    {
        m_kit.SetArmy(D(SoldierType.DunBing, 1, 1));
        Service.StartLevel(1);
        // A record added behind the grid's back: it owns cell 0 though no group stands there.
        m_kit.User.AddMySoldierData(D(SoldierType.DunBing, 1, 0));
        Service.AddSoldierInLevel(D(SoldierType.JianShi, 1, 2), true, 0f);

        Assert.False(Service.HaveUnitInSlot(0));
        // Cell 0 is held by a record alone, cell 1 by both and cell 2 by a ghost group alone,
        // which makes 3 the first cell free in both views.
        Assert.Equal(3, Service.GetEmptySlot());
    }

    [Fact]
    public void A_full_grid_has_no_empty_slot()
    {
        var records = new SoldierData[m_kit.Zone.SlotCount];
        for (int s = 0; s < records.Length; s++)
            records[s] = D(SoldierType.DunBing, 1, s);
        m_kit.SetArmy(records);
        Service.StartLevel(1);

        Assert.Equal(-1, Service.GetEmptySlot());
    }

    [Fact]
    public void A_soldier_card_joins_the_cards_and_places_nothing()
    {
        m_kit.SetArmy(D(SoldierType.DunBing, 1, 0));
        Service.StartLevel(1);
        int units = Service.GetSoldierUnits().Count;

        // Slot -1 names no cell; the record lands in soldiersCard, and the army, the units and the
        // groups keep their counts.
        Service.AddSoldierInLevel(D(SoldierType.QiBing, 1, -1), false, 0f);

        Assert.Single(m_kit.User.GetUserData().soldiersCard.list);
        Assert.Single(m_kit.User.GetMySoldierData());
        Assert.Equal(units, Service.GetSoldierUnits().Count);
        Assert.Single(Service.activeDragGroups);
    }

    [Fact]
    public void Entering_the_army_screen_twice_rebuilds_the_same_army_and_a_record_on_a_taken_cell_moves_to_a_free_one()
    {
        // Two records claim cell 4. The earlier one keeps it and the later one moves to cell 0,
        // the lowest free cell.
        m_kit.SetArmy(D(SoldierType.DunBing, 1, 4), D(SoldierType.GongBing, 2, 4), D(SoldierType.QiBing, 1, 6));

        Service.StartLevel(1);
        var first = m_kit.Groups().OrderBy(g => g.Item3).ToList();
        int units = Service.GetSoldierUnits().Count;
        Service.StartLevel(1);

        Assert.Equal([(SoldierType.GongBing, 2, 0), (SoldierType.DunBing, 1, 4), (SoldierType.QiBing, 1, 6)], first);
        Assert.Equal(first, m_kit.Groups().OrderBy(g => g.Item3));
        // An equal count shows that the second StartLevel replaced the units instead of adding a
        // second set on top.
        Assert.Equal(units, Service.GetSoldierUnits().Count);
        Assert.Equal(3, m_kit.User.GetMySoldierData().Count);
    }

    [Fact]
    public void A_record_outside_the_grid_moves_onto_a_free_cell_and_stays_in_the_army()
    {
        // Cells run from 0 to SlotCount - 1, so this slot is the first one past the grid.
        m_kit.SetArmy(D(SoldierType.DunBing, 1, 0), D(SoldierType.GongBing, 1, m_kit.Zone.SlotCount));

        Service.StartLevel(1);

        Assert.Equal([(SoldierType.DunBing, 1, 0), (SoldierType.GongBing, 1, 1)], m_kit.Groups());
        Assert.Equal(2, m_kit.User.GetMySoldierData().Count);
        Assert.Equal(2, Service.GetEmptySlot());
    }

    [Theory]
    [InlineData(SoldierType.None, 1)]
    [InlineData(SoldierType.Num, 1)]
    [InlineData(SoldierType.GongBing, 0)]
    [InlineData(SoldierType.GongBing, 10)]
    public void A_record_the_tables_do_not_know_gets_no_group_and_stays_in_the_army(SoldierType type, int level)
    {
        m_kit.SetArmy(D(SoldierType.DunBing, 1, 0), D(type, level, 1));

        Service.StartLevel(1);

        Assert.Equal([(SoldierType.DunBing, 1, 0)], m_kit.Groups());
        Assert.Equal(2, m_kit.User.GetMySoldierData().Count);
        // Its cell is not handed to a new soldier, so two records never share it.
        Assert.Equal(2, Service.GetEmptySlot());
    }

    [Fact]
    public void A_new_soldier_bounces_in_after_its_delay()
    {
        m_kit.SetArmy();
        Service.StartLevel(1);

        Service.AddSoldierInLevel(D(SoldierType.DunBing, 1, Service.GetEmptySlot()), false, 0.5f);
        SoldierUnit unit = Assert.Single(Service.GetSoldierUnits());
        // Ten frames of 1/30 s make 0.33 s, still inside the 0.5 s delay, so the scale is 0.
        // Thirty more reach 1.33 s, by which time the bounce has settled at 1.
        m_kit.Frame(10);
        Assert.Equal(0f, unit.soldierScale.X);
        m_kit.Frame(30);

        Assert.Equal(1f, unit.soldierScale.X, 3);
        Assert.Equal([(SoldierType.DunBing, 1, 0)], m_kit.Army());
    }
}
