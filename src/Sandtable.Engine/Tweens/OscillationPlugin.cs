using System.Numerics;

namespace Sandtable.Engine.Tweens;

/// <summary>
/// Punches and shakes: an offset that swings around the start value and dies away to exactly
/// zero at the end. A punch swings along its vector, forward then back (scaled by elasticity);
/// a shake jumps between pseudo-random directions drawn from a seed, so it stays a pure
/// function of time. Each swing is weaker than the one before it.
/// </summary>
internal sealed class OscillationPlugin : TweenPlugin
{
    private readonly Action m_capture;
    private readonly Action<Vector3> m_applyOffset;
    private readonly Vector3 m_strength;
    private readonly int m_swings;
    private readonly float m_elasticity;
    private readonly bool m_shake;
    private readonly uint m_seed;

    public OscillationPlugin(Action capture, Action<Vector3> applyOffset, Vector3 strength, float duration, int vibrato,
        float elasticity, bool shake, uint seed)
    {
        m_capture = capture;
        m_applyOffset = applyOffset;
        m_strength = strength;
        m_swings = Math.Max(shake ? 2 : 1, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        m_elasticity = Math.Clamp(elasticity, 0f, 1f);
        m_shake = shake;
        m_seed = seed;
    }

    public override void Capture() => m_capture();

    public override void Apply(float eased) => m_applyOffset(Offset(Math.Clamp(eased, 0f, 1f)));

    internal Vector3 Offset(float t)
    {
        if (t >= 1f)
            return Vector3.Zero;
        float x = t * m_swings;
        int k = Math.Min((int)x, m_swings - 1);
        float u = x - k;
        float strength = (float)(m_swings - k) / m_swings;
        if (!m_shake)
        {
            float wave = MathF.Sin(u * MathF.PI) * strength;
            if ((k & 1) == 1)
                wave *= -m_elasticity;
            return m_strength * wave;
        }
        // Shake: blend from this corner to the next; the first and the last corner are the start value.
        var from = Corner(k);
        var to = Corner(k + 1);
        float smooth = u * u * (3f - 2f * u);
        return Vector3.Lerp(from, to, smooth) * m_strength * strength;
    }

    private Vector3 Corner(int k)
    {
        if (k <= 0 || k >= m_swings)
            return Vector3.Zero;
        return new Vector3(Signed(k, 0), Signed(k, 1), Signed(k, 2));
    }

    private float Signed(int k, int axis)
    {
        uint h = m_seed ^ (uint)k * 0x9E3779B9u ^ (uint)axis * 0x85EBCA6Bu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
