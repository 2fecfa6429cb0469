using System.Numerics;
using Raylib_cs;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Collects a low-poly model as indexed flat-shaded boxes, wedges and cones. Every vertex also
/// carries the part it belongs to and that part's pivot, which the soldier shader poses from the
/// animation position, and whether it glows (unlit). A colour with alpha 0 takes the team colour.
/// </summary>
internal sealed class ModelBuilder
{
    private readonly List<Vector3> m_positions = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Color> m_colours = new();
    private readonly List<Vector4> m_parts = new();
    private readonly List<float> m_glow = new();
    private readonly List<ushort> m_indices = new();

    /// <summary>The team colour placeholder.</summary>
    public static readonly Color Team = new(0, 0, 0, 0);

    public int TriangleCount => m_indices.Count / 3;

    public int VertexCount => m_positions.Count;

    public Part Current { get; set; } = new(SoldierPart.Body, Vector3.Zero);

    public bool Glow { get; set; }

    /// <summary>
    /// Boxes share their eight corners (normals pointing out of the corners) instead of four
    /// vertices per face: softer shading, less than half the vertices. For the cheap models.
    /// </summary>
    public bool SharedCorners { get; set; }

    /// <summary>Uniform scale applied to every point and pivot as it is added (heroes are built larger).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>A box from its centre and size, turned by <paramref name="rotation"/>; the bottom face is left out unless asked for.</summary>
    public void Box(Vector3 centre, Vector3 size, Color colour, Quaternion? rotation = null, bool bottom = false)
    {
        Quaternion r = rotation ?? Quaternion.Identity;
        Vector3 h = size * 0.5f;
        if (SharedCorners)
        {
            SharedBox(centre, h, r, colour);
            return;
        }
        // Each face's u × v is its normal, which makes its winding counter-clockwise from outside.
        Face(centre, r, colour, h, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(centre, r, colour, h, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(centre, r, colour, h, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(centre, r, colour, h, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(centre, r, colour, h, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        if (bottom)
            Face(centre, r, colour, h, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
    }

    /// <summary>A box narrower at the top than at the bottom (a robe, a horse's neck); top is the scale of the top face.</summary>
    public void Taper(Vector3 centre, Vector3 size, float top, Color colour, Quaternion? rotation = null)
    {
        Quaternion r = rotation ?? Quaternion.Identity;
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float sy = (i & 2) != 0 ? 1f : -1f;
            float k = sy > 0 ? top : 1f;
            var local = new Vector3(((i & 1) != 0 ? 1f : -1f) * h.X * k, sy * h.Y, ((i & 4) != 0 ? 1f : -1f) * h.Z * k);
            c[i] = centre + Vector3.Transform(local, r);
        }
        // Corner index bits: x = 1, y = 2, z = 4.
        Quad(c[2], c[3], c[7], c[6], colour); // top
        Quad(c[4], c[5], c[7], c[6], colour, flip: true); // +z
        Quad(c[0], c[1], c[3], c[2], colour); // −z
        Quad(c[1], c[5], c[7], c[3], colour); // +x
        Quad(c[0], c[4], c[6], c[2], colour, flip: true); // −x
    }

    /// <summary>A pyramid of <paramref name="sides"/> faces standing on its base centre (hats, spikes, roofs).</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Color colour, Quaternion? rotation = null)
    {
        Quaternion r = rotation ?? Quaternion.Identity;
        Vector3 tip = baseCentre + Vector3.Transform(new Vector3(0f, height, 0f), r);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.PI * 2f * i / sides + MathF.PI / sides;
            float a1 = MathF.PI * 2f * (i + 1) / sides + MathF.PI / sides;
            Vector3 p0 = baseCentre + Vector3.Transform(new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius), r);
            Vector3 p1 = baseCentre + Vector3.Transform(new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius), r);
            Triangle(p0, tip, p1, colour);
        }
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int start = m_positions.Count;
        Add(a, n, colour);
        Add(b, n, colour);
        Add(c, n, colour);
        m_indices.Add((ushort)start);
        m_indices.Add((ushort)(start + 1));
        m_indices.Add((ushort)(start + 2));
    }

    /// <summary>A flat quad a-b-c-d; the winding decides which way it faces.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour, bool flip = false)
    {
        if (flip)
            (b, d) = (d, b);
        Vector3 n = Vector3.Normalize(Vector3.Cross(d - a, b - a));
        int start = m_positions.Count;
        Add(a, n, colour);
        Add(b, n, colour);
        Add(c, n, colour);
        Add(d, n, colour);
        m_indices.Add((ushort)start);
        m_indices.Add((ushort)(start + 3));
        m_indices.Add((ushort)(start + 2));
        m_indices.Add((ushort)start);
        m_indices.Add((ushort)(start + 2));
        m_indices.Add((ushort)(start + 1));
    }

    private void SharedBox(Vector3 centre, Vector3 h, Quaternion r, Color colour)
    {
        int start = m_positions.Count;
        // Corner bits: x = 1, y = 2, z = 4.
        for (int i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f);
            // Lean the normals towards the top and the sides so the lighting still reads as a box.
            Vector3 n = Vector3.Normalize(new Vector3(sign.X, sign.Y * 1.6f, sign.Z));
            Add(centre + Vector3.Transform(sign * h, r), Vector3.Transform(n, r), colour);
        }
        ReadOnlySpan<int> quads = [2, 6, 7, 3, /* top */ 4, 5, 7, 6, /* +z */ 0, 2, 3, 1, /* -z */ 1, 3, 7, 5, /* +x */ 0, 4, 6, 2 /* -x */];
        for (int q = 0; q < quads.Length; q += 4)
        {
            m_indices.Add((ushort)(start + quads[q]));
            m_indices.Add((ushort)(start + quads[q + 1]));
            m_indices.Add((ushort)(start + quads[q + 2]));
            m_indices.Add((ushort)(start + quads[q]));
            m_indices.Add((ushort)(start + quads[q + 2]));
            m_indices.Add((ushort)(start + quads[q + 3]));
        }
    }

    private void Face(Vector3 centre, Quaternion r, Color colour, Vector3 h, Vector3 normal, Vector3 u, Vector3 v)
    {
        Vector3 c = normal * Vector3.Abs(normal * h).Length();
        Vector3 du = u * Vector3.Abs(u * h).Length();
        Vector3 dv = v * Vector3.Abs(v * h).Length();
        Vector3 n = Vector3.Transform(normal, r);
        int start = m_positions.Count;
        Add(centre + Vector3.Transform(c - du - dv, r), n, colour);
        Add(centre + Vector3.Transform(c + du - dv, r), n, colour);
        Add(centre + Vector3.Transform(c + du + dv, r), n, colour);
        Add(centre + Vector3.Transform(c - du + dv, r), n, colour);
        m_indices.Add((ushort)start);
        m_indices.Add((ushort)(start + 1));
        m_indices.Add((ushort)(start + 2));
        m_indices.Add((ushort)start);
        m_indices.Add((ushort)(start + 2));
        m_indices.Add((ushort)(start + 3));
    }

    private void Add(Vector3 position, Vector3 normal, Color colour)
    {
        m_positions.Add(position * Scale);
        m_normals.Add(normal);
        m_colours.Add(colour);
        m_parts.Add(new Vector4(Current.Pivot * Scale, (float)Current.Kind));
        m_glow.Add(Glow ? 1f : 0f);
    }

    /// <summary>Copies the model into a raylib mesh and uploads it.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(m_positions.Count, m_indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTangents();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Color> c = mesh.ColorsAs<Color>();
        Span<Vector4> t = mesh.TangentsAs<Vector4>();
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < m_positions.Count; i++)
        {
            v[i] = m_positions[i];
            n[i] = m_normals[i];
            c[i] = m_colours[i];
            t[i] = m_parts[i];
            uv[i] = new Vector2(m_glow[i], 0f);
        }
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < m_indices.Count; i++)
            idx[i] = m_indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Whether both hold the very same vertices and triangles.</summary>
    public bool SameAs(ModelBuilder other) =>
        m_positions.SequenceEqual(other.m_positions) && m_normals.SequenceEqual(other.m_normals)
        && m_colours.SequenceEqual(other.m_colours) && m_parts.SequenceEqual(other.m_parts)
        && m_glow.SequenceEqual(other.m_glow) && m_indices.SequenceEqual(other.m_indices);

    /// <summary>Lowest and highest corner of everything built so far.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in m_positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
