/*
 * Holds the stats of one soldier row as plain settable properties that accept any value.
 * TableCheck.CheckSoldierRows writes corrected values back through the setters, so it has to run
 * before the rows are shared.
 */
namespace Sandtable.Game.Config;

/// <summary>Stats of one soldier type at one level. Shared by reference; never changed after loading.</summary>
public sealed class SoldierProp
{
    public SoldierType type { get; set; }
    public int level { get; set; }
    public int hp { get; set; }
    public int attack { get; set; }
    public int attackRange { get; set; }
    public float splashRadius { get; set; }
    public float splashDamage { get; set; }
    public float attackSpeed { get; set; }
    public float runSpeed { get; set; }
    public float radius { get; set; }
    public float height { get; set; }
    public int num { get; set; }
    public int skin { get; set; }
    public string projectile { get; set; } = "";
    public SoldierFindTargetType findTargetType { get; set; }
    public SoldierSkill skill { get; set; }
    public float skillCD { get; set; }
    public SoldierBuffer buffer { get; set; }
    /// <summary>
    /// A fraction, not a number out of 100: TableCheck limits it to 0 to 1, so 50 would become 1.
    /// </summary>
    public float attackTriggerPercent { get; set; }
}
