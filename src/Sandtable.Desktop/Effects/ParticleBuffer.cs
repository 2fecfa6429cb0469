using System.Numerics;
using Raylib_cs;

namespace Sandtable.Desktop.Effects;

/// <summary>
/// Every particle of every effect in one fixed array: emitting writes a slot, stepping compacts
/// the live ones, drawing is two batched passes of billboards (blended, then additive). Nothing is
/// allocated after construction; when the array is full the newest particle is dropped.
/// </summary>
internal sealed class ParticleBuffer
{
    private readonly Particle[] m_particles;
    private int m_count;

    public ParticleBuffer(int capacity) => m_particles = new Particle[capacity];

    public int Count => m_count;

    public int Capacity => m_particles.Length;

    public void Emit(in Particle particle)
    {
        if (m_count >= m_particles.Length || !(particle.life > 0f))
            return;
        m_particles[m_count++] = particle;
    }

    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        int write = 0;
        for (int i = 0; i < m_count; i++)
        {
            ref Particle p = ref m_particles[i];
            p.age += deltaTime;
            if (p.age >= p.life)
                continue;
            p.velocity.Y -= p.gravity * deltaTime;
            p.velocity *= MathF.Max(0f, 1f - p.drag * deltaTime);
            p.position += p.velocity * deltaTime;
            // Debris does not sink through the table.
            if (p.position.Y < 0.05f && p.gravity > 0f)
            {
                p.position.Y = 0.05f;
                p.velocity = new Vector3(p.velocity.X * 0.5f, 0f, p.velocity.Z * 0.5f);
            }
            if (write != i)
                m_particles[write] = p;
            write++;
        }
        m_count = write;
    }

    public void Clear() => m_count = 0;

    /// <summary>Draws the particles of one blend kind; the caller sets the blend mode and depth mask.</summary>
    public void Draw(Camera3D camera, Texture2D dot, bool additive)
    {
        for (int i = 0; i < m_count; i++)
        {
            ref Particle p = ref m_particles[i];
            if (p.additive != additive)
                continue;
            float t = p.age / p.life;
            float size = p.size + (p.endSize - p.size) * t;
            Raylib.DrawBillboard(camera, dot, p.position, size, Lerp(p.start, p.end, t));
        }
    }

    public static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t),
        (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t),
        (byte)(a.A + (b.A - a.A) * t));
}
