namespace Sandtable.Engine;

/// <summary>
/// A small seeded generator (xoshiro128**). Battles are reproducible from a seed, so the
/// simulation never touches System.Random.
/// </summary>
public sealed class Rng
{
    /// <summary>The current world's shared generator (<see cref="SceneWorld.Random"/>), seeded at boot.</summary>
    public static Rng Shared => SceneWorld.Current.Random;

    private uint m_s0, m_s1, m_s2, m_s3;

    public Rng(int seed) => Seed(seed);

    public static void InitShared(int seed) => SceneWorld.Current.Random = new Rng(seed);

    public void Seed(int seed)
    {
        // SplitMix32 spreads one seed over the four words of state.
        uint x = (uint)seed;
        m_s0 = SplitMix(ref x);
        m_s1 = SplitMix(ref x);
        m_s2 = SplitMix(ref x);
        m_s3 = SplitMix(ref x);
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(m_s1 * 5, 7) * 9;
        uint t = m_s1 << 9;
        m_s2 ^= m_s0;
        m_s3 ^= m_s1;
        m_s1 ^= m_s2;
        m_s0 ^= m_s3;
        m_s2 ^= t;
        m_s3 = RotateLeft(m_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>An integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)((ulong)NextUInt() * span >> 32);
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
