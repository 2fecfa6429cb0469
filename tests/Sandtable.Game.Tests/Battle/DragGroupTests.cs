/*
 * Tests how the player rearranges the army by touching soldier groups on the grid: selecting,
 * moving, swapping and merging them. Army writes the saved records and starts the level, then Drag
 * and Tap on the kit play touches at cell positions. Results are read in two places, the groups
 * standing on the field and the saved army records, and both must agree. The selected group and
 * the tips receiver are static members of DragGroup, shared by all groups.
 */
using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Battle;

public sealed class DragGroupTests : IDisposable
{
    private const SoldierType G = SoldierType.GongBing;
    private const SoldierType D = SoldierType.DunBing;

    private readonly LevelServiceKit m_kit = new(new LevelDatabase());
    private readonly VFXObjectPool m_effects = new(VFXDatabase.CreateDefault());
    private LevelService Service => m_kit.Service;

    /// <summary>
    /// The pool has to be running before any group is touched, because merging and selecting show
    /// their effects through it.
    /// </summary>
    public DragGroupTests() => m_effects.Start();

    public void Dispose()
    {
        // The receiver is static, so one left behind would go on getting calls from the groups of
        // later tests.
        DragGroup.tips = null;
        m_kit.Dispose();
        m_effects.Destroy();
    }

    private static SoldierData R(SoldierType type, int level, int slot) => new(type, level, slot);

    private void Army(params SoldierData[] records)
    {
        m_kit.SetArmy(records);
        Service.StartLevel(1);
    }

    // Group A in cell 0 dragged onto group B in cell 1.
    [Theory]
    [InlineData(G, 3, false, G, 3, false, "merge")]
    [InlineData(G, 9, false, G, 9, false, "swap")]
    [InlineData(G, 3, false, G, 4, false, "swap")]
    [InlineData(G, 3, false, D, 3, false, "swap")]
    [InlineData(G, 3, true, G, 3, false, "swap")]
    [InlineData(G, 3, false, G, 3, true, "swap")]
    public void A_drop_on_another_group_merges_only_equal_saved_groups_below_level_nine(
        SoldierType typeA, int levelA, bool tmpA, SoldierType typeB, int levelB, bool tmpB, string outcome)
    {
        // The level starts with no soldiers, since the groups are added directly to choose for
        // each whether it is temporary. A temporary group stands on the field but has no record in
        // the army.
        Army();
        Service.AddSoldierInLevel(R(typeA, levelA, 0), tmpA, 0f);
        Service.AddSoldierInLevel(R(typeB, levelB, 1), tmpB, 0f);
        // Counted before the drag, so that effects already playing do not disturb the comparison
        // after the merge.
        int effects = m_effects.liveObjects.Count(o => o.Active);

        m_kit.Drag(m_kit.Cell(0), m_kit.Cell(1));

        if (outcome == "merge")
        {
            // Two groups of level 3 become one of level 4 in the target cell, on the field and in
            // the records, and the source cell is empty. At level 9 the same drop only swaps.
            Assert.Equal([(typeA, levelA + 1, 1)], m_kit.Groups());
            Assert.Equal([(typeA, levelA + 1, 1)], m_kit.Army());
            Assert.False(Service.HaveUnitInSlot(0));
            // The merge-born effect plays; the merge tips are gone with the drop.
            Assert.Equal(effects + 1, m_effects.liveObjects.Count(o => o.Active));
        }
        else
        {
            // The groups trade cells with type and level unchanged, and the one that was not
            // dragged moves to the exact centre of the source cell.
            Assert.Equal((typeA, levelA), (m_kit.Group(1).type, m_kit.Group(1).level));
            Assert.Equal((typeB, levelB), (m_kit.Group(0).type, m_kit.Group(0).level));
            Assert.Equal(m_kit.Cell(0), m_kit.Group(0).node.WorldPosition);
            // Only the saved groups are in the army, each under its new cell.
            var expected = new List<(SoldierType, int, int)>();
            // A is listed before B although its cell number is now the higher one, so the records
            // are expected in the order the groups were added.
            if (!tmpA)
                expected.Add((typeA, levelA, 1));
            if (!tmpB)
                expected.Add((typeB, levelB, 0));
            Assert.Equal(expected, m_kit.Army());
        }
        Assert.Null(DragGroup.currSelected);
    }

    [Fact]
    public void Merged_soldiers_stand_in_formation_in_the_target_cell()
    {
        Army(R(G, 3, 0), R(G, 3, 8));

        m_kit.Drag(m_kit.Cell(0), m_kit.Cell(8));
        m_kit.Frame();

        DragGroup merged = m_kit.Group(8);
        SoldierProp prop = m_kit.GameData.GetSoldierProp(G, 4)!;
        Assert.Equal(prop.num, merged.soliders.Count);
        // The service's full unit list equals the merged group's, so no soldier of the two former
        // groups is left on the field.
        Assert.Equal(Service.GetSoldierUnits(), merged.soliders);
        for (int i = 0; i < prop.num; i++)
            Assert.Equal(m_kit.Cell(8) + m_kit.Zone.GetSubUnitOffset(i, prop.num), merged.soliders[i].soldierPos);
    }

    [Fact]
    public void A_drop_on_an_empty_cell_moves_the_group_and_its_record_and_marks_the_save()
    {
        Army(R(D, 1, 0));
        m_kit.Harness.Run(2f);

        // The drop lands one unit off the centre on both axes; the group must still end up exactly
        // on the centre of cell 16.
        m_kit.Drag(m_kit.Cell(0), m_kit.Cell(16) + new Vector3(1f, 0f, -1f));
        m_kit.Harness.Run(1.1f);

        Assert.Equal([(D, 1, 16)], m_kit.Groups());
        Assert.Equal(m_kit.Cell(16), m_kit.Group(16).node.WorldPosition);
        Assert.False(Service.HaveUnitInSlot(0));
        // The army is read through the harness instead of the kit's own list, after some simulated
        // time, to see that the move reached the player's data too.
        Assert.Equal([(D, 1, 16)], m_kit.Harness.Start().GetMySoldierData().ConvertAll(d => (d.type, d.level, d.slot)));
    }

    [Fact]
    public void A_drop_on_its_own_cell_leaves_everything_in_place()
    {
        Army(R(D, 1, 3), R(G, 1, 4));

        // The offset is small enough to stay within cell 3, so the group returns to its centre and
        // the neighbour in cell 4 is not disturbed.
        m_kit.Drag(m_kit.Cell(3), m_kit.Cell(3) + new Vector3(1.2f, 0f, 0.6f));

        Assert.Equal([(D, 1, 3), (G, 1, 4)], m_kit.Groups());
        Assert.Equal(m_kit.Cell(3), m_kit.Group(3).node.WorldPosition);
        Assert.Same(m_kit.Group(4), Service.GetDragGroup(4));
    }

    [Fact]
    public void A_drop_off_the_grid_snaps_to_the_nearest_edge_cell()
    {
        Army(R(D, 1, 9));
        // Cells are numbered row by row, so the row length times the number of rows before the
        // last gives the first cell of the back row.
        int lastRow = m_kit.Zone.xNum * (m_kit.Zone.zNum - 1);

        // Far beyond the left edge and behind the back row.
        m_kit.Drag(m_kit.Cell(9), m_kit.Cell(lastRow) + new Vector3(-30f, 0f, -30f));

        Assert.Equal([(D, 1, lastRow)], m_kit.Army());
        Assert.Equal(m_kit.Cell(lastRow), m_kit.Group(lastRow).node.WorldPosition);
    }

    [Fact]
    public void A_tap_selects_and_lifts_a_second_tap_drops_it_where_it_stands()
    {
        Army(R(D, 1, 2));
        DragGroup group = m_kit.Group(2);

        m_kit.Tap(m_kit.Cell(2));
        Assert.True(group.isSelected);
        Assert.Same(group, DragGroup.currSelected);
        // A selected group is lifted by one unit, and dropping it takes the same unit off again.
        // Reading a soldier's position shows that the soldiers move and not just the group's node.
        Assert.Equal(m_kit.Cell(2).Y + 1f, group.soliders[0].soldierPos.Y, 4);
        Assert.True(m_kit.Zone.hlightQuad!.Active);

        m_kit.Tap(m_kit.Cell(2));

        Assert.False(group.isSelected);
        Assert.Null(DragGroup.currSelected);
        Assert.False(m_kit.Zone.hlightQuad.Active);
        Assert.Equal(m_kit.Cell(2).Y, group.soliders[0].soldierPos.Y, 4);
        Assert.Equal([(D, 1, 2)], m_kit.Army());
    }

    [Fact]
    public void A_touch_on_another_group_drops_the_selected_one_first()
    {
        Army(R(D, 1, 2), R(G, 1, 5));
        m_kit.Tap(m_kit.Cell(2));

        // The two groups differ in type, and the touch must neither merge nor swap them: the first
        // is put down in its own cell and the second becomes the selected one.
        m_kit.Tap(m_kit.Cell(5));

        Assert.False(m_kit.Group(2).isSelected);
        Assert.Same(m_kit.Group(5), DragGroup.currSelected);
    }

    [Fact]
    public void With_the_touch_switch_off_a_touch_selects_nothing()
    {
        Army(R(D, 1, 2));
        // The switch is turned off after the level has started, so that the setup is the usual one
        // and only the touch is ignored.
        Service.touchDown.Enabled = false;

        m_kit.Drag(m_kit.Cell(2), m_kit.Cell(6));

        Assert.Null(DragGroup.currSelected);
        Assert.Equal([(D, 1, 2)], m_kit.Army());
    }

    [Fact]
    public void Merge_tips_show_on_the_groups_the_selected_one_could_merge_with()
    {
        // Only cell 1 matches the group in cell 0. Cell 2 differs in level, cell 3 in type, and
        // the one added to cell 6 is temporary. Cells 4 and 5 are equal to each other but already
        // at level 9.
        Army(R(G, 3, 0), R(G, 3, 1), R(G, 4, 2), R(D, 3, 3), R(G, 9, 4), R(G, 9, 5));
        Service.AddSoldierInLevel(R(G, 3, 6), true, 0f);

        m_kit.Tap(m_kit.Cell(0));
        bool[] shown = TipsShown(7);
        VFXObject tip = Assert.Single(m_effects.liveObjects, o => o.Active && o.Find(MergeTipsVFX.ArrowName) != null);
        // The height and position are copied now, because the next tap drops this group and takes
        // its tip away before the checks run.
        float arrowHeight = tip.Find(MergeTipsVFX.ArrowName)!.Position.Y;
        Vector3 tipPos = tip.Position;
        m_kit.Tap(m_kit.Cell(4));
        bool[] shownForNine = TipsShown(7);
        m_kit.Tap(m_kit.Cell(6));
        bool[] shownForGhost = TipsShown(7);

        Assert.Equal([false, true, false, false, false, false, false], shown);
        // The level 9 pair gets no tip although type and level match, and the temporary group gets
        // none although cells 0 and 1 hold its equals, just as a drop would only swap them.
        Assert.All(shownForNine, Assert.False);
        Assert.All(shownForGhost, Assert.False);
        Assert.Equal(m_kit.Group(1).height, arrowHeight);
        Assert.Equal(m_kit.Cell(1), tipPos);
        Assert.DoesNotContain(m_effects.liveObjects, o => o.Active && o.Find(MergeTipsVFX.ArrowName) != null);
    }

    /// <summary>
    /// Takes a snapshot of the tip state per cell, since each later tap changes it. Every cell up
    /// to the given count must hold a group.
    /// </summary>
    private bool[] TipsShown(int cells)
    {
        var shown = new bool[cells];
        for (int s = 0; s < cells; s++)
            shown[s] = m_kit.Group(s).mergeTipShown;
        return shown;
    }

    [Fact]
    public void The_recycle_button_shows_only_for_a_still_group_while_the_army_has_more_than_one()
    {
        var tips = new TipsRecorder();
        DragGroup.tips = tips;
        Army(R(D, 1, 0));

        m_kit.Tap(m_kit.Cell(0));
        // One call with false: with a single group in the army the button is kept hidden, so the
        // last group cannot be recycled.
        Assert.Equal([false], tips.Recycle);

        m_kit.Tap(m_kit.Cell(0));
        // The second group is added as a saved one, which brings the army to two and makes the
        // next tap offer the button.
        Service.AddSoldierInLevel(R(G, 1, 1), false, 0f);
        // Earlier calls are dropped, so the list checked next holds just what the coming tap
        // reports.
        tips.Recycle.Clear();
        m_kit.Tap(m_kit.Cell(0));
        Assert.Equal([true], tips.Recycle);

        m_kit.Tap(m_kit.Cell(0));
        tips.Recycle.Clear();
        m_kit.Drag(m_kit.Cell(0), m_kit.Cell(20));
        // The number of calls during a drag is left open; what counts is that none of them shows
        // the button, and that the tips are hidden at the end.
        Assert.DoesNotContain(true, tips.Recycle);
        Assert.Equal(0, tips.Visible);
    }

    /// <summary>
    /// Stands in for the interface and records the calls. Recycle keeps every call in order, while
    /// Visible holds just the latest state as 1 or 0 and does not count.
    /// </summary>
    private sealed class TipsRecorder : IDragGroupTips
    {
        public List<bool> Recycle { get; } = new();
        public int Visible { get; private set; }
        public void Show(DragGroup group) => Visible = 1;
        public void Hide() => Visible = 0;
        public void ShowRecycle(bool show) => Recycle.Add(show);
    }
}
