using System.Numerics;

namespace Sandtable.Game.Battle.Projectiles;

/// <summary>
/// The ballista bolt (also the fan-of-swords blade): flies straight to a fixed point and on
/// arrival damages every enemy along the strip it crossed. It hits nothing in flight.
/// </summary>
public sealed class ProjectileNuChe : Projectile
{
    public float yStartOffset { get; set; }

    public float yEndOffset { get; set; }

    /// <summary>Most units one bolt damages.</summary>
    public int maxDamageNum { get; set; } = 1000;

    private float m_damageRadius;

    public float damageRadius => m_damageRadius;

    /// <summary>The point at the firer's attack range towards the target: a bolt always flies its full range.</summary>
    public static Vector3 FullRangePoint(SoldierUnit fireUnit, Vector3 targetPos)
    {
        Vector3 direction = targetPos - fireUnit.soldierPos;
        float length = direction.Length();
        // A target standing on the firer gives no direction; shoot where the firer faces.
        direction = length > 1e-6f ? direction / length : Vector3.Transform(Vector3.UnitZ, fireUnit.soldierRot);
        return fireUnit.soldierPos + direction * fireUnit.prop.attackRange;
    }

    public void Fire(SoldierUnit fireUnit, Vector3 endPos, float radius, int damage)
    {
        m_fireUnit = fireUnit;
        m_damage = damage;
        m_damageRadius = radius;
        LaunchStraight(fireUnit.soldierPos + new Vector3(0f, yStartOffset, 0f), endPos + new Vector3(0f, yEndOffset, 0f));
    }

    protected override void Step(float deltaTime)
    {
        if (!AdvanceStraight(deltaTime))
            return;
        TargetQuery? query = AreaQuery();
        if (query != null)
        {
            query.LineCheck(EnemySide, m_projectileStart, m_projectileEnd, m_damageRadius);
            DamageResults(query, maxDamageNum);
        }
        Land();
    }
}
