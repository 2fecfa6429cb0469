using System.Numerics;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Scene;

/// <summary>
/// A transform in the scene tree: local position, rotation and scale relative to its parent,
/// an active flag and children. World values are computed from the chain of parents on demand.
/// Euler angles are degrees, applied about z, then x, then y.
/// </summary>
public class Node
{
    private readonly List<Node> m_children = new();
    private Node? m_parent;
    private TweenOwner? m_tweens;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool Active { get; set; } = true;

    /// <summary>Active itself and every parent up to the root active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node.m_parent)
            {
                if (!node.Active)
                    return false;
            }
            return true;
        }
    }

    public Node? Parent => m_parent;

    public IReadOnlyList<Node> Children => m_children;

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            var matrix = LocalMatrix;
            for (var node = m_parent; node != null; node = node.m_parent)
                matrix *= node.LocalMatrix;
            return matrix;
        }
    }

    public Vector3 WorldPosition
    {
        get => m_parent == null ? Position : Vector3.Transform(Position, m_parent.WorldMatrix);
        set
        {
            if (m_parent == null)
            {
                Position = value;
                return;
            }
            // A parent scaled to zero on an axis has no inverse; keep the old position rather than write NaN.
            if (Matrix4x4.Invert(m_parent.WorldMatrix, out var inverse))
                Position = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion WorldRotation
    {
        get
        {
            var rotation = Rotation;
            for (var node = m_parent; node != null; node = node.m_parent)
                rotation = node.Rotation * rotation;
            return rotation;
        }
        set => Rotation = m_parent == null ? value : Quaternion.Inverse(m_parent.WorldRotation) * value;
    }

    /// <summary>The product of the scales up the chain (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = Scale;
            for (var node = m_parent; node != null; node = node.m_parent)
                scale *= node.Scale;
            return scale;
        }
    }

    public void AddChild(Node child) => child.SetParent(this, keepWorld: false);

    /// <summary>Whether this node, or a node above it when that was destroyed, is gone for good.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>The tweens started through this node (see <see cref="NodeTweenExtensions"/>).</summary>
    public TweenOwner OwnedTweens => TweenOwner.MadeFor(ref m_tweens, Destroyed);

    /// <summary>Takes the node out of the scene for good; its tweens and those of every node under it end here.</summary>
    public void Destroy()
    {
        SetParent(null, keepWorld: false);
        EndTweens();
    }

    private void EndTweens()
    {
        Destroyed = true;
        m_tweens?.End();
        foreach (var child in m_children)
            child.EndTweens();
    }

    public bool RemoveChild(Node child)
    {
        if (child.m_parent != this)
            return false;
        child.SetParent(null, keepWorld: false);
        return true;
    }

    /// <summary>
    /// Moves this node under a new parent (or to the root). With <paramref name="keepWorld"/> the
    /// node keeps its place, turn and size in the world; otherwise its local values stay as they are.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld)
    {
        if (parent == m_parent)
            return;
        for (var node = parent; node != null; node = node.m_parent)
        {
            if (node == this)
                throw new ArgumentException($"Node '{Name}' cannot become a child of itself or of its own descendant.", nameof(parent));
        }
        Matrix4x4 world = keepWorld ? WorldMatrix : default;
        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);
        if (!keepWorld)
            return;
        var local = world;
        if (parent != null)
        {
            if (!Matrix4x4.Invert(parent.WorldMatrix, out var inverse))
                return;
            local = world * inverse;
        }
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            Scale = scale;
            Rotation = rotation;
            Position = translation;
        }
        else
        {
            Position = local.Translation;
        }
    }

    /// <summary>Finds a descendant by a child name or a path of names separated by '/'; null when none.</summary>
    public Node? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var node = this;
        int start = 0;
        while (node != null && start <= name.Length)
        {
            int slash = name.IndexOf('/', start);
            int end = slash < 0 ? name.Length : slash;
            node = node.FindChild(name.AsSpan(start, end - start));
            if (slash < 0)
                return node;
            start = slash + 1;
        }
        return node;
    }

    /// <summary>Depth-first search of the whole subtree for the first node with this name.</summary>
    public Node? FindInDescendants(string name)
    {
        foreach (var child in m_children)
        {
            if (child.Name == name)
                return child;
            var found = child.FindInDescendants(name);
            if (found != null)
                return found;
        }
        return null;
    }

    private Node? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in m_children)
        {
            if (name.SequenceEqual(child.Name))
                return child;
        }
        return null;
    }

    public override string ToString() => Name;
}
