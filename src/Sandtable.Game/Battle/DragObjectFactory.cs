/*
 * Supplies a pool with grid groups: Create builds a node and its DragGroup once, Reset parks the
 * node between uses, and Destroy undoes Create's two registrations, with the parent node and with
 * the selection. DragGroup.Init later fills a parked group with a soldier record.
 */
using Sandtable.Engine.Input;
using Sandtable.Engine.Scene;

namespace Sandtable.Game.Battle;

/// <summary>Builds and resets the pooled grid-group objects under the battlefield.</summary>
public sealed class DragObjectFactory
{
    public const string ResetName = "Drag Object";

    private readonly Node? m_template;
    private readonly Node m_parent;
    private readonly ILevelService m_levelService;
    private readonly WorldSelection? m_selection;

    public DragObjectFactory(Node? template, Node parent, ILevelService levelService, WorldSelection? selection)
    {
        m_template = template;
        m_parent = parent ?? throw new ArgumentNullException(nameof(parent));
        m_levelService = levelService ?? throw new ArgumentNullException(nameof(levelService));
        m_selection = selection;
    }

    /// <summary>A new group object under the parent, inactive, its touch box known to the selection.</summary>
    public DragGroup Create()
    {
        var node = new Node(m_template?.Name ?? ResetName) { Active = false };
        // Only the template's name and scale are used; without a template the node keeps its
        // default scale.
        if (m_template != null)
            node.Scale = m_template.Scale;
        m_parent.AddChild(node);
        var group = new DragGroup(node, m_levelService, m_selection);
        m_selection?.Add(group.selectable);
        return group;
    }

    /// <summary>
    /// Touches the node alone: soldiers, record and touch box are cleared by DragGroup.Destory.
    /// Scale is kept because Init sets only position and rotation.
    /// </summary>
    public void Reset(DragGroup group)
    {
        Node node = group.node;
        node.Active = false;
        node.Name = ResetName;
        node.Position = System.Numerics.Vector3.Zero;
        node.Rotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>
    /// Unregisters the touch box too, so the selection does not keep a box whose node has left the
    /// parent.
    /// </summary>
    public void Destroy(DragGroup group)
    {
        m_selection?.Remove(group.selectable);
        m_parent.RemoveChild(group.node);
    }
}
