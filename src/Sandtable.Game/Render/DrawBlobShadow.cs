using System.Numerics;

namespace Sandtable.Game.Render;

/// <summary>The blob shadow matrices of one frame, all drawn in one instanced call.</summary>
public sealed class DrawBlobShadow
{
    private readonly List<Matrix4x4> m_trans = new();

    public List<Matrix4x4> trans => m_trans;

    public void Clear() => m_trans.Clear();
}
