namespace Sandtable.Game.Render;

/// <summary>
/// The meshes and materials of one soldier type, one entry per skin, as ids the instanced
/// renderer understands. The ghost list may be shorter than the others.
/// </summary>
public sealed class SoldierLook
{
    public SoldierLook(int[] mesh, int[] localMaterial, int[] remoteMaterial, int[] ghostMaterial)
    {
        this.mesh = mesh;
        this.localMaterial = localMaterial;
        this.remoteMaterial = remoteMaterial;
        this.ghostMaterial = ghostMaterial;
    }

    public int[] mesh { get; }
    public int[] localMaterial { get; }
    public int[] remoteMaterial { get; }
    public int[] ghostMaterial { get; }
}
