namespace Sandtable.Engine.Spatial;

/// <summary>Decides which points a <see cref="KdTree"/> query may return. Implement it on a struct so calls inline.</summary>
public interface IKdPointFilter
{
    bool Accept(int index);
}
