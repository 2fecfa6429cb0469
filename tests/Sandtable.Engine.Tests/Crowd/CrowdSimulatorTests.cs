/*
 * Drives CrowdSimulator through small scenes and checks movement, avoidance, speed limits and
 * agent numbering. A scene adds agents, gives them targets and speeds, then calls Step repeatedly
 * and reads results through the index AddAgent returned. Add does the setup for one agent, and
 * RunAndTrackOverlap does the stepping while it measures how close the discs come. Armies and
 * AimAtCentreOfOtherArmy build the larger battle used for the threading and allocation tests. Each
 * test owns and disposes its simulators, so no state passes between tests.
 */
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Xunit;

namespace Sandtable.Engine.Tests.Crowd;

public class CrowdSimulatorTests
{
    /// <summary>
    /// Thirty steps make one second, so an agent at 3.5 covers about 0.117 units a step.
    /// </summary>
    private const float Dt = 1f / 30f;

    private static AgentSettings Soldier(float maxSpeed = 3.5f) => AgentSettings.Default with { MaxSpeed = maxSpeed };

    /// <summary>
    /// Uses one speed both for the agent's settings and for its target, so it wants to move exactly
    /// as fast as it may.
    /// </summary>
    private static int Add(CrowdSimulator sim, Vector2 at, Vector2 target, float speed = 3.5f)
    {
        int i = sim.AddAgent(at, Soldier(speed));
        sim.SetTarget(i, target, speed, speed);
        return i;
    }

    /// <summary>Smallest gap between the discs of any two agents that avoid each other, over the whole run.</summary>
    private static float RunAndTrackOverlap(CrowdSimulator sim, int steps)
    {
        // Stays infinite when there are fewer than two agents, so an overlap check on such a scene
        // would pass without testing anything.
        float worst = float.PositiveInfinity;
        for (int s = 0; s < steps; s++)
        {
            sim.Step(Dt);
            for (int a = 0; a < sim.Count; a++)
            {
                for (int b = a + 1; b < sim.Count; b++)
                {
                    // Centre distance less both radii: positive is free space, zero is touching
                    // and negative is the depth of overlap. Layers aren't looked at, so every pair
                    // counts.
                    float gap = Vector2.Distance(sim.GetPosition(a), sim.GetPosition(b)) - sim.GetRadius(a) - sim.GetRadius(b);
                    worst = Math.Min(worst, gap);
                }
            }
        }
        return worst;
    }

    [Theory]
    [InlineData(0f, 0f)]      // exactly head-on
    [InlineData(0.3f, 0f)]    // slightly offset
    [InlineData(0f, 90f)]     // crossing at right angles
    [InlineData(0f, 150f)]    // nearly head-on at an angle
    public void TwoAgentsMeetingPassWithoutOverlapping(float offset, float angleDegrees)
    {
        using var sim = new CrowdSimulator();
        float angle = angleDegrees * MathF.PI / 180f;
        // B's heading is A's reversed and then turned. At 0 degrees it is (-1, 0), so B runs from
        // x = 10 to -10; at 90 it is (0, -1), so B comes down from y = 10 and would reach the
        // crossing together with A.
        var dirB = new Vector2(-MathF.Cos(angle), -MathF.Sin(angle));
        int a = Add(sim, new Vector2(-10f, 0f), new Vector2(10f, 0f));
        int b = Add(sim, new Vector2(0f, offset) - 10f * dirB, new Vector2(0f, offset) + 10f * dirB);

        // 400 steps are about 13 seconds, while the 20 units take under 6 at full speed, which
        // leaves time for the detour before arrival is checked.
        float worstGap = RunAndTrackOverlap(sim, 400);

        Assert.True(worstGap > -0.02f, $"discs overlapped by {-worstGap}");
        Assert.True(Vector2.Distance(sim.GetPosition(a), new Vector2(10f, 0f)) < 0.1f);
        Assert.True(Vector2.Distance(sim.GetPosition(b), new Vector2(0f, offset) + 10f * dirB) < 0.1f);
    }

    [Fact]
    public void ACrowdConvergingOnOnePointNeverDeeplyInterpenetrates()
    {
        using var sim = new CrowdSimulator();
        var rng = new Rng(3);
        for (int i = 0; i < 60; i++)
        {
            // The agents start 6 degrees apart on a ring, at uneven distances so that they don't
            // all arrive in the same step.
            float angle = i * MathF.Tau / 60f;
            float r = 12f + rng.Value * 6f;
            Add(sim, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r, Vector2.Zero);
        }

        float worstGap = RunAndTrackOverlap(sim, 300);

        // A packed crowd may be squeezed a little, never pushed through one another.
        Assert.True(worstGap > -0.2f, $"discs overlapped by {-worstGap}");
        // And it did gather: most agents ended close to the point.
        int near = 0;
        for (int i = 0; i < sim.Count; i++)
            near += sim.GetPosition(i).Length() < 6f ? 1 : 0;
        Assert.True(near > 40, $"{near} agents gathered");
    }

    [Fact]
    public void AgentsStackedOnOnePointSpreadApart()
    {
        using var sim = new CrowdSimulator();
        // Identical positions give no direction to push along. Normalising the zero offset would
        // produce NaN, which the finite check below catches.
        for (int i = 0; i < 12; i++)
            Add(sim, new Vector2(2f, 3f), new Vector2(2f, 3f));

        // The worst gap is dropped because these agents begin fully overlapped; only their places
        // after 3 seconds matter.
        RunAndTrackOverlap(sim, 90);

        for (int a = 0; a < sim.Count; a++)
        {
            Assert.True(float.IsFinite(sim.GetPosition(a).X) && float.IsFinite(sim.GetPosition(a).Y));
            for (int b = a + 1; b < sim.Count; b++)
                Assert.True(Vector2.Distance(sim.GetPosition(a), sim.GetPosition(b)) > 0.8f, $"{a} and {b} still overlap");
        }
    }

    [Fact]
    public void AgentsOnLayersThatDoNotCollidePassThroughEachOther()
    {
        using var sim = new CrowdSimulator();
        // Layer and CollidesWith are bit masks. 1 and 2 share no bit, so neither agent sees the
        // other.
        int a = sim.AddAgent(new Vector2(-5f, 0f), Soldier() with { Layer = 1, CollidesWith = 1 });
        int b = sim.AddAgent(new Vector2(5f, 0f), Soldier() with { Layer = 2, CollidesWith = 2 });
        sim.SetTarget(a, new Vector2(5f, 0f), 3.5f, 3.5f);
        sim.SetTarget(b, new Vector2(-5f, 0f), 3.5f, 3.5f);

        for (int s = 0; s < 120; s++)
        {
            sim.Step(Dt);
            // Compared exactly, since the path lies on y = 0 and the least sideways avoidance
            // would show here.
            Assert.Equal(0f, sim.GetPosition(a).Y);
            Assert.Equal(0f, sim.GetPosition(b).Y);
        }
        Assert.Equal(5f, sim.GetPosition(a).X, 3);
        Assert.Equal(-5f, sim.GetPosition(b).X, 3);
    }

    [Fact]
    public void AnAgentThatIgnoresAnotherGoesStraightAndTheOtherGivesWayAlone()
    {
        // Charging cavalry: the rider ignores the soldier, the soldier still avoids the rider.
        using var sim = new CrowdSimulator();
        // 1026 is 1024 + 2 and lacks the soldier's bit 1, while the soldier's 1027 is 1024 + 2 + 1
        // and includes the rider's 1024. Avoidance therefore runs one way only.
        int rider = sim.AddAgent(new Vector2(-8f, 0f), Soldier() with { Layer = 1024, CollidesWith = 1026 });
        int soldier = sim.AddAgent(new Vector2(8f, 0.2f), Soldier() with { Layer = 1, CollidesWith = 1027 });
        sim.SetTarget(rider, new Vector2(8f, 0f), 3.5f, 3.5f);
        sim.SetTarget(soldier, new Vector2(-8f, 0.2f), 3.5f, 3.5f);

        float worstGap = float.PositiveInfinity;
        for (int s = 0; s < 200; s++)
        {
            sim.Step(Dt);
            Assert.Equal(0f, sim.GetPosition(rider).Y);
            // The 1 is the sum of the two radii, so this is the same gap that RunAndTrackOverlap
            // measures.
            worstGap = Math.Min(worstGap, Vector2.Distance(sim.GetPosition(rider), sim.GetPosition(soldier)) - 1f);
        }
        Assert.True(worstGap > -0.02f, $"discs overlapped by {-worstGap}");
    }

    [Fact]
    public void ADisabledAgentNeitherMovesNorIsAvoided()
    {
        using var sim = new CrowdSimulator();
        // Stands right on the walker's line and has a target of its own, so both moving and being
        // avoided would be noticed.
        int frozen = Add(sim, new Vector2(0f, 0f), new Vector2(20f, 20f));
        int walker = Add(sim, new Vector2(-6f, 0f), new Vector2(6f, 0f));
        sim.SetEnabled(frozen, false);

        for (int s = 0; s < 150; s++)
        {
            sim.Step(Dt);
            Assert.Equal(Vector2.Zero, sim.GetPosition(frozen));
            Assert.Equal(0f, sim.GetPosition(walker).Y);
        }
        Assert.Equal(0f, sim.GetCalculatedSpeed(frozen));
        Assert.Equal(6f, sim.GetPosition(walker).X, 3);
    }

    [Fact]
    public void NoAgentExceedsItsMaximumSpeedEvenWhenPushed()
    {
        using var sim = new CrowdSimulator();
        // A slow agent in the path of a fast column: being shoved must not make it faster.
        int slow = Add(sim, new Vector2(0f, 0f), new Vector2(0f, 0f), speed: 0.5f);
        // The column has a rank every 1.1 units, with y cycling through -0.3, 0 and 0.3, so the
        // slow agent is met slightly off centre as well as head-on.
        for (int i = 0; i < 12; i++)
            Add(sim, new Vector2(-4f - i * 1.1f, (i % 3 - 1) * 0.3f), new Vector2(30f, 0f), speed: 3f);
        var wantsTooMuch = new Vector2(100f, 0f);
        int greedy = Add(sim, new Vector2(0f, 20f), wantsTooMuch, speed: 2f);
        // Asks for 50 with a limit of 2. The agent is 20 units away from the column, so only the
        // limit can hold it back.
        sim.SetTarget(greedy, wantsTooMuch, 50f, 2f);

        for (int s = 0; s < 300; s++)
        {
            sim.Step(Dt);
            for (int i = 0; i < sim.Count; i++)
            {
                // The small relative and absolute margins allow for float rounding, the absolute
                // one mattering when the limit is near zero.
                Assert.True(sim.GetVelocity(i).Length() <= sim.GetMaxSpeed(i) * 1.0001f + 1e-5f);
                Assert.Equal(sim.GetVelocity(i).Length(), sim.GetCalculatedSpeed(i), 4);
            }
        }
        // 300 steps at speed 2 cover 20 of the 100 units, so the agent is still running at full
        // speed here.
        Assert.Equal(2f, sim.GetCalculatedSpeed(greedy), 3);
        Assert.Equal(0.5f, sim.GetMaxSpeed(slow));
    }

    [Fact]
    public void AnAgentStopsOnItsTargetInsteadOfOvershooting()
    {
        using var sim = new CrowdSimulator();
        // The target is nearer than one full step of about 0.117, so the first step has to be
        // shortened to land on it.
        int i = Add(sim, Vector2.Zero, new Vector2(0.05f, 0f));
        sim.Step(Dt);
        Assert.Equal(0.05f, sim.GetPosition(i).X, 5);
        // Already on the target, the agent must stay there and report no speed instead of swinging
        // back and forth.
        sim.Step(Dt);
        Assert.Equal(0.05f, sim.GetPosition(i).X, 5);
        Assert.Equal(0f, sim.GetCalculatedSpeed(i), 4);
    }

    [Fact]
    public void SettingAPositionMovesTheCalculatedTargetPointWithIt()
    {
        // A unit follows the calculated point; after a teleport it must not be pulled back.
        using var sim = new CrowdSimulator();
        int i = Add(sim, Vector2.Zero, new Vector2(10f, 0f));
        sim.Step(Dt);
        Assert.Equal(sim.GetPosition(i), sim.GetCalculatedTargetPoint(i));
        Assert.True(sim.GetCalculatedSpeed(i) > 3f);

        sim.SetPosition(i, new Vector2(-30f, 4f));

        // No Step runs in between, so SetPosition itself has to move the calculated point.
        Assert.Equal(new Vector2(-30f, 4f), sim.GetCalculatedTargetPoint(i));
        Assert.Equal(new Vector2(-30f, 4f), sim.GetPosition(i));
    }

    /// <summary>Two armies charging into each other: many agents, several chunks of work, a dense melee.</summary>
    private static CrowdSimulator Armies(int perSide, int threads)
    {
        var sim = new CrowdSimulator { Threads = threads };
        for (int side = 0; side < 2; side++)
        {
            for (int k = 0; k < perSide; k++)
            {
                // Integer division puts 20 agents in a rank. The front ranks stand at -4 and 4 and
                // later ones 1.2 further back, so agent 45 is in the third rank at -6.4.
                float z = (side == 0 ? -4f : 4f) + (side == 0 ? -1f : 1f) * (k / 20) * 1.2f;
                sim.AddAgent(new Vector2(k % 20 * 1.2f - 12f, z), Soldier());
            }
        }
        return sim;
    }

    private static void AimAtCentreOfOtherArmy(CrowdSimulator sim, int perSide)
    {
        for (int i = 0; i < sim.Count; i++)
        {
            // Indices below perSide belong to the first army, so this is where the opposing army's
            // numbers begin.
            int first = i < perSide ? perSide : 0;
            // Multiplying by 7 spreads neighbours over distant opponents. With 200 or 300 a side,
            // 7 shares no factor with the count, so each opponent is picked once. Positions are
            // read at the moment of the call, so a moving enemy is followed only if this is called
            // again.
            sim.SetTarget(i, sim.GetPosition(first + (i * 7) % perSide), 3.5f, 3.5f);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void ResultsAreBitIdenticalWhateverTheThreadCount(int threads)
    {
        const int perSide = 300;
        using var single = Armies(perSide, 1);
        using var parallel = Armies(perSide, threads);
        for (int s = 0; s < 200; s++)
        {
            // Each simulator aims from its own positions, so a difference in one step feeds into
            // the next and grows instead of being hidden.
            AimAtCentreOfOtherArmy(single, perSide);
            AimAtCentreOfOtherArmy(parallel, perSide);
            single.Step(Dt);
            parallel.Step(Dt);
        }
        for (int i = 0; i < single.Count; i++)
        {
            // Exact equality, with no tolerance: a sum taken in a different order on another
            // thread could already differ in the last bit.
            Assert.Equal(single.GetPosition(i), parallel.GetPosition(i));
            Assert.Equal(single.GetVelocity(i), parallel.GetVelocity(i));
        }
        // The armies did meet, so the comparison covered crowded avoidance and not just free running.
        Assert.True(Vector2.Distance(single.GetPosition(0), single.GetPosition(perSide)) < 20f);
    }

    [Fact]
    public void AWarmSingleThreadedStepAllocatesNothing()
    {
        const int perSide = 200;
        using var sim = Armies(perSide, 1);
        AimAtCentreOfOtherArmy(sim, perSide);
        // One step before measuring lets working buffers grow to the size of this crowd.
        sim.Step(Dt);
        // This counter covers the calling thread only, which is why the armies are built with a
        // single thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 30; s++)
            sim.Step(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ABrokenPositionStaysWithItsAgent()
    {
        using var sim = new CrowdSimulator();
        int broken = Add(sim, Vector2.Zero, new Vector2(5f, 0f));
        int fine = Add(sim, new Vector2(-3f, 0f), new Vector2(3f, 0f));
        // The broken agent was placed on the other one's straight path, where a NaN reaching the
        // neighbour search or avoidance would spoil that agent too.
        sim.SetPosition(broken, new Vector2(float.NaN, 0f));
        for (int s = 0; s < 90; s++)
            sim.Step(Dt);
        Assert.Equal(new Vector2(3f, 0f), sim.GetPosition(fine));
    }

    [Fact]
    public void ClearStartsNumberingAgainAndUnknownIndicesAreRefused()
    {
        using var sim = new CrowdSimulator();
        Add(sim, Vector2.Zero, Vector2.One);
        Add(sim, Vector2.One, Vector2.Zero);
        sim.Clear();
        Assert.Equal(0, sim.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => sim.GetPosition(0));
        // The numbering restarts at 0. From a Vector3, X and Z become the position on the plane
        // and Y the elevation, so (1, 2, 3) gives (1, 3) and 2.
        Assert.Equal(0, sim.AddAgent(new Vector3(1f, 2f, 3f), Soldier()));
        Assert.Equal(new Vector2(1f, 3f), sim.GetPosition(0));
        Assert.Equal(2f, sim.GetElevation(0));
        // With one agent present, index 1 equals Count and is the first that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => sim.SetTarget(1, Vector2.Zero, 1f, 1f));
    }
}
