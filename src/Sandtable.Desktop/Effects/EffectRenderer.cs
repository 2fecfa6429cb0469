/*
 * Turns the pool's effect objects into pictures and sounds, with Update advancing the state and
 * Draw only reading it. Update keeps one Seen record per active effect in m_seen; a new entry
 * triggers Begin for its burst and sound, and Trail then emits puffs on a clock. Draw walks the
 * same records in three passes, Solid for opaque meshes, Overlay for alpha-blended shapes and Glow
 * for additive light, with the particles drawn after the shapes of their own blend mode. An effect
 * is therefore invisible until an Update has noted it, so Update should run before Draw in a
 * frame. Headings and trail timing come from the records, while the drawn position comes from
 * Blend when one is set.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Effects;

/// <summary>
/// Draws every live effect of the pool by its look: missiles as small low-poly meshes, impacts,
/// blasts, trails and flashes as particles and ground rings. It only reads the effect objects; the
/// particles are cosmetic and use their own generator, never the battle's.
/// </summary>
internal sealed class EffectRenderer : IDisposable
{
    private const int MaxParticles = 6000;

    /// <summary>
    /// What the renderer remembers about one effect between updates. It is a struct, so a record
    /// read from m_seen is a copy, and changes last only once it is stored back.
    /// </summary>
    private struct Seen
    {
        /// <summary>
        /// Seconds since the effect was first seen, starting at 0; the fades in Glow are timed by
        /// it, not by a clock of the effect object.
        /// </summary>
        public float age;
        public Vector3 last;
        /// <summary>
        /// Unit heading used to point meshes and to place trails behind them.
        /// </summary>
        public Vector3 forward;
        /// <summary>
        /// Seconds gathered since the last trail emission; Trail sets it back to 0.
        /// </summary>
        public float emitClock;
        /// <summary>
        /// The m_frame value of the last Update that found the effect active; an older number marks
        /// the record for removal.
        /// </summary>
        public int frame;
        /// <summary>
        /// Drawn once per effect, so its lightning keeps a shape of its own from frame to frame.
        /// </summary>
        public uint seed;
    }

    private readonly EffectTextures m_textures = new();
    private readonly ParticleBuffer m_particles = new(MaxParticles);
    private readonly Dictionary<VFXObject, Seen> m_seen = new(512);
    /// <summary>
    /// Scratch list for Update, kept as a field so that no new list is made each frame; it is empty
    /// between calls.
    /// </summary>
    private readonly List<VFXObject> m_gone = new(64);
    /// <summary>
    /// Starts from a fixed seed and is advanced by bursts, trails and new records, so the order of
    /// those calls decides the random values.
    /// </summary>
    private readonly Rng m_rng = new(0xF00D);
    private int m_frame;
    /// <summary>
    /// Running clock for the merge hints. They all read it rather than their own age, so they bob
    /// and pulse in step; a negative time step cannot turn it back.
    /// </summary>
    private float m_time;

    /// <summary>
    /// Read only when an effect first appears, so switching it on later does not sound effects
    /// already under way.
    /// </summary>
    public bool PlaySounds { get; set; } = true;

    /// <summary>The battle's blend between its steps, so missiles fly smoothly on a fast display; none draws them where they stand.</summary>
    public Game.Battle.StepBlend? Blend { get; set; }

    /// <summary>
    /// Where to draw an effect: the blended position when Blend is set, otherwise the object's own.
    /// Update measures movement from the object's own position instead.
    /// </summary>
    private Vector3 Drawn(VFXObject obj) => Blend?.Position(obj) ?? obj.Position;

    public int ParticleCount => m_particles.Count;

    /// <summary>Notes new effects (their bursts and sounds), emits trails and steps the particles.</summary>
    public void Update(VFXObjectPool? pool, float deltaTime)
    {
        m_frame++;
        m_time += MathF.Max(0f, deltaTime);
        // With no pool nothing gets the new frame number, so all records are dropped below, while
        // particles already in the air still run on.
        if (pool != null)
        {
            IReadOnlyList<VFXObject> live = pool.liveObjects;
            for (int i = 0; i < live.Count; i++)
            {
                VFXObject obj = live[i];
                if (!obj.Active)
                    continue;
                if (!m_seen.TryGetValue(obj, out Seen seen))
                {
                    // The heading comes from the rotation at first, because there is no earlier
                    // position to measure a movement from.
                    seen = new Seen { last = obj.Position, forward = Forward(obj), seed = m_rng.NextUInt() };
                    Begin(obj);
                }
                else
                {
                    seen.age += deltaTime;
                    Vector3 moved = obj.Position - seen.last;
                    // The limit is on the squared length, so it means a move of 0.001 units. Below
                    // that a projectile falls back to its rotation, and anything else keeps its
                    // last heading, so a charge that pauses does not swing round.
                    if (moved.LengthSquared() > 1e-6f)
                        seen.forward = Vector3.Normalize(moved);
                    else if (obj.projectile != null)
                        seen.forward = Forward(obj);
                    seen.last = obj.Position;
                }
                seen.frame = m_frame;
                seen.emitClock += deltaTime;
                Trail(obj, ref seen);
                // Stores the changed copy, including the clock that Trail may have reset through
                // its ref parameter.
                m_seen[obj] = seen;
            }
        }
        // Drops records not stamped in this pass, whether the effect went inactive or left the
        // list. If the same object turns up active in a later pass, it counts as new and gets its
        // burst and sound again.
        foreach (KeyValuePair<VFXObject, Seen> pair in m_seen)
        {
            if (pair.Value.frame != m_frame)
                m_gone.Add(pair.Key);
        }
        for (int i = 0; i < m_gone.Count; i++)
            m_seen.Remove(m_gone[i]);
        m_gone.Clear();
        m_particles.Update(deltaTime);
    }

    /// <summary>Draws inside the 3D pass after the opaque scene; depth-tested, not depth-written.</summary>
    public void Draw(Camera3D camera)
    {
        Raylib.BeginMode3D(camera);
        foreach (KeyValuePair<VFXObject, Seen> pair in m_seen)
        {
            // Checked again here because the effect may have gone inactive since the last Update,
            // while its record is still held.
            if (pair.Key.Active)
                Solid(pair.Key, pair.Value);
        }
        // Raylib batches its shapes, and a batch is drawn with the state in force when it is
        // flushed. Without this flush the solid meshes would be drawn with depth writes off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Flat quads and open cones in the translucent passes should show from both sides.
        Rlgl.DisableBackfaceCulling();
        foreach (KeyValuePair<VFXObject, Seen> pair in m_seen)
        {
            if (pair.Key.Active)
                Overlay(pair.Key, pair.Value);
        }
        m_particles.Draw(camera, m_textures.Dot, additive: false);
        // Flushes the alpha-blended shapes before the switch to additive, where blending only adds
        // light to what is already there.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (KeyValuePair<VFXObject, Seen> pair in m_seen)
        {
            if (pair.Key.Active)
                Glow(camera, pair.Key, pair.Value);
        }
        m_particles.Draw(camera, m_textures.Dot, additive: true);
        Raylib.EndBlendMode();
        // The last glows must go out before culling and depth writes return, or they would be
        // drawn with the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The object's facing, its rotation applied to +Z. A result too short to normalise gives +Z,
    /// so the heading is always usable as a direction.
    /// </summary>
    private static Vector3 Forward(VFXObject obj)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, obj.Rotation);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>
    /// Only the X scale counts, so scaling is taken as uniform. The floor keeps small effects
    /// visible: a scale of 0 or 0.05 both give 0.2.
    /// </summary>
    private static float Size(VFXObject obj) => MathF.Max(0.2f, obj.Scale.X);

    // ---- appearance bursts -------------------------------------------------------------------

    private void Begin(VFXObject obj)
    {
        // Runs once per record, in the Update that first sees the effect. Looks without a case
        // have no burst but still reach the sound call below.
        Vector3 p = obj.Position;
        float s = Size(obj);
        switch (obj.look)
        {
            case EffectLook.HitSpark:
                Burst(p, 10, 4f * s, 0.3f, 0.35f * s, new Color(255, 236, 170, 255), new Color(255, 120, 40, 0), 6f, true);
                Burst(p, 4, 1.2f * s, 0.45f, 0.6f * s, new Color(130, 110, 80, 170), new Color(130, 110, 80, 0), 0f, false);
                break;
            case EffectLook.StoneBurst:
                Burst(p, 18, 3f * s, 0.9f, 1.2f * s, new Color(120, 98, 70, 220), new Color(110, 92, 70, 0), -0.5f, false, 2.2f);
                Burst(p, 10, 7f * s, 0.8f, 0.35f * s, new Color(90, 80, 70, 255), new Color(90, 80, 70, 0), 14f, false);
                break;
            case EffectLook.FireBlast:
                Explosion(p, s);
                break;
            case EffectLook.LightningStrike:
            case EffectLook.LightningShot:
            case EffectLook.ThunderField:
                Burst(p, 14, 6f * s * 0.6f, 0.35f, 0.3f * s, new Color(220, 240, 255, 255), new Color(80, 140, 255, 0), 4f, true);
                break;
            case EffectLook.Born:
                Burst(p + new Vector3(0f, 0.5f, 0f), 20, 3f * s * 0.5f, 0.9f, 0.35f * s * 0.6f,
                    new Color(255, 240, 170, 255), new Color(255, 200, 80, 0), -3f, true);
                break;
        }
        if (PlaySounds)
            EffectSounds.Play(obj, p);
    }

    private void Explosion(Vector3 p, float s)
    {
        // Layers three bursts, 72 particles in all: bright additive fire, darker smoke that lives
        // over twice as long and grows 2.5 times, and small fast sparks.
        Burst(p + new Vector3(0f, 0.6f, 0f), 36, 3.5f * s, 0.7f, 1.2f * s, new Color(255, 230, 140, 255), new Color(255, 60, 10, 0), -1f, true, 1.5f);
        Burst(p + new Vector3(0f, 0.8f, 0f), 22, 2f * s, 1.6f, 1.4f * s, new Color(70, 60, 55, 200), new Color(60, 55, 50, 0), -1.5f, false, 2.5f);
        Burst(p, 14, 8f * s, 1f, 0.3f * s, new Color(255, 200, 120, 255), new Color(120, 60, 30, 0), 16f, true);
    }

    /// <summary>A spray of particles out of a point: upward-biased random directions.</summary>
    private void Burst(Vector3 at, int count, float speed, float life, float size, Color start, Color end, float gravity, bool additive, float grow = 1f)
    {
        for (int i = 0; i < count; i++)
        {
            // Folding Y upward and adding 0.2 puts it between 0.2 and 1.1, so no particle starts
            // downward. The vector is no longer of unit length, which makes steep particles
            // somewhat faster. As the random value goes from 0 to 1, the speed factor goes from
            // 0.4 to 1 and the life factor from 0.6 to 1.
            Vector3 dir = RandomDirection();
            dir.Y = MathF.Abs(dir.Y) * 0.9f + 0.2f;
            m_particles.Emit(new Particle
            {
                position = at,
                velocity = dir * (speed * (0.4f + 0.6f * m_rng.Value)),
                life = life * (0.6f + 0.4f * m_rng.Value),
                size = size,
                endSize = size * grow,
                start = start,
                end = end,
                gravity = gravity,
                drag = 1.5f,
                additive = additive,
            });
        }
    }

    private Vector3 RandomDirection()
    {
        // Picks a point in a cube and normalises it; a point almost at the centre has no usable
        // direction and becomes straight up.
        Vector3 v = new(m_rng.Range(-1f, 1f), m_rng.Range(-1f, 1f), m_rng.Range(-1f, 1f));
        return v.LengthSquared() > 1e-4f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    // ---- trails --------------------------------------------------------------------------------

    private void Trail(VFXObject obj, ref Seen seen)
    {
        // Trails emit at most 45 times a second and at most once per Update. The clock restarts at
        // 0 without keeping the remainder, so at 60 updates a second the step of 1/45 is passed on
        // each second update, giving 30 emissions a second.
        const float Step = 1f / 45f;
        if (seen.emitClock < Step)
            return;
        seen.emitClock = 0f;
        // Puffs start from the drawn position, so the trail joins the missile as it appears on
        // screen.
        Vector3 p = Drawn(obj);
        Vector3 back = -seen.forward;
        float s = Size(obj);
        switch (obj.look)
        {
            case EffectLook.Arrow:
            case EffectLook.Bolt:
                Puff(p + back * 1f, Vector3.Zero, 0.3f, 0.4f, 0.1f, new Color(255, 255, 240, 150), new Color(255, 255, 255, 0), false);
                break;
            case EffectLook.SiegeBolt:
                Puff(p + back * 1.4f, Vector3.Zero, 0.3f, 0.4f, 0.1f, new Color(255, 250, 230, 120), new Color(255, 255, 255, 0), false);
                break;
            case EffectLook.LightBlade:
                Puff(p + back * 0.9f, Vector3.Zero, 0.35f, 0.6f, 0.1f, new Color(150, 230, 255, 200), new Color(60, 120, 255, 0), true);
                break;
            case EffectLook.Stone:
                Puff(p + back * 0.5f, Vector3.Zero, 0.6f, 0.8f, 1.4f, new Color(130, 112, 86, 170), new Color(130, 112, 86, 0), false);
                break;
            case EffectLook.Meteor:
            case EffectLook.FireRocket:
                for (int i = 0; i < 3; i++)
                {
                    // The same jitter shifts the puff and its velocity, so flames starting off the
                    // axis also drift further from it.
                    Vector3 jitter = RandomDirection() * 0.3f * s;
                    Puff(p + back * (0.4f * s) + jitter, back * 2f + jitter, 0.45f, 0.8f * s, 0.2f * s,
                        new Color(255, 210, 90, 255), new Color(255, 40, 0, 0), true);
                }
                // One smoke puff per emission, behind the flames. It lives 1.2 seconds against
                // their 0.45 and grows while they shrink, so smoke remains where the fire has gone
                // out.
                Puff(p + back * (1.2f * s), back, 1.2f, 0.6f * s, 1.6f * s, new Color(60, 50, 45, 150), new Color(60, 55, 50, 0), false);
                break;
            case EffectLook.Charge:
            case EffectLook.EliteCharge:
                // A charge that is not emitting raises no dust; Overlay and Glow look at the same
                // flag, so its streak and halo vanish with it.
                if (!obj.emitting)
                    break;
                for (int i = 0; i < 2; i++)
                {
                    Vector3 side = new(m_rng.Range(-0.6f, 0.6f), 0.1f, m_rng.Range(-0.6f, 0.6f));
                    Puff(p + side, new Vector3(side.X, 1.2f, side.Z), 0.7f, 0.5f, 1.6f, new Color(128, 104, 72, 200), new Color(128, 104, 72, 0), false);
                }
                if (obj.look == EffectLook.EliteCharge)
                    Puff(p + new Vector3(0f, 1.2f, 0f) + RandomDirection() * 0.6f, new Vector3(0f, 1.5f, 0f), 0.5f, 0.25f, 0.05f,
                        new Color(255, 220, 120, 255), new Color(255, 160, 40, 0), true);
                break;
            case EffectLook.CallIn:
                Puff(p + RandomDirection() * 0.8f, new Vector3(0f, 4f, 0f), 0.5f, 0.4f, 0.1f, new Color(255, 240, 180, 255), new Color(255, 200, 80, 0), true);
                break;
            case EffectLook.MergeHint:
                // Sparks appear on only about a quarter of the emissions, which keeps the hint
                // sparse.
                if (m_rng.Value < 0.25f)
                    Puff(p + new Vector3(m_rng.Range(-1.2f, 1.2f), 0.2f, m_rng.Range(-1.2f, 1.2f)), new Vector3(0f, 1.6f, 0f), 0.8f, 0.25f, 0.05f,
                        new Color(140, 255, 140, 255), new Color(60, 255, 120, 0), true);
                break;
        }
    }

    /// <summary>
    /// Emits a single particle with an exact velocity, unlike Burst, which scatters many; gravity
    /// is left unset.
    /// </summary>
    private void Puff(Vector3 at, Vector3 velocity, float life, float size, float endSize, Color start, Color end, bool additive) =>
        m_particles.Emit(new Particle
        {
            position = at, velocity = velocity, life = life, size = size, endSize = endSize,
            start = start, end = end, drag = 1f, additive = additive,
        });

    // ---- meshes --------------------------------------------------------------------------------

    private static readonly Color s_shaft = new(122, 86, 50, 255);
    private static readonly Color s_iron = new(70, 74, 82, 255);
    private static readonly Color s_feather = new(240, 240, 232, 255);

    /// <summary>
    /// Runs while depth writes are on, so these meshes hide the translucent shapes behind them.
    /// Looks without a case have no solid part.
    /// </summary>
    private void Solid(VFXObject obj, in Seen seen)
    {
        Vector3 p = Drawn(obj);
        Vector3 f = seen.forward;
        float s = Size(obj);
        switch (obj.look)
        {
            case EffectLook.Arrow:
                Missile(p, f, 2.2f, 0.1f, 0.45f, 0.24f, s_shaft, s_iron, s_feather);
                break;
            case EffectLook.Bolt:
                Missile(p, f, 1.5f, 0.13f, 0.4f, 0.26f, new Color(90, 64, 40, 255), s_iron, new Color(160, 40, 30, 255));
                break;
            case EffectLook.SiegeBolt:
                Missile(p, f, 2.8f, 0.14f, 0.6f, 0.3f, new Color(96, 66, 40, 255), s_iron, new Color(170, 40, 30, 255));
                break;
            case EffectLook.LightBlade:
                // A pale blade with a bright edge; the glow pass adds the halo.
                Raylib.DrawCylinderEx(p - f * 1.3f, p + f * 0.9f, 0.12f, 0.3f, 4, new Color(150, 215, 255, 255));
                Raylib.DrawCylinderEx(p + f * 0.9f, p + f * 1.7f, 0.3f, 0f, 4, new Color(225, 245, 255, 255));
                Raylib.DrawCylinderEx(p - f * 1.1f, p - f * 0.9f, 0.55f, 0.55f, 4, new Color(255, 210, 90, 255));
                break;
            case EffectLook.MergeHint:
            {
                // The tip bobs between 2.9 and 3.9 above the effect. Glow moves its own cone with
                // the same sine, so the two stay in phase.
                Vector3 tip = p + new Vector3(0f, 3.4f + 0.5f * MathF.Sin(m_time * 4f), 0f);
                // The radius goes from 0.7 at the top to 0 at the tip, which makes an arrowhead
                // pointing down; the next cylinder is its stem.
                Raylib.DrawCylinderEx(tip + new Vector3(0f, 1.4f, 0f), tip, 0.7f, 0f, 4, new Color(70, 220, 90, 255));
                Raylib.DrawCylinderEx(tip + new Vector3(0f, 2.4f, 0f), tip + new Vector3(0f, 1.4f, 0f), 0.25f, 0.25f, 4, new Color(70, 220, 90, 255));
                break;
            }
            case EffectLook.Stone:
                Raylib.DrawSphereEx(p, 0.75f * s, 5, 7, new Color(104, 98, 90, 255));
                Raylib.DrawSphereEx(p + new Vector3(0.25f, 0.3f, -0.1f) * s, 0.4f * s, 4, 6, new Color(132, 126, 116, 255));
                break;
            case EffectLook.FireRocket:
                Missile(p, f, 1.6f * s, 0.16f * s, 0.5f * s, 0.3f * s, new Color(190, 40, 30, 255), new Color(60, 50, 45, 255), new Color(230, 200, 60, 255));
                break;
            case EffectLook.Meteor:
                Raylib.DrawSphereEx(p, 0.5f * s, 5, 8, new Color(255, 170, 60, 255));
                break;
        }
    }

    /// <summary>A shaft with a head in front and fins at the back, centred on the position.</summary>
    private static void Missile(Vector3 p, Vector3 f, float length, float radius, float headLength, float headRadius, Color shaft, Color head, Color fins)
    {
        // Needs a unit-length f, since the lengths are multiplied straight into it. For the arrow,
        // length 2.2 and head 0.45 put the tail at -1.1, the neck at 0.65 and the tip at 1.1 along
        // f. The fins start at the tail and cover 22 percent of the length, about 0.48.
        Vector3 tail = p - f * (length * 0.5f);
        Vector3 neck = p + f * (length * 0.5f - headLength);
        Vector3 tip = p + f * (length * 0.5f);
        Raylib.DrawCylinderEx(tail, neck, radius, radius, 4, shaft);
        Raylib.DrawCylinderEx(neck, tip, headRadius, 0f, 5, head);
        Raylib.DrawCylinderEx(tail, tail + f * (length * 0.22f), radius * 2.6f, radius * 1.2f, 3, fins);
    }

    // ---- glows ---------------------------------------------------------------------------------

    private void Glow(Camera3D camera, VFXObject obj, in Seen seen)
    {
        Vector3 p = Drawn(obj);
        float s = Size(obj);
        float a = seen.age;
        switch (obj.look)
        {
            case EffectLook.LightBlade:
                Raylib.DrawBillboard(camera, m_textures.Dot, p, 3.2f, new Color(40, 110, 255, 200));
                break;
            case EffectLook.EliteCharge:
                // While the charge is not emitting the alpha is 0, so the halo adds nothing to the
                // picture.
                Raylib.DrawBillboard(camera, m_textures.Dot, p + new Vector3(0f, 1f, 0f), 3.2f, Rgba(255, 190, 60, 90 * (obj.emitting ? 1f : 0f)));
                break;
            case EffectLook.Meteor:
                Raylib.DrawBillboard(camera, m_textures.Dot, p, 4.5f * s, new Color(255, 120, 30, 255));
                Raylib.DrawBillboard(camera, m_textures.Dot, p, 2.2f * s, new Color(255, 250, 200, 255));
                break;
            case EffectLook.FireRocket:
                Raylib.DrawBillboard(camera, m_textures.Dot, p - seen.forward * (0.8f * s), 1.8f * s, new Color(255, 140, 40, 255));
                break;
            case EffectLook.LightningShot:
            case EffectLook.LightningStrike:
                // Both looks hold the bolt for 0.3 seconds at present, but changing StrikeSeconds
                // affects only the strike.
                Lightning(p, seen.seed, a, obj.look == EffectLook.LightningStrike ? StrikeSeconds : 0.3f, BoltHeight, s);
                break;
            case EffectLook.ThunderField:
                for (int i = 0; i < 3; i++)
                {
                    // Three bolts stand a third of a turn apart and circle slowly with age. Each
                    // gets its own seed, otherwise all three would have the same jagged shape.
                    float angle = i * MathF.Tau / 3f + a * 0.8f;
                    Vector3 spot = p + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.6f * s);
                    Lightning(spot, seen.seed + (uint)i * 977u, a, 0.5f, BoltHeight * 0.8f, 0.7f);
                }
                // The ring spreads from 1.5 to 5.5 over one second as it fades: at age 0.5 the
                // radius is 3.5 and the alpha 110.
                GroundRing(p, 1.5f + 4f * Fraction(a, 1f), Rgba(120, 180, 255, (220 * (1f - Fraction(a, 1f)))));
                break;
            case EffectLook.HitSpark:
                Flash(camera, p, a, 0.15f, 1.2f * s, new Color(255, 230, 160, 255));
                break;
            case EffectLook.StoneBurst:
                GroundRing(p, 0.5f + 2.5f * s * Fraction(a, 0.4f), Rgba(200, 170, 120, (180 * (1f - Fraction(a, 0.4f)))));
                break;
            case EffectLook.FireBlast:
                Flash(camera, p + new Vector3(0f, 0.8f, 0f), a, 0.35f, 3.5f * s, new Color(255, 200, 100, 255));
                GroundRing(p, 0.5f + 4f * s * Fraction(a, 0.5f), Rgba(255, 150, 60, (230 * (1f - Fraction(a, 0.5f)))));
                break;
            case EffectLook.CallIn:
                Raylib.DrawCylinderEx(p, p + new Vector3(0f, 14f, 0f), 0.5f, 0.05f, 6, new Color(255, 210, 110, 120));
                Raylib.DrawBillboard(camera, m_textures.Dot, p, 2.6f, new Color(255, 235, 160, 255));
                // Uses a fixed height instead of the effect's own, so the ring stays low on the
                // table wherever the falling light is.
                GroundRing(new Vector3(p.X, 0.1f, p.Z), 2.4f, new Color(255, 210, 110, 160));
                break;
            case EffectLook.Born:
            {
                // Drives the ring and the column together over 0.8 seconds. At age 0.4, t is 0.5:
                // the ring has radius 0.6 + 1.5s, the column's base has narrowed to 0.63s, and its
                // alpha is 42.
                float t = Fraction(a, 0.8f);
                float fade = 255f * (1f - t);
                GroundRing(p, 0.6f + 3f * s * t, Rgba(255, 230, 140, fade));
                Raylib.DrawCylinderEx(p, p + new Vector3(0f, 5f * s, 0f), 0.9f * s * (1f - t * 0.6f), 0.1f, 8, Rgba(255, 230, 150, (fade / 3)));
                Flash(camera, p + new Vector3(0f, 0.8f, 0f), a, 0.25f, 2.5f * s, new Color(255, 250, 220, 255));
                break;
            }
            case EffectLook.MergeHint:
            {
                float pulse = 0.5f + 0.5f * MathF.Sin(m_time * 6f);
                // The pulse runs from 0 to 1, giving radius 3 to 3.3 and alpha 120 to 240. Overlay
                // draws a slightly smaller ring with the same pulse beneath this one.
                GroundRing(p, 3f + 0.3f * pulse, Rgba(90, 255, 120, (120 + 120 * pulse)));
                Vector3 tip = p + new Vector3(0f, 3.2f + 0.4f * MathF.Sin(m_time * 4f), 0f);
                Raylib.DrawCylinderEx(tip + new Vector3(0f, 1.1f, 0f), tip, 0.45f, 0f, 4, new Color(110, 255, 140, 230));
                break;
            }
        }
    }

    /// <summary>
    /// Clamps only the alpha, which is computed and may overshoot, then cuts off its fraction; the
    /// colour parts must already be within 0 to 255.
    /// </summary>
    private static Color Rgba(int r, int g, int b, float a) => new(r, g, b, (int)Math.Clamp(a, 0f, 255f));

    /// <summary>
    /// Progress from 0 to 1 that stays at 1 once the duration has passed, so ended fades remain at
    /// zero alpha. The duration must be above zero.
    /// </summary>
    private static float Fraction(float age, float duration) => Math.Clamp(age / duration, 0f, 1f);

    /// <summary>A short bright flash that shrinks away.</summary>
    private void Flash(Camera3D camera, Vector3 at, float age, float duration, float size, Color colour)
    {
        // The billboard widens from 0.6 to 1.2 times the size while its alpha falls to nothing;
        // halfway through it is 0.9 times the size at half alpha. Past the duration nothing is
        // drawn, even if the effect lives on.
        float t = age / duration;
        if (t >= 1f)
            return;
        Raylib.DrawBillboard(camera, m_textures.Dot, at, size * (0.6f + 0.6f * t), new Color(colour.R, colour.G, colour.B, (byte)(colour.A * (1f - t))));
    }

    /// <summary>Seconds a lightning strike's bolt stays; its ground ring fades over the effect's whole life.</summary>
    private const float StrikeSeconds = 0.3f;

    /// <summary>Height the bolt comes down from: a few soldiers tall, so a strike on six enemies never veils the field.</summary>
    private const float BoltHeight = 5f;

    /// <summary>
    /// A thin jagged bolt down onto the spot, re-drawn a few times a second so it flickers, then a
    /// fading ring where it struck. Translucent, so the soldiers behind it stay readable.
    /// </summary>
    private void Lightning(Vector3 ground, uint seed, float age, float duration, float height, float width)
    {
        const int Segments = 6;
        // The ring has its own fade of one second and is drawn before the early return, so it
        // outlasts a bolt with a shorter duration.
        float ring = 1f - Fraction(age, 1f);
        GroundRing(ground, 1.2f * width, Rgba(150, 200, 255, (160 * ring)));
        float t = age / duration;
        if (t >= 1f)
            return;
        // Visible in bursts: on, a brief gap, on again, then fading.
        float flicker = MathF.Sin(age * 60f) > -0.3f ? 1f : 0.25f;
        // Squaring t keeps the bolt strong early and drops it late, and the flicker cuts it to a
        // quarter in the gaps. At age 0.15 of 0.3, t is 0.5 and the flicker 1, so alpha is 0.75
        // and the bright core gets 150.
        float alpha = (1f - t * t) * flicker;
        float jitter = height * 0.08f;
        // The whole number of twentieths of a second goes into the state, so the shape holds for
        // 0.05 seconds and then jumps to another. Frames within one such step rebuild the same
        // bolt from the same seed.
        uint state = seed + (uint)(age * 20f) * 2654435761u;
        Vector3 previous = ground + new Vector3(0f, height, 0f);
        for (int i = 1; i <= Segments; i++)
        {
            float k = i / (float)Segments;
            Vector3 next = ground + new Vector3(0f, height * (1f - k), 0f);
            // The last point is left unshifted so that the bolt ends exactly on the struck spot;
            // for height 5 the others stray up to 0.4 sideways.
            if (i < Segments)
            {
                next.X += Jitter(ref state) * jitter;
                next.Z += Jitter(ref state) * jitter;
            }
            // A wide, faint blue tube around a thin, nearly white one, so that the bolt seems to
            // glow.
            Raylib.DrawCylinderEx(previous, next, 0.2f * width, 0.2f * width, 4, Rgba(70, 120, 255, (60 * alpha)));
            Raylib.DrawCylinderEx(previous, next, 0.06f * width, 0.06f * width, 4, Rgba(235, 245, 255, (200 * alpha)));
            previous = next;
        }
        Raylib.DrawCylinderEx(ground, ground + new Vector3(0f, 0.05f, 0f), 0.7f * width, 0.7f * width, 10, Rgba(90, 140, 255, (50 * alpha)));
    }

    /// <summary>
    /// A small xorshift generator working on the caller's state, so drawing never advances m_rng
    /// and a bolt can be repeated. The top 24 bits are scaled to a range from -1 up to just below
    /// 1; a value of 8388608 gives 0.
    /// </summary>
    private static float Jitter(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>
    /// Lifts the quad 0.12 above the given centre, to keep it clear of a surface at that height.
    /// </summary>
    private void GroundRing(Vector3 centre, float radius, Color colour) => FlatQuad(m_textures.Ring, centre + new Vector3(0f, 0.12f, 0f), radius, colour);

    /// <summary>
    /// Ignores the height of the object and lies at 0.1, so it marks the spot beneath a missile in
    /// flight. Alpha is given here as 0 to 1, not 0 to 255.
    /// </summary>
    private void Shadow(Vector3 above, float radius, float alpha) =>
        FlatQuad(m_textures.Dot, new Vector3(above.X, 0.1f, above.Z), radius, Rgba(0, 0, 0, alpha * 255f));

    /// <summary>Translucent shapes that must darken or keep their hue: shadows, hint rings, charge streaks.</summary>
    private void Overlay(VFXObject obj, in Seen seen)
    {
        // These shapes need ordinary alpha blending: black drawn in the additive pass would add
        // nothing, so a shadow could not appear there.
        Vector3 p = Drawn(obj);
        float s = Size(obj);
        switch (obj.look)
        {
            case EffectLook.Meteor:
                Shadow(p, 1.5f * s, 0.5f);
                break;
            case EffectLook.Stone:
                Shadow(p, 1.1f * s, 0.55f);
                break;
            case EffectLook.Charge:
            case EffectLook.EliteCharge:
                if (!obj.emitting)
                    break;
                // A wedge of pushed air in front of the charging unit and its dust wake behind.
                Vector3 f = new Vector3(seen.forward.X, 0f, seen.forward.Z);
                // The heading is flattened so the streak stays level; one that points straight up
                // or down leaves nothing to normalise and becomes +Z.
                f = f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : Vector3.UnitZ;
                Color streak = obj.look == EffectLook.EliteCharge ? new Color(255, 215, 90, 150) : new Color(255, 255, 255, 110);
                // A cone with its point 1.6 ahead of the unit, widening to radius 1.1 at 2.2
                // behind it.
                Raylib.DrawCylinderEx(p + f * 1.6f + new Vector3(0f, 0.8f, 0f), p - f * 2.2f + new Vector3(0f, 0.8f, 0f), 0f, 1.1f, 6, streak);
                Shadow(p - f * 1.2f, 1.6f, 0.25f);
                break;
            case EffectLook.MergeHint:
            {
                float pulse = 0.5f + 0.5f * MathF.Sin(m_time * 6f);
                GroundRing(p, 2.6f + 0.3f * pulse, Rgba(60, 230, 90, 150 + 100 * pulse));
                break;
            }
        }
    }

    /// <summary>A textured square lying on the table.</summary>
    private static void FlatQuad(Texture2D texture, Vector3 c, float half, Color colour)
    {
        // The half parameter is half the side, so a radius of 2 gives a square 4 wide. The corners
        // run counter-clockwise seen from above, which makes the upper side the front face;
        // texture coordinates must stay paired with their corners.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0f, 1f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(c.X - half, c.Y, c.Z - half);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(c.X - half, c.Y, c.Z + half);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X + half, c.Y, c.Z + half);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X + half, c.Y, c.Z - half);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draw takes its Dot and Ring textures from here, so it must not be called afterwards.
    /// </summary>
    public void Dispose() => m_textures.Dispose();
}
