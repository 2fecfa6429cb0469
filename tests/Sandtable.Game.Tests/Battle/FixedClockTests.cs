using Sandtable.Game.Battle;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Battle;

/// <summary>The battle's clock: frame time is gathered and spent in fixed steps, never more than a bound per frame.</summary>
public sealed class FixedClockTests : IDisposable
{
    private readonly BattleKit m_kit = new();

    public FixedClockTests()
    {
        m_kit.Add(BattleKit.Melee(hp: 1_000_000), true, 0f);
        m_kit.Add(BattleKit.Melee(hp: 1_000_000), false, 0f, 30f);
        m_kit.Service.BeginBattle(BattleType.PVE);
    }

    public void Dispose() => m_kit.Dispose();

    [Theory]
    [InlineData(new[] { 1f / 60f }, 1)]
    [InlineData(new[] { 1f / 120f }, 0)]
    [InlineData(new[] { 1f / 120f, 1f / 120f }, 1)]
    [InlineData(new[] { 0.05f, 0.05f }, 6)]
    [InlineData(new[] { 0f, -1f }, 0)]
    [InlineData(new[] { float.NaN, float.PositiveInfinity, 1f / 60f }, 1)]
    public void Frame_time_is_spent_in_whole_steps(float[] frames, int steps)
    {
        foreach (float frame in frames)
            m_kit.Service.Update(frame);

        Assert.Equal(steps, m_kit.Service.battleSteps);
    }

    [Fact]
    public void A_slow_frame_takes_at_most_the_bound_and_drops_the_rest()
    {
        m_kit.Service.Update(2f);
        Assert.Equal(LevelService.MaxStepsPerFrame, m_kit.Service.battleSteps);

        // The backlog is gone: the next normal frame is one step, not a catch-up burst.
        m_kit.Service.Update(1f / 60f);
        Assert.Equal(LevelService.MaxStepsPerFrame + 1, m_kit.Service.battleSteps);
    }
}
