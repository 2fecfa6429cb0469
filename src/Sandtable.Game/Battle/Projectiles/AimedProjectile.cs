using System.Numerics;

namespace Sandtable.Game.Battle.Projectiles;

/// <summary>
/// A missile aimed at a unit from a launch height to a hit height, already partly on its way at
/// launch: the arrow, the crossbow bolt and the catapult stone.
/// </summary>
public abstract class AimedProjectile : Projectile
{
    public float yStartOffset { get; set; }

    public float yEndOffset { get; set; }

    /// <summary>Distance already covered at launch.</summary>
    public float fireOffset { get; set; }

    /// <summary>Impact effect played where it lands; empty for none.</summary>
    public string boomVFX { get; set; } = "";

    protected Vector3 m_projectileMiddle;

    public Vector3 middlePoint => m_projectileMiddle;

    /// <summary>Flies a raised quadratic arc rather than a straight line.</summary>
    protected abstract bool arc { get; }

    /// <summary>The end point follows the target while it flies.</summary>
    protected abstract bool homing { get; }

    protected abstract void Arrive();

    protected void Launch(SoldierUnit fireUnit, SoldierUnit targetUnit, int damage)
    {
        m_fireUnit = fireUnit;
        m_targetUnit = targetUnit;
        m_damage = damage;
        Vector3 start = fireUnit.soldierPos + new Vector3(0f, yStartOffset, 0f);
        Vector3 end = targetUnit.soldierPos + new Vector3(0f, yEndOffset, 0f);
        float distance = Vector3.Distance(start, end);
        m_projectileStart = start;
        m_projectileEnd = end;
        m_projectileMiddle = (start + end) * 0.5f + new Vector3(0f, 0.4f * distance, 0f);
        float path = MathF.Max(0.1f, distance);
        m_timeScale = speed / path;
        m_progress = Math.Clamp(fireOffset / path, 0f, 0.9f);
        Vector3 position = PathPoint(m_progress);
        gameObject!.Position = position;
        Face(position - start, Up);
        BeginFlight();
    }

    protected override void Step(float deltaTime)
    {
        m_progress += deltaTime * m_timeScale;
        if (m_progress > 1f)
        {
            Arrive();
            return;
        }
        if (homing && m_targetUnit != null)
            m_projectileEnd = m_targetUnit.soldierPos + new Vector3(0f, yEndOffset, 0f);
        MoveTo(PathPoint(m_progress), Up);
    }

    protected Vector3 PathPoint(float t)
    {
        if (!arc)
            return Vector3.Lerp(m_projectileStart, m_projectileEnd, t);
        float u = 1f - t;
        return u * u * m_projectileStart + 2f * u * t * m_projectileMiddle + t * t * m_projectileEnd;
    }

    /// <summary>Lands a single-target missile: the target takes the damage, even if it died meanwhile.</summary>
    protected void HitTarget()
    {
        m_targetUnit?.Damage(m_damage);
        PlayBoom(boomVFX);
        Land();
    }
}
