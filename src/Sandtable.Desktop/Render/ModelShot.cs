using System.Numerics;
using Raylib_cs;

namespace Sandtable.Desktop.Render;

/// <summary>A camera that frames one soldier model whole, for pictures of it inside the interface.</summary>
internal static class ModelShot
{
    /// <param name="rise">Camera height over the model's centre, as a share of its reach.</param>
    /// <param name="back">Camera distance in front of it, as a share of its reach.</param>
    public static Camera3D Frame(BoundingBox box, float rise, float back, float fov, float lengthShare)
    {
        Vector3 size = box.Max - box.Min;
        Vector3 centre = (box.Min + box.Max) * 0.5f;
        // A rider and horse or a siege engine is much longer than it is tall.
        float reach = MathF.Max(size.Y, MathF.Max(size.X, size.Z) * lengthShare);
        return new Camera3D
        {
            Position = centre + new Vector3(0f, reach * rise, reach * back),
            Target = centre,
            Up = Vector3.UnitY,
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>The model's bounds, measured once per mesh.</summary>
    public static BoundingBox Bounds(Dictionary<int, BoundingBox> cache, InstancedSoldierRenderer backend, int mesh)
    {
        if (!cache.TryGetValue(mesh, out BoundingBox box))
        {
            box = Raylib.GetMeshBoundingBox(backend.Meshes[mesh].Full);
            cache[mesh] = box;
        }
        return box;
    }
}
