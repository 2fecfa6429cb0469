using System.Numerics;
using Sandtable.Engine.Tweens;

namespace Sandtable.Game.Ui.Home;

/// <summary>
/// One reward icon on its way to the resource bar, in canvas units: it bursts out to a scatter
/// point, waits its turn, then flies to its counter. A pure function of the time it has run.
/// </summary>
public sealed class FlyingIcon
{
    /// <summary>Seconds of the burst out of the source.</summary>
    public const float LaunchTime = 0.3f;

    private Vector2 m_source;
    private Vector2 m_scatter;
    private Vector2 m_target;
    private float m_delay;
    private float m_moveTime;
    private float m_launchScale;
    private float m_endScale;
    private float m_spin;
    private float m_time;

    public ResKind Kind { get; private set; }

    /// <summary>Card frame tier for soldier cards (1 to 3).</summary>
    public int CardType { get; set; }

    public bool Active { get; private set; }

    public Vector2 Position { get; private set; }

    public float Scale { get; private set; }

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation { get; private set; }

    /// <summary>Whether it has reached its counter.</summary>
    public bool Landed => Active && m_time >= FlightEnd;

    private float FlightEnd => m_delay + LaunchTime + m_moveTime;

    public void Launch(ResKind kind, Vector2 source, Vector2 scatter, Vector2 target, float delay, float moveTime,
        float launchScale, float endScale, float spin)
    {
        Kind = kind;
        m_source = source;
        m_scatter = scatter;
        m_target = target;
        m_delay = delay;
        m_moveTime = moveTime > 0f ? moveTime : 0f;
        m_launchScale = launchScale;
        m_endScale = endScale;
        m_spin = spin;
        m_time = 0f;
        Active = true;
        Apply();
    }

    /// <summary>Advances by a frame; true once the icon has landed (it then goes back to its pool).</summary>
    public bool Advance(float deltaTime)
    {
        if (!Active)
            return false;
        if (deltaTime > 0f)
            m_time += deltaTime;
        Apply();
        return m_time >= FlightEnd;
    }

    public void Reset()
    {
        Active = false;
        m_time = 0f;
    }

    private void Apply()
    {
        // The burst and the grow start together for every icon; only the flight waits its turn.
        float launch = Math.Clamp(m_time / LaunchTime, 0f, 1f);
        Vector2 scattered = m_source + m_scatter * Eases.Evaluate(Ease.OutCubic, launch);
        float scale = m_launchScale * launch;

        float flightStart = m_delay + LaunchTime;
        if (m_time > flightStart && m_moveTime > 0f)
        {
            float t = Math.Clamp((m_time - flightStart) / m_moveTime, 0f, 1f);
            float e = Eases.Evaluate(Ease.InBack, t);
            Position = Vector2.Lerp(m_source + m_scatter, m_target, e);
            Scale = m_launchScale + (m_endScale - m_launchScale) * t;
        }
        else if (m_time > flightStart)
        {
            Position = m_target;
            Scale = m_endScale;
        }
        else
        {
            Position = scattered;
            Scale = scale;
        }
        float spinTime = FlightEnd > 0f ? Math.Clamp(m_time / FlightEnd, 0f, 1f) : 1f;
        Rotation = m_spin * spinTime;
    }
}
