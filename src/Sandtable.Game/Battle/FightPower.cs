using Sandtable.Game.Config;

namespace Sandtable.Game.Battle;

/// <summary>
/// The Power the army screen shows: sqrt(total hit points × total damage per second) of the
/// soldiers that will fight, from their table rows at their levels. In a battle of attrition this
/// grows with the number of soldiers, not its square, so the ratio of two armies' Powers says
/// which side should win (the balance lab reports how often it does). A merge that makes a
/// stronger army raises it (two level-1 groups into one group of two); where the tables give the
/// merged group fewer soldiers than its two halves held it can fall, as the army's chances do.
/// </summary>
public sealed class FightPower
{
    private double m_hp;
    private double m_dps;

    public double Value => Math.Sqrt(m_hp * m_dps);

    /// <summary>The figure as shown: <see cref="Value"/> rounded.</summary>
    public int Shown => (int)Math.Round(Value);

    /// <summary>Adds <paramref name="count"/> soldiers of one row; a missing row or no soldiers adds nothing.</summary>
    public void Add(SoldierProp? prop, int count = 1)
    {
        if (prop == null || count <= 0)
            return;
        m_hp += (double)prop.hp * count;
        m_dps += Dps(prop) * count;
    }

    /// <summary>A player's groups as they stand on the grid: each group is its row's soldier count at its level.</summary>
    public static FightPower OfGroups(IGameDataService data, IEnumerable<Player.SoldierData> groups)
    {
        var power = new FightPower();
        foreach (var group in groups)
        {
            var prop = data.GetSoldierProp(group.type, group.level);
            power.Add(prop, Math.Max(1, prop?.num ?? 1));
        }
        return power;
    }

    /// <summary>An enemy layout as it fights: one soldier per entry, entries of type None left out.</summary>
    public static FightPower OfLayout(IGameDataService data, IEnumerable<SoldierEntry> entries)
    {
        var power = new FightPower();
        foreach (var entry in entries)
        {
            if (entry.type != SoldierType.None)
                power.Add(data.GetSoldierProp(entry.type, entry.level));
        }
        return power;
    }

    /// <summary>The living soldiers of one side in the level service's list.</summary>
    public static FightPower OfUnits(IReadOnlyList<SoldierUnit> units, bool local)
    {
        var power = new FightPower();
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.local == local && !unit.ghost && unit.currState != AIState.Death)
                power.Add(unit.prop);
        }
        return power;
    }

    private static double Dps(SoldierProp prop) => prop.attackSpeed > 0 ? prop.attack / (double)prop.attackSpeed : 0;
}
