using System.Numerics;

namespace Sandtable.Engine.Input;

/// <summary>A ray in world space from the camera through a point of the screen.</summary>
public readonly struct WorldRay
{
    public WorldRay(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length.</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane y = <paramref name="height"/>; false when parallel or behind.</summary>
    public bool IntersectHorizontalPlane(float height, out float distance)
    {
        distance = 0f;
        if (MathF.Abs(Direction.Y) < 1e-6f)
            return false;
        distance = (height - Origin.Y) / Direction.Y;
        return distance >= 0f;
    }

    /// <summary>Slab test against an axis-aligned box; the distance is to the entry point (0 when starting inside).</summary>
    public bool IntersectBox(Vector3 min, Vector3 max, out float distance)
    {
        float near = 0f;
        float far = float.PositiveInfinity;
        distance = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = Component(Origin, axis);
            float direction = Component(Direction, axis);
            float lo = Component(min, axis);
            float hi = Component(max, axis);
            if (MathF.Abs(direction) < 1e-8f)
            {
                if (origin < lo || origin > hi)
                    return false;
                continue;
            }
            float t1 = (lo - origin) / direction;
            float t2 = (hi - origin) / direction;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
                return false;
        }
        distance = near;
        return true;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
