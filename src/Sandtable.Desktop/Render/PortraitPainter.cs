using System.Numerics;
using Raylib_cs;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Paints a soldier's portrait from its own model into the texture being drawn to: the figure
/// standing three-quarters on, framed to fill the square, in its side's colours. The icon atlas
/// calls it once per portrait and size and keeps the picture.
/// </summary>
internal sealed class PortraitPainter
{
    private const float Yaw = 0.55f;

    private readonly InstancedSoldierRenderer m_backend;
    private readonly Dictionary<int, BoundingBox> m_bounds = new();

    public PortraitPainter(InstancedSoldierRenderer backend) => m_backend = backend;

    /// <summary>Draws the portrait over the whole current target; false when the type has no model.</summary>
    public bool Paint(int variant)
    {
        var (type, skin, enemy) = Portrait.Decode(variant);
        var look = m_backend.GetLook(type);
        if (look.mesh.Length == 0)
            return false;
        int mesh = look.mesh[Math.Clamp(skin, 0, look.mesh.Length - 1)];
        int[] materials = enemy ? look.remoteMaterial : look.localMaterial;
        if (mesh < 0 || mesh >= m_backend.Meshes.Count || materials.Length == 0)
            return false;
        int material = materials[Math.Clamp(skin, 0, materials.Length - 1)];

        BoundingBox box = ModelShot.Bounds(m_bounds, m_backend, mesh);
        Vector3 centre = (box.Min + box.Max) * 0.5f;
        var camera = ModelShot.Frame(box, rise: 0.35f, back: 2.3f, fov: 28f, lengthShare: 0.85f);
        Span<Matrix4x4> transform = stackalloc Matrix4x4[1];
        Span<float> frame = stackalloc float[1];
        transform[0] = Matrix4x4.CreateRotationY(Yaw, centre with { Y = box.Min.Y });
        frame[0] = 0f;

        Raylib.BeginMode3D(camera);
        bool low = m_backend.LowDetail;
        m_backend.LowDetail = false;
        m_backend.DrawInstanced(mesh, material, transform, frame);
        // Drawn as large as the picture: always the whole model, never a card.
        m_backend.Flush(camera, 4096);
        m_backend.LowDetail = low;
        Raylib.EndMode3D();
        return true;
    }
}
