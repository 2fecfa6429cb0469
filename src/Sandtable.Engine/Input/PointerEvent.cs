using System.Numerics;

namespace Sandtable.Engine.Input;

/// <summary>One pointer (mouse or finger) going down, moving or going up.</summary>
public readonly struct PointerEvent(int pointerId, PointerPhase phase, Vector2 canvasPosition, Vector2 screenPosition, WorldRay ray)
{
    public int PointerId { get; } = pointerId;

    public PointerPhase Phase { get; } = phase;

    /// <summary>Position in the interface canvas.</summary>
    public Vector2 CanvasPosition { get; } = canvasPosition;

    /// <summary>Position in window pixels.</summary>
    public Vector2 ScreenPosition { get; } = screenPosition;

    /// <summary>The camera ray through the pointer.</summary>
    public WorldRay Ray { get; } = ray;
}
