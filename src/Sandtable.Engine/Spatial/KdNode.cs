namespace Sandtable.Engine.Spatial;

/// <summary>
/// One node of a <see cref="KdTree"/>. The box is the tight bounds (x, z) of the node's points.
/// An inner node splits on <see cref="Axis"/> at <see cref="Split"/>: points of the left child
/// have a coordinate at most the split value, those of the right child at least it.
/// A leaf (<see cref="IsLeaf"/>) owns the range [Start, Start + Count) of the tree's index array;
/// an inner node's range covers all its descendants' points.
/// </summary>
public struct KdNode
{
    public float MinX, MinZ, MaxX, MaxZ;

    /// <summary>0 splits on x, 1 on z, -1 marks a leaf.</summary>
    public int Axis;

    public float Split;

    /// <summary>Child node indices, -1 in a leaf.</summary>
    public int Left, Right;

    public int Start, Count;

    public readonly bool IsLeaf => Axis < 0;

    /// <summary>Squared distance from (x, z) to the box; 0 inside it.</summary>
    public readonly float DistanceSquared(float x, float z)
    {
        float dx = x < MinX ? MinX - x : x > MaxX ? x - MaxX : 0f;
        float dz = z < MinZ ? MinZ - z : z > MaxZ ? z - MaxZ : 0f;
        return dx * dx + dz * dz;
    }
}
