using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Engine.Input;

/// <summary>
/// Something in the world a touch can select: an axis-aligned touch box around a node. The box
/// is given in the node's space (centre and size) and follows the node's position and scale;
/// rotation is ignored, the box stays aligned with the world axes.
/// </summary>
public sealed class Selectable(Node node)
{
    public Node Node { get; } = node ?? throw new ArgumentNullException(nameof(node));

    public Vector3 BoxCenter { get; set; }

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>The touch box takes touches (and the node is active in the hierarchy).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Moves the node under the finger while it is selected, when set and enabled.</summary>
    public DragTranslate? Drag { get; set; }

    /// <summary>When set, the release of the selecting finger deselects before <see cref="SelectUp"/> is raised.</summary>
    public bool DeselectOnRelease { get; set; }

    public bool IsSelected { get; internal set; }

    /// <summary>A touch went down on the box (raised again for a further touch while selected).</summary>
    public event Action<Selectable>? Selected;

    public event Action<Selectable>? Deselected;

    /// <summary>The finger that touched the box went up (raised even if the release deselected it).</summary>
    public event Action<Selectable>? SelectUp;

    public void GetWorldBox(out Vector3 min, out Vector3 max)
    {
        var scale = Vector3.Abs(Node.LossyScale);
        var centre = Vector3.Transform(BoxCenter, Node.WorldMatrix);
        var half = BoxSize * scale * 0.5f;
        min = centre - half;
        max = centre + half;
    }

    internal bool CanBeTouched => Enabled && Node.ActiveInHierarchy;

    internal void RaiseSelected() => Selected?.Invoke(this);

    internal void RaiseDeselected() => Deselected?.Invoke(this);

    internal void RaiseSelectUp() => SelectUp?.Invoke(this);
}
