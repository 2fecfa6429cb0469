using System.Numerics;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Game.Battle.Projectiles;

/// <summary>
/// A missile behaviour carried by a pooled effect object. It flies by itself in its own step,
/// deals its damage on arrival and hands its object back to the pool. The settings are authored
/// per effect template; the flight state is reset whenever the object returns to its pool.
/// </summary>
public abstract class Projectile
{
    /// <summary>Flight speed in world units per second.</summary>
    public float speed { get; set; } = 20f;

    /// <summary>Turn with the camera's forward as up instead of world up (flat sprites face the view).</summary>
    public bool alignView { get; set; }

    /// <summary>Set by whoever fires the projectile; area hits go through it.</summary>
    public ILevelService? levelService { get; set; }

    /// <summary>The effect object carrying this behaviour.</summary>
    public VFXObject? gameObject { get; private set; }

    protected Vector3 m_projectileStart;
    protected Vector3 m_projectileEnd;
    protected float m_progress;
    protected float m_timeScale;
    protected SoldierUnit? m_fireUnit;
    protected SoldierUnit? m_targetUnit;
    protected int m_damage;
    private bool m_flying;

    public bool flying => m_flying;

    public float progress => m_progress;

    public Vector3 startPoint => m_projectileStart;

    public Vector3 endPoint => m_projectileEnd;

    public int damage => m_damage;

    /// <summary>Area and skill damage of a row: splash damage times attack, truncated towards zero.</summary>
    public static int SplashDamage(SoldierProp prop) => (int)(prop.splashDamage * prop.attack);

    /// <summary>One frame of flight.</summary>
    public void Update(float deltaTime)
    {
        if (m_flying && gameObject != null)
            Step(deltaTime);
    }

    protected abstract void Step(float deltaTime);

    internal void Attach(VFXObject obj) => gameObject = obj;

    /// <summary>A copy with this template's settings and no flight.</summary>
    internal Projectile CloneSettings()
    {
        var copy = (Projectile)MemberwiseClone();
        copy.gameObject = null;
        copy.ResetFlight();
        return copy;
    }

    internal virtual void ResetFlight()
    {
        m_flying = false;
        m_progress = 0f;
        m_timeScale = 0f;
        m_fireUnit = null;
        m_targetUnit = null;
        m_damage = 0;
        levelService = null;
    }

    protected void BeginFlight() => m_flying = true;

    /// <summary>The up direction used when turning towards the movement.</summary>
    protected virtual Vector3 Up =>
        alignView && gameObject?.owner != null ? gameObject.owner.viewForward : Vector3.UnitY;

    /// <summary>Flight of the straight kinds that start a tenth of the way along.</summary>
    protected void LaunchStraight(Vector3 start, Vector3 end)
    {
        m_projectileStart = start;
        m_projectileEnd = end;
        m_progress = 0.1f;
        m_timeScale = 1f / MathF.Max(0.1f, Vector3.Distance(start, end) / speed);
        gameObject!.Position = Vector3.Lerp(start, end, m_progress);
        Face(end - start, Up);
        BeginFlight();
    }

    /// <summary>Advances a straight flight; true once it passed its end.</summary>
    protected bool AdvanceStraight(float deltaTime)
    {
        m_progress += deltaTime * m_timeScale;
        if (m_progress > 1f)
            return true;
        MoveTo(Vector3.Lerp(m_projectileStart, m_projectileEnd, m_progress), Up);
        return false;
    }

    /// <summary>Moves the object and turns it towards the movement when it moved.</summary>
    protected void MoveTo(Vector3 next, Vector3 up)
    {
        VFXObject obj = gameObject!;
        Vector3 movement = next - obj.Position;
        obj.Position = next;
        Face(movement, up);
    }

    protected void Face(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() > 0f)
            gameObject!.Rotation = LookRotation(direction, up, gameObject.Rotation);
    }

    /// <summary>
    /// Hands the object back to its pool. This ends the hit: the flight state is cleared, so it
    /// comes after the damage and the impact (nothing they do can reach this object's pool).
    /// </summary>
    protected void Land()
    {
        m_flying = false;
        VFXObject? obj = gameObject;
        obj?.owner?.Release(obj);
    }

    /// <summary>Plays the impact effect at the end point for one second; nothing for an empty name.</summary>
    protected void PlayBoom(string boomVFX)
    {
        if (!string.IsNullOrEmpty(boomVFX))
            gameObject?.owner?.Play(boomVFX, m_projectileEnd, 1f, 0f);
    }

    /// <summary>The side an area hit looks for: the firer's enemies.</summary>
    protected bool EnemySide => m_fireUnit != null && !m_fireUnit.local;

    /// <summary>The shared query for an area hit; none once the battle is over, when area hits deal nothing.</summary>
    protected TargetQuery? AreaQuery() =>
        levelService != null && !levelService.IsBattleOver() ? levelService.GetFindQuery() : null;

    /// <summary>Damages the first <paramref name="cap"/> units of the query's last result, in its order.</summary>
    protected void DamageResults(TargetQuery query, int cap)
    {
        List<int> hits = query.resultIndices;
        int count = Math.Min(hits.Count, cap);
        for (int i = 0; i < count; i++)
            levelService!.Damage(hits[i], m_damage);
    }

    /// <summary>The rotation turning +z along the direction with the given up; the fallback when either is degenerate.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up, Quaternion fallback) =>
        Facing.LookRotation(forward, up, fallback);
}
