using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Config;

public sealed class BattleZonePropTests
{
    private const float Eps = 1e-4f;

    private static BattleZoneProp Zone(int xNum = 7, int zNum = 5, Vector3? my = null, Vector3? enemy = null)
    {
        var zone = new BattleZoneProp { xNum = xNum, zNum = zNum, unit = 3.6f };
        zone.myPos = new Node("MyPos") { Position = my ?? new Vector3(2f, 0.5f, -7.8f) };
        zone.enemyPos = new Node("EnemyPos") { Position = enemy ?? new Vector3(-1f, 0.5f, 7.8f), EulerAngles = new Vector3(0, 180, 0) };
        zone.node.AddChild(new Node("Other"));
        zone.node.AddChild(new GridDragPlane());
        zone.quadUnit = new Node("Quad");
        zone.Awake();
        return zone;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Slot_seven_of_a_five_wide_grid_is_column_two_one_cell_behind_slot_two()
    {
        var zone = Zone(xNum: 5);
        Vector3 front = zone.GetUnitPos(2, true);
        Vector3 behind = zone.GetUnitPos(7, true);
        Assert.Equal(front.X, behind.X, 4);
        Assert.Equal(front.Z - 3.6f, behind.Z, 4);
        // Column 2 of 5 is the middle column, so it sits on the anchor's x.
        Assert.Equal(2f, front.X, 4);
    }

    [Fact]
    public void Cells_lie_on_the_anchor_rows_and_step_away_from_the_other_side()
    {
        var zone = Zone();
        // Player: columns from x = 2 − 12.6 + 1.8, rows towards −z; the anchor's height is kept.
        Near(new Vector3(-8.8f, 0.5f, -7.8f), zone.GetUnitPos(0, true));
        Near(new Vector3(2f + 3 * 3.6f - 10.8f, 0.5f, -7.8f - 3.6f), zone.GetUnitPos(10, true));
        // Enemy: its own anchor's x, rows towards +z.
        Near(new Vector3(-1f - 10.8f, 0.5f, 7.8f), zone.GetUnitPos(0, false));
        Near(new Vector3(-1f + 10.8f, 0.5f, 7.8f + 4 * 3.6f), zone.GetUnitPos(34, false));
    }

    [Fact]
    public void Every_slot_round_trips_through_its_position()
    {
        foreach (var (x, z) in new[] { (7, 5), (5, 4), (1, 1), (3, 7) })
        {
            var zone = Zone(x, z);
            for (int s = 0; s < x * z; s++)
                Assert.Equal(s, zone.GetUnitSlot(zone.GetUnitPos(s, true), true));
        }
    }

    [Theory]
    [InlineData(-100f, -7.8f, 0)] // far left of the grid: column 0, row 0
    [InlineData(100f, -7.8f, 6)] // far right: last column
    [InlineData(2f, 50f, 3)] // in front of row 0, towards the enemy: row 0
    [InlineData(2f, -200f, 31)] // far behind the last row: row 4
    [InlineData(-9.9f, -9.5f, 0)] // just inside the left edge of row 0 (its edge is 1.8 behind the anchor)
    [InlineData(-9.9f, -9.7f, 7)] // just past that edge: row 1
    [InlineData(-7.1f, -7.8f, 0)] // either side of the column edge at x = −10.6 + 3.6
    [InlineData(-6.9f, -7.8f, 1)]
    public void A_point_maps_to_the_cell_under_it_or_the_nearest_edge_cell(float x, float z, int slot) =>
        Assert.Equal(slot, Zone().GetUnitSlot(new Vector3(x, 0f, z), true));

    [Fact]
    public void Sub_unit_offsets_follow_the_formation_tables_in_thirds_of_a_cell()
    {
        var zone = Zone();
        Near(Vector3.Zero, zone.GetSubUnitOffset(0, 1));
        Near(new Vector3(3.6f * 0.33333f, 0, 0), zone.GetSubUnitOffset(2, 3));
        // Index 0 is the single-soldier table again, so a count can index the list directly.
        Near(Vector3.Zero, zone.GetSubUnitOffset(0, 0));
        Near(new Vector3(-0.6f, 0, 0.6f) * 3.6f * 0.33333f, zone.GetSubUnitOffset(1, 4));
    }

    [Fact]
    public void Every_formation_has_its_count_of_distinct_places_inside_the_cell()
    {
        var zone = Zone();
        for (int n = 1; n <= 9; n++)
        {
            var places = new HashSet<Vector3>();
            for (int i = 0; i < n; i++)
            {
                Vector3 offset = zone.GetSubUnitOffset(i, n);
                Assert.Equal(0f, offset.Y);
                Assert.InRange(MathF.Abs(offset.X), 0f, 1.8f);
                Assert.InRange(MathF.Abs(offset.Z), 0f, 1.8f);
                places.Add(offset);
            }
            Assert.Equal(n, places.Count);
        }
    }

    [Fact]
    public void Drag_plane_found_among_children_is_bounded_to_the_player_grid()
    {
        var zone = Zone();
        var plane = zone.dragPlane;
        Assert.NotNull(plane);
        Assert.True(Vector2.Distance(new Vector2(-12.6f, -16.2f), plane.boundsMin) < Eps, plane.boundsMin.ToString());
        Assert.True(Vector2.Distance(new Vector2(12.6f, 1.8f), plane.boundsMax) < Eps, plane.boundsMax.ToString());

        // A plane laid at the anchor holds a dragged point over the grid's area.
        plane.Position = zone.myPos!.Position;
        Near(new Vector3(2f + 12.6f, 0.5f, -7.8f + 1.8f), plane.Clamp(new Vector3(40f, 3f, 30f)));
        Near(new Vector3(2f - 12.6f, 0.5f, -7.8f - 16.2f), plane.Clamp(new Vector3(-40f, 0f, -90f)));
        Near(new Vector3(1f, 0.5f, -10f), plane.Clamp(new Vector3(1f, 0.5f, -10f)));
    }

    [Fact]
    public void Grid_picture_is_centred_under_the_player_grid_and_toggles()
    {
        var zone = Zone();
        Near(new Vector3(2f, 0.5f, -7.8f - 3.6f * 2f), zone.quadUnit!.WorldPosition);
        Near(new Vector3(25.2f, 18f, 1f), zone.quadUnit.Scale);
        zone.ShowGrid(false);
        Assert.False(zone.quadUnit.Active);
        zone.ShowGrid(true);
        Assert.True(zone.quadUnit.Active);
    }

    [Fact]
    public void Layout_entries_map_onto_the_fine_grid_of_each_side()
    {
        var zone = Zone();
        var entry = new SoldierEntry(SoldierType.JianShi, 1, 4, 2);
        // Fine column 4 of 21 across the enemy grid; three fine columns per cell.
        Near(new Vector3(-1f - 12.6f + 0.6f + 4.8f, 0.5f, 7.8f + 2.4f), zone.GetLayoutPos(entry, false));
        Near(new Vector3(2f - 12.6f + 0.6f + 4.8f, 0.5f, -7.8f - 2.4f), zone.GetLayoutPos(entry, true));
        // The middle fine column of a cell is that cell's centre line.
        Assert.Equal(zone.GetUnitPos(1, false).X, zone.GetLayoutPos(entry with { x = 4 }, false).X, 4);
    }

    [Fact]
    public void Shipped_field_faces_the_sides_towards_each_other_and_becomes_the_instance()
    {
        var zone = BattleZoneProp.CreateDefault();
        Assert.Same(zone, BattleZoneProp.instance);
        Vector3 myForward = Vector3.Transform(Vector3.UnitZ, zone.GetInitRot(true));
        Vector3 enemyForward = Vector3.Transform(Vector3.UnitZ, zone.GetInitRot(false));
        Near(Vector3.UnitZ, myForward);
        Near(-Vector3.UnitZ, enemyForward);
        // Open ground between the two front edges.
        float gap = zone.GetUnitPos(0, false).Z - zone.GetUnitPos(0, true).Z - zone.unit;
        Assert.InRange(gap, 8f, 16f);
        Assert.Equal(35, zone.SlotCount);
        for (var type = SoldierType.JianShi; type < SoldierType.Num; type++)
            Assert.Equal(type, zone.GetSoldierAnim(type)!.type);
        Assert.Null(zone.GetSoldierAnim(SoldierType.None));
        // The show army stands between the grids.
        Assert.InRange(zone.showLocalPos!.Position.Z, zone.myPos!.Position.Z, zone.enemyPos!.Position.Z);
        Assert.InRange(zone.showRemotePos!.Position.Z, zone.showLocalPos.Position.Z, zone.enemyPos.Position.Z);
    }
}
