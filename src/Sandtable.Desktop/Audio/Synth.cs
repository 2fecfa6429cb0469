namespace Sandtable.Desktop.Audio;

/// <summary>Small building blocks for synthesised sounds: oscillators, noise, envelopes and a low-pass filter.</summary>
internal static class Synth
{
    public const float Rate = Wav.SampleRate;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    public static float Square(float phase) => Frac(phase) < 0.5f ? 1f : -1f;

    public static float Saw(float phase) => Frac(phase) * 2f - 1f;

    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(Frac(phase) - 0.5f);

    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Frequency of a note given as semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Exponential decay from 1 that falls to about 1/1000 after <paramref name="decay"/> seconds, with a short attack.</summary>
    public static float Decay(float t, float decay, float attack = 0.004f)
    {
        if (t < 0f)
            return 0f;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        return a * MathF.Exp(-6.9f * t / decay);
    }

    /// <summary>A deterministic white-noise source so every start-up makes the same sounds.</summary>
    public sealed class Noise(uint seed)
    {
        private uint m_state = seed == 0 ? 1u : seed;

        public float Next()
        {
            m_state ^= m_state << 13;
            m_state ^= m_state >> 17;
            m_state ^= m_state << 5;
            return (m_state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>One-pole low-pass filter; the cut-off can change per sample.</summary>
    public struct LowPass
    {
        private float m_y;

        public float Step(float x, float cutoffHz)
        {
            float a = 1f - MathF.Exp(-MathF.Tau * MathF.Max(10f, cutoffHz) / Rate);
            m_y += a * (x - m_y);
            return m_y;
        }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/> (no clipping, no silence surprise).</summary>
    public static float[] Normalise(float[] samples, float peak = 0.8f)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++)
            max = MathF.Max(max, MathF.Abs(samples[i]));
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++)
                samples[i] *= k;
        }
        return samples;
    }

    /// <summary>Short fades at both ends so a clip starts and stops without a click.</summary>
    public static float[] Edges(float[] samples, float seconds = 0.004f)
    {
        int n = Math.Min(samples.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            samples[i] *= k;
            samples[samples.Length - 1 - i] *= k;
        }
        return samples;
    }
}
