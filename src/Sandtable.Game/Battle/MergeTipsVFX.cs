using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Game.Battle;

/// <summary>The merge hint over a group: an arrow standing above the soldiers' heads.</summary>
public sealed class MergeTipsVFX
{
    public const string ArrowName = "Arrow";

    public MergeTipsVFX(Node arrow) => this.arrow = arrow ?? throw new ArgumentNullException(nameof(arrow));

    /// <summary>Where the arrow stands before the soldiers' height is added, in the hint's own space.</summary>
    public Vector3 worldOffset;

    public Node arrow { get; }

    /// <summary>The hint's arrow, found on its effect object or added to it.</summary>
    public static MergeTipsVFX Of(Node effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        Node? arrow = effect.Find(ArrowName);
        if (arrow == null)
        {
            arrow = new Node(ArrowName);
            effect.AddChild(arrow);
        }
        return new MergeTipsVFX(arrow);
    }

    public void InitPos(float height) => arrow.Position = worldOffset + new Vector3(0f, height, 0f);
}
