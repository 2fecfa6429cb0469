using Sandtable.Game.Battle;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Tests.Battle;

/// <summary>A battle nobody can win ends as a loss for the player once its simulated time is up.</summary>
public sealed class BattleTimeLimitTests : IDisposable
{
    private readonly BattleKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    [Theory]
    [InlineData(BattleType.PVE)]
    [InlineData(BattleType.PVP)]
    [InlineData(BattleType.Boss)]
    public void AStalemateEndsLostAtTheTimeLimitAndNotBefore(BattleType type)
    {
        // Harmless soldiers on both sides: nobody ever dies.
        m_kit.Add(BattleKit.Melee(hp: 50, attack: 0), true, 0f);
        m_kit.Add(BattleKit.Melee(hp: 50, attack: 0), false, 4f);
        m_kit.Service.BeginBattle(type);

        m_kit.Run(LevelService.MaxBattleSeconds - 1f);
        Assert.False(m_kit.Service.IsBattleOver());
        Assert.Empty(m_kit.Results);

        m_kit.Run(2f);
        Assert.True(m_kit.Service.IsBattleOver());
        GotoGameStateMessage result = Assert.Single(m_kit.Results);
        Assert.Equal((GameState.BattleOver, false), (result.gameState, result.win));
    }

    [Fact]
    public void TheLimitCountsSimulatedTimeNotFrames()
    {
        m_kit.Add(BattleKit.Melee(attack: 0), true, 0f);
        m_kit.Add(BattleKit.Melee(attack: 0), false, 4f);
        m_kit.Service.BeginBattle(BattleType.PVE);

        // Frames of a slow machine: each carries several fixed steps, and drops what it cannot catch up.
        for (int i = 0; i < (int)(LevelService.MaxBattleSeconds / 0.1f) - 20; i++)
            m_kit.Service.Update(0.1f);
        Assert.False(m_kit.Service.IsBattleOver());
        for (int i = 0; i < 40; i++)
            m_kit.Service.Update(0.1f);
        Assert.True(m_kit.Service.IsBattleOver());
    }
}
