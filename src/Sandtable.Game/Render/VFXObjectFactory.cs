using Sandtable.Engine.Scene;

namespace Sandtable.Game.Render;

/// <summary>Makes copies of one effect template under the pool's node and resets them for reuse.</summary>
public sealed class VFXObjectFactory(VFXObject template, Node parent)
{
    public VFXObject template { get; } = template;

    public Node parent { get; } = parent;

    /// <summary>A new copy of the template under the parent, switched off.</summary>
    public VFXObject Create()
    {
        VFXObject copy = template.Instantiate();
        parent.AddChild(copy);
        return copy;
    }

    /// <summary>Switches the object off and puts it at the origin with no rotation.</summary>
    public void Reset(VFXObject obj) => obj.ResetState(template.Scale);

    /// <summary>Takes the object out of the scene for good.</summary>
    public void Destroy(VFXObject obj)
    {
        obj.ResetState(template.Scale);
        obj.Parent?.RemoveChild(obj);
        obj.owner = null;
    }
}
