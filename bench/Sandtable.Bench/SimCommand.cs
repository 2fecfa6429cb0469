using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Spatial;
using Sandtable.Game.Battle;
using Sandtable.Game.Render;

namespace Sandtable.Bench;

/// <summary>
/// sim --units N [--threads T]: two equal armies charge each other through the crowd simulator
/// (crowd_ms, crowd_melee_ms), then a real battle from the tables runs through the AI manager
/// (step_ms, alloc_per_step); single-threaded and then parallel. Without --units it runs
/// 500, 1000, 2000 and 4000 units.
/// </summary>
internal static class SimCommand
{
    private const float Radius = 0.5f;
    private const float MaxSpeed = 3.5f;
    private const float Spacing = 1.2f;
    /// <summary>
    /// Distance between the front ranks, which stand at -20 and +20. Two sides walking at MaxSpeed
    /// close it at 7 per second, so contact can come near step 167 of the 300.
    /// </summary>
    private const float Gap = 40f;
    private const float Dt = 1f / 30f;
    private const int Steps = 300;

    public static int Run(string[] args)
    {
        var options = new Options(args);
        int[] sizes = options.Has("units") ? [options.GetInt("units", 2000)] : [500, 1000, 2000, 4000];
        int threads = options.GetInt("threads", 0);
        // Only a single requested size can be out of range, so the first entry is enough. With 1
        // unit, half rounds down to 0 and one army would be empty.
        if (sizes[0] < 2 || threads < 0)
        {
            Console.Error.WriteLine("usage: sim [--units N (at least 2)] [--threads T]");
            return 2;
        }
        foreach (int units in sizes)
        {
            Print(units, "single", Measure(units, 1));
            Print(units, "parallel", Measure(units, threads));
        }
        return 0;
    }

    private static void Print(int units, string mode, Result r)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sim units={units} mode={mode} crowd_ms={r.CrowdMs:F3} crowd_melee_ms={r.CrowdMeleeMs:F3} step_ms={r.StepMs:F3} alloc_per_step={r.AllocPerStep:F0}"));
    }

    private static Result Measure(int units, int threads)
    {
        Result crowd;
        using (var battle = new Battle(units, threads))
        {
            battle.Run(timed: false); // warms the JIT, the arrays and the worker threads
            battle.Place();
            crowd = battle.Run(timed: true);
        }
        (double stepMs, double alloc) = MeasureAIStep(units, threads);
        // Only the two crowd figures survive from Battle; its step time covers just the search,
        // tree builds and crowd step, so the full game step's figures replace the rest.
        return crowd with { StepMs = stepMs, AllocPerStep = alloc };
    }

    /// <summary>
    /// Median time and allocation of a full AI-manager step over a real battle from the tables,
    /// once warm: a first battle fills the effect pools, then a second one on the same service
    /// and pools is measured.
    /// </summary>
    private static (double StepMs, double AllocPerStep) MeasureAIStep(int units, int threads)
    {
        using BenchGame game = BenchArmies.CreateGame(threads, units);
        LevelService service = game.Service;
        // Warm-up in battle seconds, whatever the step: 100 s of fighting, 10 s for what is in the air to land, 2 s into the measured battle.
        BenchArmies.Start(service, units, 1);
        for (int i = 0; i < StepsIn(100f) && !service.IsBattleOver(); i++)
            BenchArmies.Step(service);
        service.ClearUnits();
        for (int i = 0; i < StepsIn(10f); i++)
            BenchArmies.Step(service);

        BenchArmies.Start(service, units, 1);
        for (int i = 0; i < StepsIn(2f); i++)
            BenchArmies.Step(service);
        var times = new double[Steps];
        long allocated = 0;
        int measured = 0;
        // One thread: only what the stepping thread allocates. The process-wide count now and then
        // took in a few kilobytes from the runtime's other threads while this one allocated nothing.
        Func<long> counter = threads == 1 ? GC.GetAllocatedBytesForCurrentThread : () => GC.GetTotalAllocatedBytes(true);
        for (; measured < Steps && !service.IsBattleOver(); measured++)
        {
            long before = counter();
            long start = Stopwatch.GetTimestamp();
            BenchArmies.Step(service);
            times[measured] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += counter() - before;
        }
        return measured == 0 ? (double.NaN, double.NaN) : (Battle.Median(times.AsSpan(0, measured)), (double)allocated / measured);
    }

    private static int StepsIn(float seconds) => (int)MathF.Round(seconds / BenchArmies.Dt);

    private readonly record struct Result(double CrowdMs, double CrowdMeleeMs, double StepMs, double AllocPerStep);

    private sealed class Battle : IDisposable
    {
        private readonly int m_units;
        /// <summary>
        /// Agents below this index are army A, the rest army B. An odd total gives B the extra one:
        /// 5 units split into 2 and 3.
        /// </summary>
        private readonly int m_half;
        private readonly CrowdSimulator m_sim = new();
        // One tree per army, so a nearest-enemy search never wades through friends.
        private readonly KdTree m_treeA = new();
        private readonly KdTree m_treeB = new();
        private readonly Vector3[] m_pointsA;
        private readonly Vector3[] m_pointsB;
        private readonly double[] m_crowdMs = new double[Steps];
        private readonly double[] m_stepMs = new double[Steps];

        public Battle(int units, int threads)
        {
            m_units = units;
            m_half = units / 2;
            m_pointsA = new Vector3[m_half];
            m_pointsB = new Vector3[units - m_half];
            m_sim.Threads = threads;
            Place();
        }

        /// <summary>Lines both armies up again, reusing the simulator's storage.</summary>
        public void Place()
        {
            m_sim.Clear();
            int units = m_units;
            AgentSettings s = AgentSettings.Default;
            s.Radius = Radius;
            s.MaxSpeed = MaxSpeed;
            s.NeighbourDist = 10f;
            s.MaxNeighbours = 10;
            s.TimeHorizon = 10f;
            s.TimeHorizonObst = 10f;
            PlaceArmy(0, m_half, -Gap / 2f, -1f, s);
            PlaceArmy(m_half, units - m_half, Gap / 2f, 1f, s);
        }

        private void PlaceArmy(int first, int count, float frontZ, float backwards, in AgentSettings s)
        {
            // A near-square block filled rank by rank. For 250 units the root 15.8 gives 16
            // columns, so x runs from -9 to 9 and the sixteenth rank holds only 10.
            int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
            float width = (columns - 1) * Spacing;
            for (int k = 0; k < count; k++)
            {
                int column = k % columns, rank = k / columns;
                var p = new Vector2(column * Spacing - width / 2f, frontZ + backwards * rank * Spacing);
                // Run tells the armies apart by index alone, so agents must be numbered in the
                // order they are added.
                int index = m_sim.AddAgent(p, s);
                Debug.Assert(index == first + k);
            }
        }

        public Result Run(bool timed)
        {
            int contact = -1;
            long allocated = 0;
            var watch = new Stopwatch();
            for (int step = 0; step < Steps; step++)
            {
                long before = timed ? GC.GetTotalAllocatedBytes(true) : 0;
                long start = Stopwatch.GetTimestamp();

                // A bare goal search and tree rebuild around the crowd step, to see the crowd's own share.
                ReadOnlySpan<Vector2> positions = m_sim.Positions;
                for (int i = 0; i < m_half; i++)
                    m_pointsA[i] = new Vector3(positions[i].X, 0f, positions[i].Y);
                for (int i = m_half; i < m_units; i++)
                    m_pointsB[i - m_half] = new Vector3(positions[i].X, 0f, positions[i].Y);
                m_treeA.Build(m_pointsA, m_pointsA.Length);
                m_treeB.Build(m_pointsB, m_pointsB.Length);
                float closest = float.PositiveInfinity;
                for (int i = 0; i < m_units; i++)
                {
                    var me = new Vector3(positions[i].X, 0f, positions[i].Y);
                    // Each tree answers with an index into its own army, so a hit in B is shifted
                    // by m_half: with 500 units, tree index 3 is agent 253.
                    int enemy = i < m_half ? m_half + m_treeB.Nearest(me) : m_treeA.Nearest(me);
                    Vector2 goal = positions[enemy];
                    closest = Math.Min(closest, Vector2.DistanceSquared(goal, positions[i]));
                    m_sim.SetTarget(i, goal, MaxSpeed, MaxSpeed);
                }
                // Contact is the first step at which two enemies are within 1.1, centre to centre,
                // just over the 1.0 of touching bodies. Squared distances are compared, hence
                // 1.21.
                if (contact < 0 && closest <= (2f * Radius + 0.1f) * (2f * Radius + 0.1f))
                    contact = step;

                long crowdStart = Stopwatch.GetTimestamp();
                m_sim.Step(Dt);
                long end = Stopwatch.GetTimestamp();

                m_crowdMs[step] = Stopwatch.GetElapsedTime(crowdStart, end).TotalMilliseconds;
                m_stepMs[step] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
                if (timed)
                    allocated += GC.GetTotalAllocatedBytes(true) - before;
            }
            if (!timed)
                return default;
            // Covers the contact step to the end, leaving out the approach march; NaN when the
            // armies never met.
            double melee = contact >= 0 ? Median(m_crowdMs.AsSpan(contact)) : double.NaN;
            return new Result(Median(m_crowdMs), melee, Median(m_stepMs), (double)allocated / Steps);
        }

        public void Dispose() => m_sim.Dispose();

        public static double Median(Span<double> values)
        {
            // Sorting a copy keeps the caller's samples in step order. For 300 values the result
            // averages those at 149 and 150. An empty span would fail on the index, so callers
            // pass at least one value.
            double[] copy = values.ToArray();
            Array.Sort(copy);
            int mid = copy.Length / 2;
            return copy.Length % 2 == 1 ? copy[mid] : 0.5 * (copy[mid - 1] + copy[mid]);
        }
    }
}
