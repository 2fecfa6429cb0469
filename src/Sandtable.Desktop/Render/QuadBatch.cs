using System.Numerics;
using Raylib_cs;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Many small quads drawn as one plain mesh whose corners are worked out here and uploaded each
/// frame. A software rasteriser runs an instanced draw one instance at a time, which for a
/// four-corner mesh costs several times the quad itself; one long vertex list it shades in bulk.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    /// <summary>Quads per uploaded mesh: as many as 16-bit indices reach.</summary>
    public const int QuadsPerMesh = 16383;

    private readonly List<Mesh> m_meshes = new();
    private Vector3[] m_positions = new Vector3[256 * 4];
    private Vector2[] m_uvs = new Vector2[256 * 4];
    private Color[] m_colours = new Color[256 * 4];

    /// <summary>Quads added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Draw calls the last <see cref="Draw"/> made.</summary>
    public int DrawCalls { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// Adds the quad <paramref name="centre"/> ± <paramref name="halfU"/> ± <paramref name="halfV"/>,
    /// facing the side from which U turns counter-clockwise into V; the texture runs from
    /// <paramref name="uvMin"/> at (−U, −V) to <paramref name="uvMax"/> at (+U, +V).
    /// </summary>
    public void Add(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector2 uvMin, Vector2 uvMax, Color colour)
    {
        int v = Count * 4;
        if (v + 4 > m_positions.Length)
        {
            int size = m_positions.Length * 2;
            Array.Resize(ref m_positions, size);
            Array.Resize(ref m_uvs, size);
            Array.Resize(ref m_colours, size);
        }
        m_positions[v] = centre - halfU - halfV;
        m_positions[v + 1] = centre + halfU - halfV;
        m_positions[v + 2] = centre + halfU + halfV;
        m_positions[v + 3] = centre - halfU + halfV;
        m_uvs[v] = uvMin;
        m_uvs[v + 1] = new Vector2(uvMax.X, uvMin.Y);
        m_uvs[v + 2] = uvMax;
        m_uvs[v + 3] = new Vector2(uvMin.X, uvMax.Y);
        m_colours[v] = m_colours[v + 1] = m_colours[v + 2] = m_colours[v + 3] = colour;
        Count++;
    }

    /// <summary>The corners of quad <paramref name="quad"/> as they will be uploaded, in drawing order.</summary>
    public ReadOnlySpan<Vector3> Corners(int quad) => m_positions.AsSpan(quad * 4, 4);

    /// <summary>Uploads and draws every quad added since the last clear, in the order added, with <paramref name="material"/>.</summary>
    public unsafe void Draw(Material material)
    {
        DrawCalls = 0;
        for (int first = 0, chunk = 0; first < Count; first += QuadsPerMesh, chunk++)
        {
            int quads = Math.Min(QuadsPerMesh, Count - first);
            if (chunk == m_meshes.Count)
                m_meshes.Add(CreateMesh());
            Mesh mesh = m_meshes[chunk];
            int v = first * 4, n = quads * 4;
            fixed (Vector3* p = &m_positions[v])
                Raylib.UpdateMeshBuffer(mesh, 0, p, n * sizeof(Vector3), 0);
            fixed (Vector2* t = &m_uvs[v])
                Raylib.UpdateMeshBuffer(mesh, 1, t, n * sizeof(Vector2), 0);
            fixed (Color* c = &m_colours[v])
                Raylib.UpdateMeshBuffer(mesh, 3, c, n * sizeof(Color), 0);
            // raylib draws as many indices as the mesh says it has triangles.
            mesh.VertexCount = n;
            mesh.TriangleCount = quads * 2;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    private static Mesh CreateMesh()
    {
        var mesh = new Mesh(QuadsPerMesh * 4, QuadsPerMesh * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int q = 0; q < QuadsPerMesh; q++)
        {
            int v = q * 4;
            idx[q * 6] = (ushort)v;
            idx[q * 6 + 1] = (ushort)(v + 1);
            idx[q * 6 + 2] = (ushort)(v + 2);
            idx[q * 6 + 3] = (ushort)v;
            idx[q * 6 + 4] = (ushort)(v + 2);
            idx[q * 6 + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in m_meshes)
            Raylib.UnloadMesh(mesh);
        m_meshes.Clear();
    }
}
