using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui;

/// <summary>
/// A small burst of sparks drawn by the interface: sparks fly out from the centre and fade over
/// <see cref="Lifetime"/>. Played once it ends by itself; looping, it keeps bursting until
/// <see cref="Stop"/> lets the sparks in the air finish. Takes no pointers.
/// </summary>
public sealed class UiBurst : Widget
{
    private readonly Image[] m_sparks;
    private readonly Vector2[] m_directions;
    private float m_age;
    private bool m_playing;

    public UiBurst(string name, int sparks = 10, float radius = 120f) : base(name)
    {
        BlocksRaycasts = false;
        Radius = radius;
        m_sparks = new Image[Math.Max(1, sparks)];
        m_directions = new Vector2[m_sparks.Length];
        // Cosmetic only: a fixed generator, so the pattern is the same every run.
        var rng = new Rng(0xB0257 + sparks);
        for (int i = 0; i < m_sparks.Length; i++)
        {
            float angle = (i + rng.Range(-0.3f, 0.3f)) / m_sparks.Length * MathF.Tau;
            m_directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * rng.Range(0.6f, 1f);
            m_sparks[i] = Add(new Image("Spark") { Shape = ImageShape.Circle, RaycastTarget = false, LineWidth = 4f });
            m_sparks[i].Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        }
        Active = false;
    }

    /// <summary>Seconds one burst takes from the centre to gone (the start lifetime of the sparks).</summary>
    public float Lifetime { get; set; } = 0.4f;

    public float Radius { get; set; }

    /// <summary>Where the sparks appear: 0 at the centre, more to burst from around something.</summary>
    public float InnerRadius { get; set; }

    public UiColor Color { get; set; } = Palette.White;

    /// <summary>The sparks' rim, so they read on light and dark backgrounds alike.</summary>
    public UiColor RimColor { get; set; } = Palette.Gold;

    /// <summary>Bursts again and again while playing.</summary>
    public bool Loop { get; set; }

    public bool Playing => m_playing;

    /// <summary>Starts a burst from the beginning (a second call while playing restarts it).</summary>
    public void Play()
    {
        m_age = 0f;
        m_playing = true;
        Active = true;
        Place(0f);
    }

    /// <summary>No new burst; the sparks in the air finish their flight.</summary>
    public void Stop() => m_playing = false;

    protected override void Update(float deltaTime)
    {
        if (!Active)
            return;
        float life = Lifetime > 0f ? Lifetime : 0.01f;
        m_age += deltaTime;
        if (m_age >= life)
        {
            if (m_playing && Loop)
                m_age %= life;
            else
            {
                m_playing = false;
                Active = false;
                return;
            }
        }
        Place(m_age / life);
    }

    private void Place(float k)
    {
        float ease = 1f - (1f - k) * (1f - k);
        for (int i = 0; i < m_sparks.Length; i++)
        {
            Image spark = m_sparks[i];
            spark.Position = m_directions[i] * (InnerRadius + (Radius - InnerRadius) * ease);
            spark.Scale = new Vector2(1.2f - 0.8f * k);
            // Bright for most of the flight, gone at its end.
            float alpha = 1f - k * k;
            spark.Color = Color.Fade(alpha);
            spark.LineColor = RimColor.Fade(alpha);
        }
    }
}
