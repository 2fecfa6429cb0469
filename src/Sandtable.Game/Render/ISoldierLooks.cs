using Sandtable.Game.Config;

namespace Sandtable.Game.Render;

/// <summary>Where the renderer finds each soldier type's meshes and materials, and the blob shadow's.</summary>
public interface ISoldierLooks
{
    /// <summary>The look of a type; never null (a type without art gets a stand-in).</summary>
    SoldierLook GetLook(SoldierType type);

    /// <summary>Mesh of the blob shadow, or −1 when there is none.</summary>
    int blobShadowMesh { get; }

    /// <summary>Material of the blob shadow, or −1 when there is none.</summary>
    int blobShadowMaterial { get; }
}
