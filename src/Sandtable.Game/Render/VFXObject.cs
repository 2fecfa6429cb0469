using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Game.Battle.Projectiles;

namespace Sandtable.Game.Render;

/// <summary>
/// One pooled effect: a named scene node with an active flag, an optional missile behaviour and
/// the timers the pool runs on it (delayed release, self switch-off, the call-in fall). The host
/// draws live effects from their look, position, rotation and scale.
/// </summary>
public sealed class VFXObject : Node
{
    /// <summary>The missile behaviour this effect carries, if any (at most one kind).</summary>
    public Projectile? projectile { get; private set; }

    /// <summary>The effect emits particles; a delayed release stops emission before its stop time.</summary>
    public bool hasParticles { get; set; }

    /// <summary>Particles are being emitted (switched on with the object).</summary>
    public bool emitting { get; internal set; }

    /// <summary>Seconds after which the effect switches itself off; 0 for never.</summary>
    public float lifetime { get; set; }

    /// <summary>A switched-off effect returns to its pool by itself.</summary>
    public bool autoRelease { get; set; }

    /// <summary>How the host draws it.</summary>
    public EffectLook look { get; set; }

    /// <summary>The sound it makes as it appears, or null for none.</summary>
    public EffectSound? sound { get; set; }

    internal VFXObjectPool? owner;
    internal string poolName = "";
    internal bool inUse;
    internal bool inLiveList;
    internal float age;

    // Where the battle's latest step took it, for drawing between steps (see StepBlend); never read by the battle.
    internal Vector3 stepFrom;
    internal Vector3 stepTo;
    internal int stepFromStamp = int.MinValue;
    internal int stepToStamp = int.MinValue;

    // Delayed release: -1 when none is pending.
    internal float releaseElapsed = -1f;
    internal float releaseDelay;
    internal float releaseStop;

    // The hero call-in fall: -1 when not falling.
    internal float fallElapsed = -1f;
    internal float fallDuration;
    internal Vector3 fallFrom;
    internal Vector3 fallTo;

    public VFXObject(string name = "VFX") : base(name)
    {
    }

    /// <summary>The missile of the given kind carried by this effect, or null.</summary>
    public T? GetProjectile<T>() where T : Projectile => projectile as T;

    /// <summary>Attaches a missile behaviour (authoring time: templates only).</summary>
    public void SetProjectile(Projectile? value)
    {
        projectile = value;
        value?.Attach(this);
    }

    /// <summary>A switched-off copy of this template: same settings, a fresh missile of the same kind.</summary>
    internal VFXObject Instantiate()
    {
        var copy = new VFXObject(Name)
        {
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Active = false,
            hasParticles = hasParticles,
            lifetime = lifetime,
            autoRelease = autoRelease,
            look = look,
            sound = sound,
        };
        if (projectile != null)
            copy.SetProjectile(projectile.CloneSettings());
        return copy;
    }

    /// <summary>Back to the idle state: off, at the origin, unturned, no timers, no flight.</summary>
    internal void ResetState(Vector3 templateScale)
    {
        Active = false;
        emitting = false;
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        Scale = templateScale;
        age = 0f;
        releaseElapsed = -1f;
        fallElapsed = -1f;
        projectile?.ResetFlight();
    }
}
