using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Engine.Input;

/// <summary>
/// Moves a node along a <see cref="DragPlane"/> under the finger. The point grabbed stays under
/// the finger; the node never leaves the plane's bounds, and it keeps its own height.
/// </summary>
public sealed class DragTranslate(Node target)
{
    private Vector3 m_grabOffset;
    private bool m_dragging;

    public Node Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

    public DragPlane? Plane { get; set; }

    public bool Enabled { get; set; }

    public bool Dragging => m_dragging;

    public void Begin(in WorldRay ray)
    {
        m_dragging = false;
        if (!Enabled || Plane == null || !Plane.Raycast(ray, out var hit))
            return;
        var position = Target.WorldPosition;
        m_grabOffset = new Vector3(position.X - hit.X, 0f, position.Z - hit.Z);
        m_dragging = true;
    }

    public void Move(in WorldRay ray)
    {
        if (!m_dragging || !Enabled || Plane == null || !Plane.Raycast(ray, out var hit))
            return;
        float height = Target.WorldPosition.Y;
        var clamped = Plane.Clamp(hit + m_grabOffset);
        Target.WorldPosition = new Vector3(clamped.X, height, clamped.Z);
    }

    public void End() => m_dragging = false;
}
