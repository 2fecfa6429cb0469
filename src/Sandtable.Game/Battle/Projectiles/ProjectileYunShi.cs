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
        ILevelService? service = levelService;
        bool side = m_fireUnit != null && !m_fireUnit.local;
        Vector3 end = m_projectileEnd;
        float radius = m_radius;
        int damage = m_damage;
        int cap = maxDamageNum;
        var pool = gameObject?.owner;
        Land();
        if (service != null && !service.IsBattleOver() && radius > 0f)
        {
            TargetQuery query = service.GetFindQuery();
            query.Radius(side, end, radius);
            DamageResults(service, query, cap, damage);
        }
        PlayBoom(pool, boomVFX, end);
    }
}
