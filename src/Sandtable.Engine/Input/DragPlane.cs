using System.Numerics;

namespace Sandtable.Engine.Input;

/// <summary>
/// A horizontal plane through <see cref="Origin"/> that drags move along. Plane coordinates
/// (x, y) are world x and z relative to the origin; <see cref="Min"/> and <see cref="Max"/>
/// bound them.
/// </summary>
public sealed class DragPlane
{
    public Vector3 Origin { get; set; }

    public Vector2 Min { get; set; } = new(float.NegativeInfinity);

    public Vector2 Max { get; set; } = new(float.PositiveInfinity);

    public void SetBounds(Vector2 min, Vector2 max)
    {
        Min = Vector2.Min(min, max);
        Max = Vector2.Max(min, max);
    }

    /// <summary>Where the ray meets the plane, without bounds; false when it runs parallel or points away.</summary>
    public bool Raycast(in WorldRay ray, out Vector3 point)
    {
        point = default;
        if (!ray.IntersectHorizontalPlane(Origin.Y, out float distance))
            return false;
        point = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The nearest point of the bounded plane to a world point, at the plane's height.</summary>
    public Vector3 Clamp(Vector3 world)
    {
        float x = Math.Clamp(world.X - Origin.X, Min.X, Max.X);
        float y = Math.Clamp(world.Z - Origin.Z, Min.Y, Max.Y);
        return new Vector3(Origin.X + x, Origin.Y, Origin.Z + y);
    }
}
