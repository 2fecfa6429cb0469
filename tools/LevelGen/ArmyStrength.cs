using Sandtable.Game.Config;

namespace Sandtable.LevelGen;

/// <summary>
/// Fighting strength of an army as sqrt(total hit points × total damage per second). In a
/// battle of attrition this grows with the number of units, not its square, so two armies can be
/// compared by the ratio of their strengths, whatever mix of few strong or many weak units they hold.
/// </summary>
public sealed class ArmyStrength
{
    private readonly IGameDataService m_data;
    private double m_hp;
    private double m_dps;

    public ArmyStrength(IGameDataService data) => m_data = data;

    public double Value => Math.Sqrt(m_hp * m_dps);

    public int Units { get; private set; }

    public void Clear()
    {
        m_hp = 0;
        m_dps = 0;
        Units = 0;
    }

    /// <summary>Adds <paramref name="count"/> soldiers of one type and level; a type or level without stats adds nothing.</summary>
    public void Add(SoldierType type, int level, int count = 1)
    {
        var prop = m_data.GetSoldierProp(type, level);
        if (prop == null || count <= 0)
            return;
        m_hp += (double)prop.hp * count;
        m_dps += prop.attackSpeed > 0 ? prop.attack / (double)prop.attackSpeed * count : 0;
        Units += count;
    }

    /// <summary>The strength a unit would give if added, without adding it.</summary>
    public double With(SoldierType type, int level)
    {
        var prop = m_data.GetSoldierProp(type, level);
        if (prop == null)
            return Value;
        double dps = prop.attackSpeed > 0 ? prop.attack / (double)prop.attackSpeed : 0;
        return Math.Sqrt((m_hp + prop.hp) * (m_dps + dps));
    }

    /// <summary>A layout as it fights: one unit per entry, entries of type None left out.</summary>
    public static double Of(IGameDataService data, IReadOnlyList<SoldierEntry> entries)
    {
        var strength = new ArmyStrength(data);
        foreach (var entry in entries)
        {
            if (entry.type != SoldierType.None)
                strength.Add(entry.type, entry.level);
        }
        return strength.Value;
    }
}
