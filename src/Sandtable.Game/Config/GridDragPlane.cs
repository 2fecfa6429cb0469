using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Game.Config;

/// <summary>
/// The plane grid groups are dragged along. It lies flat at its node: the plane's x axis is the
/// node's +x, its y axis the node's forward (+z). Points dragged outside the bounds are held on the edge.
/// </summary>
public sealed class GridDragPlane : Node
{
    public GridDragPlane(string name = "DragPlane") : base(name)
    {
    }

    /// <summary>Lower corner of the allowed area in plane coordinates.</summary>
    public Vector2 boundsMin { get; private set; } = new(float.NegativeInfinity);

    /// <summary>Upper corner of the allowed area in plane coordinates.</summary>
    public Vector2 boundsMax { get; private set; } = new(float.PositiveInfinity);

    public void SetBounds(Vector2 min, Vector2 max)
    {
        boundsMin = Vector2.Min(min, max);
        boundsMax = Vector2.Max(min, max);
    }

    /// <summary>Plane coordinates of a world point (its height above the plane is dropped).</summary>
    public Vector2 WorldToPlane(Vector3 world)
    {
        var rotation = WorldRotation;
        Vector3 d = world - WorldPosition;
        return new Vector2(Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation)), Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation)));
    }

    public Vector3 PlaneToWorld(Vector2 point)
    {
        var rotation = WorldRotation;
        return WorldPosition + Vector3.Transform(Vector3.UnitX, rotation) * point.X + Vector3.Transform(Vector3.UnitZ, rotation) * point.Y;
    }

    /// <summary>The point of the plane nearest to a world point, kept inside the bounds.</summary>
    public Vector3 Clamp(Vector3 world) => PlaneToWorld(Vector2.Clamp(WorldToPlane(world), boundsMin, boundsMax));
}
