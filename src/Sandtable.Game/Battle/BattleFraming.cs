using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Game.Battle;

/// <summary>
/// Keeps a battle in frame once the camera has reached the battle viewpoint: it comes as close as
/// the living soldiers allow (never further back than the viewpoint itself, never closer than
/// <see cref="closest"/>) and follows them as they close. The viewpoint's direction never changes,
/// only where along it the camera stands. A drag or a wheel turn hands the camera to the player
/// for the rest of the battle; the wheel then zooms between the same two distances.
/// </summary>
public sealed class BattleFraming
{
    /// <summary>The nearest the camera comes to the ground point it looks at, in world units.</summary>
    public float closest = 30f;

    /// <summary>Room around the outermost soldiers, in world units.</summary>
    public float margin = 1f;

    /// <summary>How quickly the camera settles on a new frame (per real second).</summary>
    public float followRate = 2.5f;

    /// <summary>One wheel notch brings the camera this share closer.</summary>
    public float wheelStep = 0.1f;

    private bool m_manual;

    /// <summary>Whether the player has taken the camera in this battle.</summary>
    public bool manual => m_manual;

    /// <summary>A new battle: framing is the camera's again.</summary>
    public void Reset() => m_manual = false;

    /// <summary>The distance along <paramref name="forward"/> at which the box of soldiers fits the view.</summary>
    public float FitDistance(Vector2 halfSize, Vector3 forward, float verticalFov, float aspect, float farthest)
    {
        float tanV = MathF.Tan(verticalFov * 0.5f * MathF.PI / 180f);
        float tanH = tanV * aspect;
        // The ground's depth shows foreshortened by how steeply the camera looks down.
        float steep = MathF.Abs(forward.Y) / MathF.Max(1e-4f, forward.Length());
        float forWidth = (halfSize.X + margin) / MathF.Max(1e-4f, tanH);
        float forDepth = (halfSize.Y * steep + margin) / MathF.Max(1e-4f, tanV);
        return Math.Clamp(MathF.Max(forWidth, forDepth), MathF.Min(closest, farthest), farthest);
    }

    /// <summary>
    /// One frame of framing: the camera moves a share of the way to where the living soldiers fit.
    /// Returns how far the camera now stands from its ground point.
    /// </summary>
    public float Follow(Node camera, IReadOnlyList<SoldierUnit> units, float verticalFov, float aspect, float farthest, float realDeltaTime)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, camera.WorldRotation);
        if (m_manual || Goal(camera.WorldRotation, units, verticalFov, aspect, farthest) is not { } goal)
            return GroundDistance(camera.WorldPosition, forward);
        float share = 1f - MathF.Exp(-followRate * MathF.Max(0f, realDeltaTime));
        camera.WorldPosition = Vector3.Lerp(camera.WorldPosition, goal, share);
        return GroundDistance(camera.WorldPosition, forward);
    }

    /// <summary>Where a camera turned so would stand to frame the living soldiers; null when none lives.</summary>
    public Vector3? Goal(Quaternion rotation, IReadOnlyList<SoldierUnit> units, float verticalFov, float aspect, float farthest)
    {
        if (!Bounds(units, out Vector2 centre, out Vector2 halfSize))
            return null;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float wanted = FitDistance(halfSize, forward, verticalFov, aspect, farthest);
        return new Vector3(centre.X, 0f, centre.Y) - forward * wanted;
    }

    /// <summary>The wheel: closer for positive notches, between <see cref="closest"/> and <paramref name="farthest"/>.</summary>
    public void Zoom(Node camera, float notches, float farthest)
    {
        if (notches == 0f)
            return;
        m_manual = true;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, camera.WorldRotation);
        float distance = GroundDistance(camera.WorldPosition, forward);
        Vector3 ground = camera.WorldPosition + forward * distance;
        float next = Math.Clamp(distance * MathF.Pow(1f - wheelStep, notches), MathF.Min(closest, farthest), farthest);
        camera.WorldPosition = ground - forward * next;
    }

    /// <summary>The player dragged the view: the camera is theirs until the next battle.</summary>
    public void TakeOver() => m_manual = true;

    /// <summary>How far along its view the camera is from the table (its height over the steepness).</summary>
    public static float GroundDistance(Vector3 position, Vector3 forward) =>
        forward.Y < -1e-4f ? position.Y / -forward.Y : position.Length();

    private static bool Bounds(IReadOnlyList<SoldierUnit> units, out Vector2 centre, out Vector2 halfSize)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.hp <= 0)
                continue;
            Vector3 p = unit.soldierPos;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX)
        {
            centre = halfSize = default;
            return false;
        }
        centre = new Vector2((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f);
        halfSize = new Vector2((maxX - minX) * 0.5f, (maxZ - minZ) * 0.5f);
        return true;
    }
}
