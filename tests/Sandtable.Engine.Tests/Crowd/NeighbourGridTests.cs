/*
 * Compares NeighbourGrid with a plain search over every agent. Each case builds the grid once from
 * positions, enabled flags and layers, then queries it from each agent in turn with varying mask,
 * range and k. Both Query forms, with and without a first guess at the radius, must return the
 * same neighbours in the same order.
 */
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Xunit;

namespace Sandtable.Engine.Tests.Crowd;

public class NeighbourGridTests
{
    [Theory]
    [InlineData(1, 300, 1f, false)]    // scattered
    [InlineData(2, 300, 0.4f, false)]  // small cells, many rings
    [InlineData(3, 500, 3f, true)]     // a lattice: many equal distances, ties by index
    [InlineData(4, 50, 1f, false)]     // sparse: fewer than k in range
    [InlineData(5, 400, 1f, true)]
    public void QueriesEqualBruteForce(int seed, int count, float cellSize, bool lattice)
    {
        var rng = new Rng(seed);
        var position = new Vector2[count];
        var enabled = new bool[count];
        var layer = new int[count];
        for (int i = 0; i < count; i++)
        {
            // The lattice has 20 points a row, 1.2 apart, so an inner point has four neighbours at
            // about the same distance.
            position[i] = lattice
                ? new Vector2(i % 20 * 1.2f, i / 20 * 1.2f)
                : new Vector2(rng.Value * 40f - 20f, rng.Value * 30f);
            enabled[i] = rng.Value > 0.1f;
            layer[i] = rng.Value < 0.7f ? 1 : 2;
        }
        var grid = new NeighbourGrid();
        grid.Build(position, enabled, layer, cellSize);

        var index = new int[12];
        var distSq = new float[12];
        for (int self = 0; self < count; self++)
        {
            // Mask 2 admits only the second layer and mask 3 admits both.
            int mask = self % 3 == 0 ? 2 : 3;
            float range = self % 5 == 0 ? 1.5f : 6f;
            // k runs from 1 to 12, the length of the two result buffers.
            int k = 1 + self % 12;
            int found = grid.Query(self, position[self], range, mask, k, index, distSq);

            var expected = new List<(float D, int I)>();
            for (int j = 0; j < count; j++)
            {
                float d = Vector2.DistanceSquared(position[j], position[self]);
                // The asking agent is left out and the range is exclusive. A disabled agent may
                // still ask, but is never an answer.
                if (j != self && enabled[j] && (layer[j] & mask) != 0 && d < range * range)
                    expected.Add((d, j));
            }
            // Tuples sort by distance and then by index, which is the tie order the grid has to
            // follow.
            expected.Sort();
            Assert.Equal(Math.Min(k, expected.Count), found);
            for (int n = 0; n < found; n++)
                Assert.Equal(expected[n].I, index[n]);

            // A first guess at the radius, too small or about right, never changes the answer.
            float guess = self % 4 * 0.7f;
            // The guesses are 0, 0.7, 1.4 and 2.1, so they include zero and, for agent 15 with its
            // range of 1.5, one beyond the range.
            Assert.Equal(found, grid.Query(self, position[self], range, guess, mask, k, index, distSq));
            for (int n = 0; n < found; n++)
                Assert.Equal(expected[n].I, index[n]);
        }
    }
}
