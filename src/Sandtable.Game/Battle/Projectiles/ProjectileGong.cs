namespace Sandtable.Game.Battle.Projectiles;

/// <summary>The archer's arrow: an arc that keeps following its target and hits it alone.</summary>
public sealed class ProjectileGong : AimedProjectile
{
    protected override bool arc => true;

    protected override bool homing => true;

    public void Fire(SoldierUnit fireUnit, SoldierUnit targetUnit, int damage) => Launch(fireUnit, targetUnit, damage);

    protected override void Arrive() => HitTarget();
}
