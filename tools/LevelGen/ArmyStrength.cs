using Sandtable.Game.Battle;
using Sandtable.Game.Config;

namespace Sandtable.LevelGen;

/// <summary>
/// Fighting strength of an army by type and level, measured as the army screen's Power
/// (<see cref="FightPower"/>): sqrt(total hit points × total damage per second), so the layouts
/// aim at the same figure the player compares against.
/// </summary>
public sealed class ArmyStrength
{
    private readonly IGameDataService m_data;
    private readonly FightPower m_power = new();

    public ArmyStrength(IGameDataService data) => m_data = data;

    public double Value => m_power.Value;

    /// <summary>Adds <paramref name="count"/> soldiers of one type and level; a type or level without stats adds nothing.</summary>
    public void Add(SoldierType type, int level, int count = 1) => m_power.Add(m_data.GetSoldierProp(type, level), count);

    /// <summary>A layout as it fights: one unit per entry, entries of type None left out.</summary>
    public static double Of(IGameDataService data, IReadOnlyList<SoldierEntry> entries) => FightPower.OfLayout(data, entries).Value;
}
