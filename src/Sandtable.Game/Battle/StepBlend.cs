using System.Numerics;
using Sandtable.Game.Render;

namespace Sandtable.Game.Battle;

/// <summary>
/// Drawing between the battle's fixed steps, for a window that draws faster than the battle steps:
/// where every unit and missile stood before the latest step and where that step left it, and how
/// far the frame's time has run into the next step. What is drawn is the blend of the two; the
/// battle itself never reads any of it, so it fights exactly as it would undrawn. Anything moved
/// outside a step (a dragged group, a unit placed for a new battle) is drawn where it stands.
/// The stores grow with the army and are reused: nothing is allocated frame by frame.
/// </summary>
public sealed class StepBlend
{
    private SoldierUnit?[] m_units = [];
    private Pose[] m_from = [];
    private Pose[] m_to = [];
    private int m_count;
    private int m_stamp;
    private bool m_enabled;

    /// <summary>
    /// Whether drawing blends: the host turns it on when the window draws faster than the battle
    /// steps. Off, everything is drawn where the latest step left it and nothing is recorded.
    /// </summary>
    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
                return;
            m_enabled = value;
            // Records from before a pause in recording are stale.
            m_count = 0;
            m_stamp++;
        }
    }

    /// <summary>How far, 0 to 1, the frame's time has run past the latest step towards the next; 1 when not blending.</summary>
    public float fraction { get; private set; } = 1f;

    /// <summary>The level service: before the frame's last step, where everything stands.</summary>
    internal void BeforeStep(List<SoldierUnit> units, VFXObjectPool? effects)
    {
        m_stamp++;
        int n = units.Count;
        Reserve(n);
        for (int i = 0; i < n; i++)
        {
            SoldierUnit unit = units[i];
            m_units[i] = unit;
            m_from[i] = Pose.Of(unit);
        }
        for (int i = n; i < m_count; i++)
            m_units[i] = null;
        m_count = n;
        if (effects == null)
            return;
        IReadOnlyList<VFXObject> live = effects.liveObjects;
        for (int i = 0; i < live.Count; i++)
        {
            live[i].stepFrom = live[i].Position;
            live[i].stepFromStamp = m_stamp;
        }
    }

    /// <summary>The level service: after the frame's last step, where it left everything.</summary>
    internal void AfterStep(List<SoldierUnit> units, VFXObjectPool? effects)
    {
        int n = Math.Min(units.Count, m_count);
        for (int i = 0; i < n; i++)
        {
            SoldierUnit unit = units[i];
            if (!ReferenceEquals(m_units[i], unit))
            {
                // The step changed the list (a battle ended and the field was cleared): draw as it stands.
                m_units[i] = null;
                continue;
            }
            m_to[i] = Pose.Of(unit);
        }
        for (int i = n; i < m_count; i++)
            m_units[i] = null;
        if (effects == null)
            return;
        IReadOnlyList<VFXObject> live = effects.liveObjects;
        for (int i = 0; i < live.Count; i++)
        {
            VFXObject obj = live[i];
            // One that appeared during the step has nowhere to come from.
            if (obj.stepFromStamp != m_stamp)
                continue;
            obj.stepTo = obj.Position;
            obj.stepToStamp = m_stamp;
        }
    }

    /// <summary>The level service, after the frame's steps: the time left over, in steps.</summary>
    internal void Leftover(double steps) => fraction = m_enabled ? (float)Math.Clamp(steps, 0.0, 1.0) : 1f;

    /// <summary>
    /// Where to draw the unit at <paramref name="index"/> of the level service's list: its place,
    /// facing, scale and animation position between the latest step's start and end.
    /// </summary>
    public void Unit(SoldierUnit unit, int index, out Vector3 position, out Quaternion rotation, out Vector3 scale, out float animV)
    {
        position = unit.soldierPos;
        rotation = unit.soldierRot;
        scale = unit.soldierScale;
        animV = unit.animV;
        if (!m_enabled || fraction >= 1f || (uint)index >= (uint)m_count || !ReferenceEquals(m_units[index], unit))
            return;
        ref readonly Pose to = ref m_to[index];
        if (position != to.Position || rotation != to.Rotation || scale != to.Scale)
            return;
        ref readonly Pose start = ref m_from[index];
        float t = fraction;
        position = Vector3.Lerp(start.Position, position, t);
        rotation = Quaternion.Slerp(start.Rotation, rotation, t);
        scale = Vector3.Lerp(start.Scale, scale, t);
        float from = start.Anim;
        // Within one clip the position only moves on; a jump back is a new loop or another clip.
        if (animV == to.Anim && animV >= from && animV - from < MaxAnimBlend)
            animV = from + (animV - from) * t;
    }

    /// <summary>Most of the animation range one step may cross and still be blended (a clip's loop wraps by more).</summary>
    public const float MaxAnimBlend = 0.05f;

    /// <summary>Where to draw a missile or effect: between the latest step's start and end, unless something else moved it since.</summary>
    public Vector3 Position(VFXObject obj)
    {
        Vector3 now = obj.Position;
        if (!m_enabled || fraction >= 1f || obj.stepToStamp != m_stamp || now != obj.stepTo)
            return now;
        return Vector3.Lerp(obj.stepFrom, now, fraction);
    }

    private void Reserve(int n)
    {
        if (m_units.Length >= n)
            return;
        int size = Math.Max(n, m_units.Length * 2);
        Array.Resize(ref m_units, size);
        Array.Resize(ref m_from, size);
        Array.Resize(ref m_to, size);
    }

    /// <summary>What drawing reads of a unit at one step.</summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale, float Anim)
    {
        public static Pose Of(SoldierUnit unit) => new(unit.soldierPos, unit.soldierRot, unit.soldierScale, unit.animV);
    }
}
