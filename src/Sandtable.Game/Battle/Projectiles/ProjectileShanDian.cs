namespace Sandtable.Game.Battle.Projectiles;

/// <summary>The lightning bolt: strikes its target at once and stays on screen for its duration.</summary>
public sealed class ProjectileShanDian : Projectile
{
    /// <summary>Seconds the bolt stays before it returns to its pool.</summary>
    public float duration { get; set; } = 1f;

    private float m_timer;

    public void Fire(SoldierUnit fireUnit, SoldierUnit? targetUnit, int damage)
    {
        m_fireUnit = fireUnit;
        m_targetUnit = targetUnit;
        m_damage = damage;
        m_timer = 0f;
        BeginFlight();
        if (targetUnit == null)
            return;
        gameObject!.Position = targetUnit.soldierPos;
        targetUnit.Damage(damage);
    }

    protected override void Step(float deltaTime)
    {
        m_timer += deltaTime;
        if (m_timer >= duration)
            Land();
    }
}
