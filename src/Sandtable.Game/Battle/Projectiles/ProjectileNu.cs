namespace Sandtable.Game.Battle.Projectiles;

/// <summary>The crossbow bolt: straight, follows its target and hits it alone.</summary>
public sealed class ProjectileNu : AimedProjectile
{
    protected override bool arc => false;

    protected override bool homing => true;

    public void Fire(SoldierUnit fireUnit, SoldierUnit targetUnit, int damage) => Launch(fireUnit, targetUnit, damage);

    protected override void Arrive() => HitTarget();
}
