using System.Numerics;

namespace Sandtable.Game.Battle.Projectiles;

/// <summary>The catapult stone: an arc to where the target stood at launch, splashing every enemy around it.</summary>
public sealed class ProjectileTouShiChe : AimedProjectile
{
    private float m_radius;

    public float radius => m_radius;

    protected override bool arc => true;

    protected override bool homing => false;

    public void Fire(SoldierUnit fireUnit, SoldierUnit targetUnit, float radius, int damage)
    {
        // A stone turns with world up whatever its template says.
        alignView = false;
        m_radius = radius;
        Launch(fireUnit, targetUnit, damage);
    }

    protected override void Arrive()
    {
        ILevelService? service = levelService;
        bool side = m_fireUnit != null && !m_fireUnit.local;
        float radius = m_radius;
        int damage = m_damage;
        Vector3 end = m_projectileEnd;
        var pool = gameObject?.owner;
        Land();
        if (service != null && !service.IsBattleOver() && radius > 0f)
        {
            TargetQuery query = service.GetFindQuery();
            query.Radius(side, end, radius);
            DamageResults(service, query, int.MaxValue, damage);
        }
        PlayBoom(pool, boomVFX, end);
    }
}
