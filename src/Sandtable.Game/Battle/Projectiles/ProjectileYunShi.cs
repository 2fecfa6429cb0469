using System.Numerics;

namespace Sandtable.Game.Battle.Projectiles;

/// <summary>The meteor and the fire rocket: falls straight onto the spot the target stood on at launch and splashes there.</summary>
public sealed class ProjectileYunShi : Projectile
{
    /// <summary>Height above the target it falls from.</summary>
    public float yOffset { get; set; } = 12f;

    /// <summary>Most units one impact damages.</summary>
    public int maxDamageNum { get; set; } = 1000;

    public string boomVFX { get; set; } = "";

    private float m_radius;

    public float radius => m_radius;

    public void Fire(SoldierUnit fireUnit, SoldierUnit targetUnit, float radius, int damage)
    {
        m_fireUnit = fireUnit;
        m_targetUnit = targetUnit;
        m_damage = damage;
        m_radius = radius;
        Vector3 end = targetUnit.soldierPos;
        LaunchStraight(end + new Vector3(0f, yOffset, 0f), end);
    }

    protected override void Step(float deltaTime)
    {
        if (!AdvanceStraight(deltaTime))
            return;
        TargetQuery? query = m_radius > 0f ? AreaQuery() : null;
        if (query != null)
        {
            query.Radius(EnemySide, m_projectileEnd, m_radius);
            DamageResults(query, maxDamageNum);
        }
        PlayBoom(boomVFX);
        Land();
    }
}
