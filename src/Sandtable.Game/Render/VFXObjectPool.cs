using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Render;

/// <summary>
/// Owns one pool of effect objects per database entry, keyed by the effect's name, and steps the
/// live effects once a frame: missiles in flight, delayed releases, self switch-off and the hero
/// call-in fall. The timers live on the objects themselves, so a release that is still pending
/// never touches an object that went back to its pool and was handed out again.
/// </summary>
public sealed class VFXObjectPool
{
    public const string CallHero = "CallHero";
    public const string BornHero = "BornHero";
    public const string MergeTips = "MergeTips";
    public const string MergedBorn = "MergedBorn";

    /// <summary>Height above its target the hero call-in starts from.</summary>
    public const float CallHeight = 30f;

    public static VFXObjectPool? instance
    {
        get => SceneComponents.Current.effects;
        private set => SceneComponents.Current.effects = value;
    }

    private readonly Dictionary<string, ObjectPool<VFXObject>> m_pools = new();
    private readonly Dictionary<string, VFXObjectFactory> m_factories = new();
    private readonly List<VFXObject> m_live = new(256);

    public VFXObjectPool(VFXDatabase? dataBase = null)
    {
        this.dataBase = dataBase;
    }

    public VFXDatabase? dataBase { get; set; }

    /// <summary>The node every pooled copy hangs under.</summary>
    public Node root { get; } = new("VFXObjectPool");

    /// <summary>The main camera's forward; missiles with alignView use it as their up direction.</summary>
    public Vector3 viewForward { get; set; } = Vector3.Normalize(new Vector3(0f, -1f, 1f));

    /// <summary>Effects handed out and not yet stepped out of the list; skip those that are not <c>Active</c>.</summary>
    public IReadOnlyList<VFXObject> liveObjects => m_live;

    /// <summary>Makes one pool per database entry and becomes the scene's pool.</summary>
    public void Start()
    {
        instance = this;
        // Started already: the pools exist.
        if (dataBase == null || m_pools.Count > 0)
            return;
        for (int i = 0; i < dataBase.entries.Count; i++)
        {
            VFXDBEntry entry = dataBase.entries[i];
            if (m_pools.ContainsKey(entry.name))
            {
                Log.Warning($"VFXObjectPool: effect '{entry.name}' is listed twice; the first entry is used.");
                continue;
            }
            var factory = new VFXObjectFactory(entry.template, root);
            m_factories.Add(entry.name, factory);
            m_pools.Add(entry.name, new ObjectPool<VFXObject>(factory.Create, 0, Math.Max(1, entry.poolSize), null, factory.Reset));
        }
    }

    /// <summary>Drops every pool and every live effect.</summary>
    public void Destroy()
    {
        for (int i = 0; i < m_live.Count; i++)
        {
            VFXObject obj = m_live[i];
            if (obj.inUse && m_factories.TryGetValue(obj.poolName, out VFXObjectFactory? factory))
                factory.Destroy(obj);
            obj.inUse = false;
            obj.inLiveList = false;
        }
        m_live.Clear();
        foreach (ObjectPool<VFXObject> pool in m_pools.Values)
            pool.Clear();
        m_pools.Clear();
        m_factories.Clear();
        if (instance == this)
            instance = null;
    }

    /// <summary>Sends every effect handed out back to its pool at once: missiles in flight land nowhere.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < m_live.Count; i++)
            Release(m_live[i]);
    }

    public bool HasEffect(string name) => m_pools.ContainsKey(name);

    /// <summary>Idle copies kept for that effect (0 for an unknown name).</summary>
    public int IdleCount(string name) => m_pools.TryGetValue(name, out ObjectPool<VFXObject>? pool) ? pool.CountInactive : 0;

    /// <summary>An object of the named effect, switched on; null when there is no such effect.</summary>
    public VFXObject? Create(string name)
    {
        if (string.IsNullOrEmpty(name) || !m_pools.TryGetValue(name, out ObjectPool<VFXObject>? pool))
            return null;
        VFXObject obj = pool.Get();
        obj.owner = this;
        obj.poolName = name;
        obj.inUse = true;
        obj.Active = true;
        obj.emitting = obj.hasParticles;
        obj.age = 0f;
        // Taken again from the pool: where it was last time is not where it comes from.
        obj.stepFromStamp = obj.stepToStamp = int.MinValue;
        if (!obj.inLiveList)
        {
            obj.inLiveList = true;
            m_live.Add(obj);
        }
        return obj;
    }

    /// <summary>Returns the object to its pool; nothing for null or an object that is not handed out.</summary>
    public void Release(VFXObject? go)
    {
        if (go == null || !go.inUse || go.owner != this || !m_pools.TryGetValue(go.poolName, out ObjectPool<VFXObject>? pool))
            return;
        go.inUse = false;
        bool dropped = pool.CountInactive >= pool.MaxSize;
        pool.Release(go);
        if (dropped)
            m_factories[go.poolName].Destroy(go);
    }

    /// <summary>After delayTime seconds of game time emission stops; stopTime seconds later the object is released.</summary>
    public void ReleaseDelay(VFXObject? go, float delayTime, float stopTime)
    {
        if (go == null || !go.inUse)
            return;
        go.releaseElapsed = 0f;
        go.releaseDelay = delayTime;
        go.releaseStop = stopTime;
    }

    /// <summary>The named effect at the position, released after the delays; null when there is no such effect.</summary>
    public VFXObject? Play(string name, Vector3 position, float delayTime = 1f, float stopTime = 0f)
    {
        VFXObject? go = Create(name);
        if (go == null)
            return null;
        go.Position = position;
        ReleaseDelay(go, delayTime, stopTime);
        return go;
    }

    /// <summary>
    /// A soldier's missile: takes one object of the named effect and fires the first missile kind it
    /// carries. An effect without a missile kind (or fired with no target where one is needed) goes
    /// straight back to its pool instead of lingering on screen.
    /// </summary>
    public void FireProjectile(string name, SoldierUnit fireUnit, SoldierUnit? targetUnit, Vector3 endPos, ILevelService? levelService)
    {
        VFXObject? go = Create(name);
        if (go == null)
            return;
        SoldierProp prop = fireUnit.prop;
        int damage = Projectile.SplashDamage(prop);
        switch (go.projectile)
        {
            case ProjectileGong gong when targetUnit != null:
                gong.levelService = levelService;
                gong.Fire(fireUnit, targetUnit, prop.attack);
                break;
            case ProjectileNu nu when targetUnit != null:
                nu.levelService = levelService;
                nu.Fire(fireUnit, targetUnit, prop.attack);
                break;
            case ProjectileNuChe nuChe:
                if (targetUnit != null)
                    endPos = ProjectileNuChe.FullRangePoint(fireUnit, targetUnit.soldierPos);
                nuChe.levelService = levelService;
                nuChe.Fire(fireUnit, endPos, prop.splashRadius, damage);
                break;
            case ProjectileTouShiChe stone when targetUnit != null:
                stone.levelService = levelService;
                stone.Fire(fireUnit, targetUnit, prop.splashRadius, damage);
                break;
            case ProjectileShanDian lightning:
                lightning.Fire(fireUnit, targetUnit, prop.attack);
                break;
            default:
                Release(go);
                break;
        }
    }

    /// <summary>A decorative flight between two points; nothing when the effect has no fly-to kind.</summary>
    public void FireProjectileFlyTo(string name, Vector3 start, Vector3 end)
    {
        VFXObject? go = Create(name);
        if (go == null)
            return;
        ProjectileFlyTo? fly = go.GetProjectile<ProjectileFlyTo>();
        if (fly == null)
        {
            Release(go);
            return;
        }
        fly.Fire(start, end);
    }

    /// <summary>The hero call-in: falls from high above the target onto it in duration seconds.</summary>
    public void PlayCallVFX(Vector3 target, float duration)
    {
        VFXObject? go = Create(CallHero);
        if (go == null)
            return;
        go.fallFrom = target + new Vector3(0f, CallHeight, 0f);
        go.fallTo = target;
        go.fallDuration = duration;
        go.fallElapsed = 0f;
        go.Position = go.fallFrom;
        ReleaseDelay(go, duration, 1f);
    }

    public void PlayBornVFX(Vector3 position) => Play(BornHero, position, 1f, 0f);

    /// <summary>The merge hint at the position; the caller releases it.</summary>
    public VFXObject? PlayMergeTips(Vector3 position)
    {
        VFXObject? go = Create(MergeTips);
        if (go != null)
            go.Position = position;
        return go;
    }

    public void PlayMergedBorn(Vector3 position) => Play(MergedBorn, position, 1f, 0f);

    /// <summary>One frame of every live effect, in the order they were handed out.</summary>
    public void Update(float deltaTime)
    {
        // Effects handed out during this loop (impacts, for instance) are first stepped next frame.
        int count = m_live.Count;
        for (int i = 0; i < count; i++)
        {
            VFXObject obj = m_live[i];
            if (!obj.inUse)
                continue;
            obj.projectile?.Update(deltaTime);
            if (obj.inUse)
                StepTimers(obj, deltaTime);
            if (obj.inUse && obj.autoRelease && !obj.Active)
                Release(obj);
        }
        int write = 0;
        for (int i = 0; i < m_live.Count; i++)
        {
            VFXObject obj = m_live[i];
            if (obj.inUse)
                m_live[write++] = obj;
            else
                obj.inLiveList = false;
        }
        m_live.RemoveRange(write, m_live.Count - write);
    }

    private void StepTimers(VFXObject obj, float deltaTime)
    {
        if (obj.lifetime > 0f && obj.Active)
        {
            obj.age += deltaTime;
            if (obj.age >= obj.lifetime)
                obj.Active = false;
        }
        if (obj.fallElapsed >= 0f)
        {
            obj.fallElapsed = MathF.Min(obj.fallElapsed + deltaTime, obj.fallDuration);
            float t = obj.fallDuration > 0f ? obj.fallElapsed / obj.fallDuration : 1f;
            float flat = Eases.Evaluate(Ease.Linear, t);
            float down = Eases.Evaluate(Ease.OutSine, t);
            obj.Position = new Vector3(
                obj.fallFrom.X + (obj.fallTo.X - obj.fallFrom.X) * flat,
                obj.fallFrom.Y + (obj.fallTo.Y - obj.fallFrom.Y) * down,
                obj.fallFrom.Z + (obj.fallTo.Z - obj.fallFrom.Z) * flat);
            if (obj.fallElapsed >= obj.fallDuration)
                obj.fallElapsed = -1f;
        }
        if (obj.releaseElapsed >= 0f)
        {
            obj.releaseElapsed += deltaTime;
            if (obj.releaseElapsed >= obj.releaseDelay)
                obj.emitting = false;
            if (obj.releaseElapsed >= obj.releaseDelay + obj.releaseStop)
                Release(obj);
        }
    }
}
