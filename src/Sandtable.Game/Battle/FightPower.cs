using Sandtable.Game.Config;

namespace Sandtable.Game.Battle;

/// <summary>
/// The Power the army screen shows: the balance tables' own strength of every soldier that will
/// fight, hit points × damage per second from its row at its level, summed over the army and
/// shown in hundreds. The tables make a group of the next level at least twice as strong as one
/// of this level, so a merge raises it or (where the tables round down) keeps it within a point, and the ratio of two armies'
/// Powers says which side should win (the balance lab reports how often it does).
/// </summary>
public sealed class FightPower
{
    /// <summary>What one shown point of Power stands for.</summary>
    public const double Unit = 100;

    public double Value { get; private set; }

    /// <summary>The figure as shown: <see cref="Value"/> in hundreds, rounded.</summary>
    public int Shown => (int)Math.Round(Value / Unit);

    public int Soldiers { get; private set; }

    public void Clear()
    {
        Value = 0;
        Soldiers = 0;
    }

    /// <summary>Adds <paramref name="count"/> soldiers of one row; a missing row or no soldiers adds nothing.</summary>
    public void Add(SoldierProp? prop, int count = 1)
    {
        if (prop == null || count <= 0)
            return;
        Value += prop.hp * Dps(prop) * count;
        Soldiers += count;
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
