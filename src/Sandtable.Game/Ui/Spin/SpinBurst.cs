using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Spin;

/// <summary>
/// A burst of small pictures thrown out of a point on the interface, falling and fading as they go:
/// the wheel's coin and confetti cheers, and the sparks where a spin starts and where a won item lands.
/// Its pieces are made once; playing again restarts them. It takes no pointers.
/// </summary>
public sealed class SpinBurst : Widget
{
    private readonly Image[] m_bits;
    private readonly Vector2[] m_velocity;
    private readonly float[] m_life;
    private readonly float m_speed;
    private readonly float m_lifetime;
    private readonly float m_gravity;
    // Cosmetic only: its own generator, so a burst never moves the game's shared draws.
    private readonly Rng m_rng;
    private float m_age;

    public SpinBurst(string name, Func<int, Image> bit, int count, float speed, float lifetime, float gravity, int seed) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bit);
        BlocksRaycasts = false;
        Stretch();
        m_speed = speed;
        m_lifetime = lifetime;
        m_gravity = gravity;
        m_rng = new Rng(seed);
        m_bits = new Image[count];
        m_velocity = new Vector2[count];
        m_life = new float[count];
        for (int i = 0; i < count; i++)
        {
            Image image = Add(bit(i));
            image.AnchorMin = image.AnchorMax = Vector2.Zero;
            image.BlocksRaycasts = false;
            m_bits[i] = image;
        }
        Active = false;
    }

    /// <summary>Whether pieces are still in the air.</summary>
    public bool Playing => Active;

    /// <summary>Where the last burst started, in the parent's coordinates (the canvas's for a layer over the screen).</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Throws every piece out of <paramref name="at"/> again.</summary>
    public void Play(Vector2 at)
    {
        Origin = at;
        m_age = 0f;
        for (int i = 0; i < m_bits.Length; i++)
        {
            float angle = m_rng.Range(0f, MathF.Tau);
            float speed = m_speed * m_rng.Range(0.45f, 1f);
            // Biased upwards, so the spray rises before it falls.
            m_velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed - m_speed * 0.35f);
            m_life[i] = m_lifetime * m_rng.Range(0.65f, 1f);
            Image bit = m_bits[i];
            bit.Position = at;
            bit.Scale = Vector2.One;
            bit.Alpha = 1f;
            bit.Rotation = m_rng.Range(0f, 360f);
            bit.Active = true;
        }
        Active = true;
        BringToFront();
    }

    public void Stop()
    {
        for (int i = 0; i < m_bits.Length; i++)
            m_bits[i].Active = false;
        Active = false;
    }

    protected override void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
            return;
        m_age += deltaTime;
        bool any = false;
        for (int i = 0; i < m_bits.Length; i++)
        {
            Image bit = m_bits[i];
            if (!bit.Active)
                continue;
            float left = 1f - m_age / m_life[i];
            if (left <= 0f)
            {
                bit.Active = false;
                continue;
            }
            any = true;
            m_velocity[i].Y += m_gravity * deltaTime;
            m_velocity[i] *= MathF.Max(0f, 1f - 1.6f * deltaTime);
            bit.Position += m_velocity[i] * deltaTime;
            bit.Rotation += 240f * deltaTime;
            bit.Alpha = MathF.Min(1f, left * 2.5f);
            bit.Scale = new Vector2(0.55f + 0.45f * left);
        }
        if (!any)
            Active = false;
    }
}
