/*
 * Runs a timed loop of staged effects. When the act clock fills up, Update releases what is still
 * held, and Stage queues the next act as a list of shots through Fire (flights) and Strike
 * (effects in place). Step then advances each shot on every update: it waits out the delay, takes
 * an object from the pool, moves or holds it, and gives it back. A shot owns its pool object from
 * Create until Release, and Finish covers those cut short by a change of act.
 */
using System.Numerics;
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Effects;

/// <summary>
/// A show reel for looking at the effects without a battle: each act fires one family of effects
/// across the table through the real pool, then the next act follows. The missiles are flown here
/// along simple arcs, since there are no soldiers to aim them.
/// </summary>
internal sealed class FxDemo
{
    /// <summary>
    /// Delay plus duration of a shot has to fit in here, or Finish cuts it off. The last stone ends
    /// at 0.6 + 1.3 = 1.9 seconds.
    /// </summary>
    public const float ActSeconds = 2.2f;

    /// <summary>
    /// The order is the running order for "all". A name added here also needs a case in Stage,
    /// which queues nothing for a name it does not know.
    /// </summary>
    public static readonly string[] Acts = ["arrows", "bolts", "stones", "lightning", "meteor", "swords", "charge", "hero", "merge"];

    private sealed class Shot
    {
        public string name = "";
        public string impact = "";
        public Vector3 from;
        public Vector3 to;
        public float delay;
        /// <summary>
        /// Flight time, or for an effect in place the time it is kept, where zero means a one-shot
        /// left to the pool.
        /// </summary>
        public float duration;
        /// <summary>
        /// Extra height at the middle of a flight; a negative value marks an effect that stays in
        /// place.
        /// </summary>
        public float arc;
        /// <summary>
        /// Counts from staging, so it includes the delay.
        /// </summary>
        public float elapsed;
        /// <summary>
        /// Null before the shot starts and again after release, which is how Finish knows what is
        /// still held.
        /// </summary>
        public VFXObject? obj;
        public bool done;
    }

    private readonly VFXObjectPool m_pool;
    private readonly BattleZoneProp m_zone;
    private readonly int m_only;
    private readonly List<Shot> m_shots = new();
    private int m_act = -1;
    /// <summary>
    /// Starting full makes the first Update stage an act at once, and m_act at -1 makes "all" begin
    /// with index 0.
    /// </summary>
    private float m_clock = ActSeconds;

    /// <summary>Plays one act over and over, or all of them in turn for "all".</summary>
    public FxDemo(VFXObjectPool pool, BattleZoneProp zone, string act)
    {
        m_pool = pool;
        m_zone = zone;
        // "all" is not in the list, so it gives -1, which Update takes as a cue to go through the
        // acts in turn.
        m_only = Array.IndexOf(Acts, act);
    }

    public static bool IsAct(string name) => name == "all" || Array.IndexOf(Acts, name) >= 0;

    public void Update(float deltaTime)
    {
        m_clock += deltaTime;
        if (m_clock >= ActSeconds)
        {
            m_clock = 0f;
            m_act = m_only >= 0 ? m_only : (m_act + 1) % Acts.Length;
            // Must come before Stage, since it empties the list that Stage fills.
            Finish();
            Stage(Acts[m_act]);
        }
        for (int i = 0; i < m_shots.Count; i++)
            Step(m_shots[i], deltaTime);
    }

    private Vector3 Mine(int slot) => m_zone.GetUnitPos(slot, local: true);

    private Vector3 Theirs(int slot) => m_zone.GetUnitPos(slot, local: false);

    private void Stage(string act)
    {
        switch (act)
        {
            case "arrows":
                // Shooters repeat over slots 14 to 20 while targets run from 0 to 13: shot 9 goes
                // from slot 16 to slot 9.
                for (int i = 0; i < 14; i++)
                    Fire("ProjectileGong", Mine(14 + i % 7) + Up(1.2f), Theirs(i % 7 + (i / 7) * 7) + Up(0.8f), i * 0.05f, 0.9f, 3.5f, "GongHit");
                break;
            case "bolts":
                for (int i = 0; i < 8; i++)
                    Fire("ProjectileNu", Mine(7 + i % 7) + Up(1.1f), Theirs(i % 7) + Up(0.8f), i * 0.07f, 0.7f, 1.2f, "NuHit");
                Fire("ProjectileNuChe", Mine(29) + Up(1.2f), Theirs(29) + Up(1.2f), 0.2f, 1.4f, 0f, "");
                Fire("ProjectileNuChe", Mine(33) + Up(1.2f), Theirs(33) + Up(1.2f), 0.5f, 1.4f, 0f, "");
                break;
            case "stones":
                for (int i = 0; i < 5; i++)
                    Fire("ProjectileTouShiChe", Mine(29 + i) + Up(2f), Theirs(1 + i + (i % 2) * 7), i * 0.15f, 1.3f, 11f, "StoneBoom");
                break;
            case "lightning":
                // Odd strikes move on by 7 slots, giving targets 0, 8, 2, 10, 4 and 12.
                for (int i = 0; i < 6; i++)
                    Strike("ShanDian", Theirs(i + (i % 2) * 7), 0.1f + i * 0.12f);
                Strike("ProjectileShanDian", Theirs(16), 0.3f);
                Strike("LeiTingZhengJi", Mine(3), 0f);
                break;
            case "meteor":
                Fire("YunShi", Theirs(10) + new Vector3(-8f, 16f, -6f), Theirs(10), 0f, 1.1f, 0f, "YunShiBoom");
                for (int i = 0; i < 4; i++)
                    Fire("RedHuoJianBing", Mine(15 + i) + Up(12f), Theirs(2 + i * 1), 0.8f + i * 0.1f, 0.8f, 0f, "HuoJianBoom");
                break;
            case "swords":
                for (int i = 0; i < 5; i++)
                {
                    Vector3 from = Mine(3) + Up(1f);
                    Vector3 to = Theirs(3) + new Vector3((i - 2) * 4.5f, 1f, 4f);
                    Fire("ShanXingGuangJian", from, to, 0.05f * i, 1.2f, 0f, "");
                }
                break;
            case "charge":
                for (int i = 0; i < 5; i++)
                    Fire(i == 2 ? "JingYingChongFeng" : "ChongFeng", Mine(1 + i), Theirs(1 + i), i * 0.05f, 1.6f, 0f, "");
                break;
            case "hero":
                // Goes straight to the pool with no shot behind it, so neither the delay nor
                // Finish applies to it.
                m_pool.PlayCallVFX(Mine(10), 1f);
                Strike(VFXObjectPool.BornHero, Mine(10), 1f);
                break;
            case "merge":
                // The two tips are kept for 1.2 seconds, and the merged effect is delayed by the
                // same time so that it follows as they go.
                Strike(VFXObjectPool.MergeTips, Mine(9), 0f, 1.2f);
                Strike(VFXObjectPool.MergeTips, Mine(11), 0f, 1.2f);
                Strike(VFXObjectPool.MergedBorn, Mine(9), 1.2f);
                break;
        }
    }

    private static Vector3 Up(float y) => new(0f, y, 0f);

    private void Fire(string name, Vector3 from, Vector3 to, float delay, float duration, float arc, string impact) =>
        m_shots.Add(new Shot { name = name, from = from, to = to, delay = delay, duration = duration, arc = arc, impact = impact });

    /// <summary>An effect in place: played for a second, or kept for <paramref name="keep"/> seconds and released.</summary>
    private void Strike(string name, Vector3 at, float delay, float keep = 0f) =>
        m_shots.Add(new Shot { name = name, from = at, to = at, delay = delay, duration = keep, arc = -1f });

    private void Step(Shot shot, float deltaTime)
    {
        if (shot.done)
            return;
        shot.elapsed += deltaTime;
        float t = shot.elapsed - shot.delay;
        if (t < 0f)
            return;
        if (shot.arc < 0f)
        {
            if (shot.obj == null)
            {
                if (shot.duration > 0f)
                {
                    shot.obj = m_pool.Create(shot.name);
                    if (shot.obj != null)
                        shot.obj.Position = shot.from;
                }
                else
                {
                    m_pool.Play(shot.name, shot.from, 1f, 0f);
                    shot.done = true;
                    return;
                }
            }
            if (t >= shot.duration)
            {
                m_pool.Release(shot.obj);
                shot.obj = null;
                shot.done = true;
            }
            return;
        }
        // Taken from the pool only once the delay is over; if none is given, the shot ends without
        // its impact.
        shot.obj ??= m_pool.Create(shot.name);
        if (shot.obj == null)
        {
            shot.done = true;
            return;
        }
        // Flights need a duration above zero because of this division. The clamp makes the last
        // step land exactly on the target.
        float k = Math.Clamp(t / shot.duration, 0f, 1f);
        // 4k(1 - k) is 0 at both ends and 1 halfway, so an arrow with arc 3.5 rises 3.5 above the
        // straight line at k = 0.5.
        Vector3 p = Vector3.Lerp(shot.from, shot.to, k) + new Vector3(0f, shot.arc * 4f * k * (1f - k), 0f);
        // The slope of that path by k, used to point the missile along its flight: for arc 3.5 the
        // added vertical part goes from 14 through 0 to -14.
        Vector3 velocity = (shot.to - shot.from) + new Vector3(0f, shot.arc * 4f * (1f - 2f * k), 0f);
        shot.obj.Rotation = Projectile.LookRotation(velocity, Vector3.UnitY, shot.obj.Rotation);
        shot.obj.Position = p;
        if (k >= 1f)
        {
            m_pool.Release(shot.obj);
            shot.obj = null;
            shot.done = true;
            // Lowers the impact by the 0.8 that arrows and bolts aim above their slot, but not
            // below height 0.
            if (shot.impact.Length > 0)
                m_pool.Play(shot.impact, shot.to with { Y = MathF.Max(0f, shot.to.Y - 0.8f) }, 1f, 0f);
        }
    }

    /// <summary>Hands back whatever the last act still held.</summary>
    private void Finish()
    {
        for (int i = 0; i < m_shots.Count; i++)
        {
            if (m_shots[i].obj != null)
                m_pool.Release(m_shots[i].obj);
        }
        m_shots.Clear();
    }
}
