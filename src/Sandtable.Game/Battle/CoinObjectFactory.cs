using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Game.Battle;

/// <summary>Makes copies of a coin object (the double-coin card display's cards) under a parent for a pool.</summary>
public sealed class CoinObjectFactory(Node template, Node parent)
{
    public Node template { get; } = template ?? throw new ArgumentNullException(nameof(template));

    public Node parent { get; } = parent ?? throw new ArgumentNullException(nameof(parent));

    /// <summary>A copy of the template (name, scale, rotation) under the parent, inactive.</summary>
    public Node Create()
    {
        var copy = new Node(template.Name) { Scale = template.Scale, Rotation = template.Rotation, Active = false };
        parent.AddChild(copy);
        return copy;
    }

    public void Reset(Node obj)
    {
        obj.Active = false;
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
    }

    public void Destroy(Node obj) => parent.RemoveChild(obj);
}
