/*
 * Checks the searches that find units by side and distance over a k-d tree. Build fills three
 * parallel stores, the units, their points and the tree, in which one index means the same unit;
 * the brute-force helpers read the first two to work out what the query should answer. Searches
 * for one unit return its index, or -1 for none, while those for several leave their indexes in
 * resultIndices, which must be read before the next such search. Only living units of the
 * requested side may be found.
 */
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Spatial;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Tests.Battle;

public sealed class TargetQueryTests
{
    private readonly List<SoldierUnit> m_units = new();
    private readonly KdTree m_tree = new();
    private Vector3[] m_points = [];

    /// <summary>Builds units at the positions (local side when the flag is set, dead when hp is 0) and the tree over them.</summary>
    private TargetQuery Build(params (float X, float Z, bool Local, int Hp)[] layout)
    {
        // A test may build again, and units left over from before would shift the indexes away
        // from the points.
        m_units.Clear();
        m_points = new Vector3[layout.Length];
        for (int i = 0; i < layout.Length; i++)
        {
            // A unit is created with at least 1 hp and gets its real value on the next line, so a
            // dead unit is one whose hp was set to 0 afterwards.
            SoldierUnit unit = BattleKit.Loose(BattleKit.Melee(hp: Math.Max(layout[i].Hp, 1)), layout[i].Local);
            unit.hp = layout[i].Hp;
            unit.soldierPos = new Vector3(layout[i].X, 0f, layout[i].Z);
            m_points[i] = unit.soldierPos;
            m_units.Add(unit);
        }
        m_tree.Build(m_points, m_points.Length);
        return new TargetQuery(m_tree, m_units);
    }

    /// <summary>
    /// Spreads units over a field of 80 by 50, about half on each side and about 15 % of them dead.
    /// The seed alone decides the layout, so a failure can be repeated.
    /// </summary>
    private TargetQuery Scatter(int count, int seed)
    {
        var rng = new Rng(seed);
        var layout = new (float, float, bool, int)[count];
        for (int i = 0; i < count; i++)
            layout[i] = (rng.Range(-40f, 40f), rng.Range(-25f, 25f), rng.Value < 0.5f, rng.Value < 0.15f ? 0 : 10);
        return Build(layout);
    }

    private bool Qualifies(int i, bool side) => m_units[i].local == side && m_units[i].hp > 0;

    /// <summary>
    /// Squared distance on the ground, without height. No root is taken, so results can be compared
    /// for equality.
    /// </summary>
    private float DistSq(int i, Vector3 p)
    {
        float dx = m_points[i].X - p.X, dz = m_points[i].Z - p.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Comparing sorted distances rather than indexes accepts any order of results and any choice
    /// between units at the same distance.
    /// </summary>
    private List<float> SortedDistances(IEnumerable<int> indices, Vector3 p) => indices.Select(i => DistSq(i, p)).Order().ToList();

    [Theory]
    [InlineData(200, 1)]
    [InlineData(1000, 2)]
    public void Nearest_k_nearest_and_circle_agree_with_brute_force(int count, int seed)
    {
        TargetQuery query = Scatter(count, seed);
        // A different seed keeps the query points from repeating the numbers that placed the
        // units.
        var rng = new Rng(seed + 100);
        for (int q = 0; q < 60; q++)
        {
            // The range is wider than the field, so some searches start outside the crowd.
            var p = new Vector3(rng.Range(-50f, 50f), 0f, rng.Range(-30f, 30f));
            bool side = q % 2 == 0;
            List<int> qualifying = Enumerable.Range(0, count).Where(i => Qualifies(i, side)).ToList();

            int nearest = query.ClosestPoint(side, p);
            Assert.True(Qualifies(nearest, side));
            Assert.Equal(qualifying.Min(i => DistSq(i, p)), DistSq(nearest, p));

            query.KNearest(side, p, 7);
            Assert.All(query.resultIndices, i => Assert.True(Qualifies(i, side)));
            Assert.Equal(SortedDistances(qualifying, p).Take(7), SortedDistances(query.resultIndices, p));

            float radius = rng.Range(0f, 15f);
            query.Radius(side, p, radius);
            // The circle includes its edge, and its contents leave no choice open, so here the
            // indexes themselves must match.
            Assert.Equal(qualifying.Where(i => DistSq(i, p) <= radius * radius).Order(), query.resultIndices.Order());
        }
    }

    [Fact]
    public void Farthest_within_one_leaf_is_the_true_farthest_and_skips_the_wrong_side_and_the_dead()
    {
        TargetQuery query = Build((0, 0, true, 10), (3, 0, false, 10), (-9, 0, false, 0), (0, 7, false, 10), (20, 0, true, 10));

        // The dead unit at 9 is the farthest enemy but must be passed over, which leaves index 3
        // at 7 ahead of index 1 at 3.
        Assert.Equal(3, query.FarestPoint(false, Vector3.Zero));
        Assert.Equal(4, query.FarestPoint(true, new Vector3(-1f, 0f, 0f)));
    }

    [Fact]
    public void Farthest_over_many_leaves_returns_a_qualifying_unit_at_least_as_far_as_the_nearest()
    {
        TargetQuery query = Scatter(800, 7);
        var p = new Vector3(5f, 0f, -3f);

        int far = query.FarestPoint(false, p);
        int near = query.ClosestPoint(false, p);

        Assert.True(Qualifies(far, false));
        // Across many leaves the true farthest is not promised. Callers may rely only on a living
        // unit of the right side that is no closer than the nearest.
        Assert.True(DistSq(far, p) >= DistSq(near, p));
    }

    // Equal distances: the unit examined last in the leaf wins.
    [Theory]
    [InlineData(2f, -2f)]
    [InlineData(-2f, 2f)]
    public void Among_equally_distant_units_the_last_examined_wins(float first, float second)
    {
        // Both enemies are 2 away, and the two data rows swap their places. Index 2 wins either
        // way, so the order of examination decides and not the position.
        TargetQuery query = Build((0, 0, true, 10), (first, 0, false, 10), (second, 0, false, 10), (0, 9, true, 10));

        Assert.Equal(2, query.ClosestPoint(false, Vector3.Zero));
        Assert.Equal(2, query.FarestPoint(false, Vector3.Zero));
    }

    [Fact]
    public void A_circle_of_radius_zero_holds_only_units_exactly_on_the_spot()
    {
        TargetQuery query = Build((1, 1, false, 10), (1.001f, 1, false, 10), (1, 1, true, 10), (5, 5, false, 10));

        query.Radius(false, new Vector3(1f, 0f, 1f), 0f);

        // Index 1 misses by 0.001, and index 2 is on the spot but belongs to the other side.
        Assert.Equal([0], query.resultIndices);
    }

    [Fact]
    public void K_nearest_returns_fewer_when_fewer_qualify()
    {
        TargetQuery query = Build((1, 0, false, 10), (2, 0, false, 0), (3, 0, true, 10), (4, 0, false, 10));

        query.KNearest(false, Vector3.Zero, 6);

        // Six were asked for, but index 1 is dead and index 2 is on the other side, so the result
        // holds two entries and no filler.
        Assert.Equal([0, 3], query.resultIndices.Order());
    }

    [Fact]
    public void The_line_strip_reaches_behind_the_ballista_and_is_cut_by_the_circle()
    {
        TargetQuery query = Build(
            (0, 0, true, 10),        // the ballista
            (-3, 0.5f, false, 10),   // behind it, inside the strip and the circle
            (10.5f, 0, false, 10),   // past the end, still inside the circle of 10 + 1
            (5, 1.5f, false, 10),    // beside the strip
            (-11.5f, 0, false, 10),  // behind, outside the circle
            (5, 0, false, 0),        // dead
            (6, 0.2f, true, 10));    // own side

        // A raised start and end are flattened first.
        query.LineCheck(false, new Vector3(0f, 2f, 0f), new Vector3(10f, 1f, 0f), 1f);

        // Index 1 is 0.5 off the line and about 3.04 from the start, and index 2 is 10.5 from it,
        // inside the circle of 11. Index 3 is 1.5 off the line, and index 4, at 11.5, is outside
        // the circle.
        Assert.Equal([1, 2], query.resultIndices.Order());
    }

    [Fact]
    public void Queries_on_an_empty_side_find_nothing()
    {
        TargetQuery query = Build((0, 0, true, 10), (2, 2, true, 10));

        Assert.Equal(-1, query.ClosestPoint(false, Vector3.Zero));
        Assert.Equal(-1, query.FarestPoint(false, Vector3.Zero));
        query.KNearest(false, Vector3.Zero, 3);
        Assert.Empty(query.resultIndices);
        query.LineCheck(false, Vector3.Zero, new Vector3(5f, 0f, 0f), 2f);
        Assert.Empty(query.resultIndices);
        // A query created without a tree or units must also answer -1 instead of failing.
        Assert.Equal(-1, new TargetQuery().ClosestPoint(true, Vector3.Zero));
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 0f, 0f, 5f, 3f)]   // the direction is normalised first
    [InlineData(3f, 4f, 7f, 0f, 0f, 1f, 5f)]   // height counts
    [InlineData(3f, 0f, 4f, 0f, 0f, 0f, 5f)]   // no direction: distance to the origin
    public void Point_distance_to_a_line(float px, float py, float pz, float dx, float dy, float dz, float expected)
    {
        // The line passes through the origin, the last argument. In the first row the direction
        // has length 5, so without normalising the cross product would give 15 instead of 3. In
        // the second the line runs along Z, leaving sqrt(3² + 4²) = 5.
        float d = TargetQuery.PointDistToLine(new Vector3(px, py, pz), new Vector3(dx, dy, dz), Vector3.Zero);

        Assert.Equal(expected, d, 4);
    }
}
