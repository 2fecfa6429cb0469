using System.Numerics;

namespace Sandtable.Game.Battle.Projectiles;

/// <summary>The catapult stone: an arc to where the target stood at launch, splashing every enemy around it.</summary>
public sealed class ProjectileTouShiChe : AimedProjectile
{
    private float m_radius;

    public float radius => m_radius;

    protected override bool arc => true;

    protected override bool homing => false;

    // A stone turns with world up whatever its template says.
    protected override Vector3 Up => Vector3.UnitY;

    public void Fire(SoldierUnit fireUnit, SoldierUnit targetUnit, float radius, int damage)
    {
        m_radius = radius;
        Launch(fireUnit, targetUnit, damage);
    }

    protected override void Arrive()
    {
        TargetQuery? query = m_radius > 0f ? AreaQuery() : null;
        if (query != null)
        {
            query.Radius(EnemySide, m_projectileEnd, m_radius);
            DamageResults(query, int.MaxValue);
        }
        PlayBoom(boomVFX);
        Land();
    }
}
