using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Game.Battle;

/// <summary>Makes kill markers like the template under a parent for the markers' pools.</summary>
public sealed class KillObjectFactory(KillCoin template, Node parent)
{
    public KillCoin template { get; } = template ?? throw new ArgumentNullException(nameof(template));

    public Node parent { get; } = parent ?? throw new ArgumentNullException(nameof(parent));

    /// <summary>A copy of the template under the parent, inactive.</summary>
    public KillCoin Create()
    {
        var copy = new KillCoin(template.hasText, new Node(template.node.Name) { Active = false })
        {
            bounceHeight = template.bounceHeight,
            imgColor = template.imgColor,
        };
        parent.AddChild(copy.node);
        return copy;
    }

    public void Reset(KillCoin marker)
    {
        marker.node.Active = false;
        marker.node.Position = Vector3.Zero;
    }

    public void Destroy(KillCoin marker) => parent.RemoveChild(marker.node);
}
