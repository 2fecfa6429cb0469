using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Scene;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Render;

/// <summary>
/// Plays short sounds through small round-robin pools of voices, one pool per use. A pool never
/// grows: when every voice is busy the oldest sound is cut, which keeps a battle of hundreds of
/// archers from turning into a wall of noise.
/// </summary>
public sealed class SFXManager
{
    /// <summary>Pool kinds; the interface uses <see cref="Sound2D"/>.</summary>
    public enum Use
    {
        Player = 0,
        Enemies = 1,
        WorldSound = 2,
        Sound2D = 3,
    }

    /// <summary>What to play and how.</summary>
    public struct PlayData
    {
        public PlayData()
        {
        }

        public PlayData(string clip)
        {
            Clip = clip;
        }

        public string? Clip = null;
        public Vector3 Position = Vector3.Zero;
        public float PitchMin = 1f;
        public float PitchMax = 1f;
        public float Volume = 1f;
    }

    public const int UseCount = 4;

    /// <summary>Voices per kind unless the scene says otherwise.</summary>
    public static readonly int[] DefaultPoolAmount = [8, 8, 6, 4];

    public static SFXManager? Instance
    {
        get => SceneComponents.Current.sfx;
        private set => SceneComponents.Current.sfx = value;
    }

    private readonly IAudioBackend m_backend;
    private readonly int[] m_PoolAmount;
    private readonly Queue<SFXSource>[] m_Instances = new Queue<SFXSource>[UseCount];
    // Pitch variation is cosmetic: it must not draw from the battle's generator.
    private readonly Rng m_rng = new(0x5F3);
    private float m_volume = 1f;

    public SFXManager(IAudioBackend backend, int[]? poolAmount = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        m_backend = backend;
        m_PoolAmount = new int[UseCount];
        for (int i = 0; i < UseCount; i++)
            m_PoolAmount[i] = Math.Max(1, poolAmount != null && i < poolAmount.Length ? poolAmount[i] : DefaultPoolAmount[i]);
    }

    public string mergeUsedSound { get; set; } = SoundNames.MergeChime;
    public string selectUnitSound { get; set; } = SoundNames.SelectUnit;
    public string bingBornClip { get; set; } = SoundNames.BingBorn;
    public string pvpClip { get; set; } = SoundNames.Pvp;

    public static string? MergeUsedSound => Instance?.mergeUsedSound;
    public static string? BingBornClip => Instance?.bingBornClip;
    public static string? SelectUnitSound => Instance?.selectUnitSound;
    public static string? PvpClipSound => Instance?.pvpClip;

    /// <summary>The scene object the listener follows; null leaves the listener where it is.</summary>
    public Node? ListenerTarget { get; set; }

    /// <summary>Global sound volume applied to sounds started afterwards.</summary>
    public float volume => m_volume;

    public int PoolAmount(Use use) => m_PoolAmount[(int)use];

    /// <summary>Builds the voice pools and becomes the scene's manager.</summary>
    public void Start()
    {
        for (int kind = 0; kind < UseCount; kind++)
        {
            var queue = new Queue<SFXSource>(m_PoolAmount[kind]);
            for (int i = 0; i < m_PoolAmount[kind]; i++)
                queue.Enqueue(new SFXSource(m_backend, (Use)kind, m_backend.CreateVoice()));
            m_Instances[kind] = queue;
        }
        Instance = this;
    }

    public void Destroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Once a frame: the listener follows its target.</summary>
    public void Update()
    {
        if (ListenerTarget != null)
            m_backend.SetListener(ListenerTarget.Position);
    }

    public static void PlaySound(Use useType, PlayData data) => Instance?.Play(useType, data);

    public static SFXSource? GetSource(Use useType) => Instance?.NextSource(useType);

    public static void SetVolume(float volume) => Instance?.SetGlobalVolume(volume);

    /// <summary>
    /// A voice of its own, outside the round-robin pools, for a screen's long sound (a counting
    /// loop) that other sounds must not cut.
    /// </summary>
    public SFXSource CreateSource(Use useType) => new(m_backend, useType, m_backend.CreateVoice());

    /// <summary>Plays the clip on the kind's next voice; no clip or an unknown kind plays nothing.</summary>
    public void Play(Use useType, PlayData data)
    {
        if (string.IsNullOrEmpty(data.Clip))
            return;
        SFXSource? source = NextSource(useType);
        if (source == null)
            return;
        source.Play(data.Clip, data.Position, Pitch(data.PitchMin, data.PitchMax), Clamp01(data.Volume) * m_volume);
    }

    /// <summary>The voice at the head of the kind's queue, moved to its tail.</summary>
    public SFXSource? NextSource(Use useType)
    {
        int kind = (int)useType;
        if ((uint)kind >= UseCount || m_Instances[kind] == null)
            return null;
        Queue<SFXSource> queue = m_Instances[kind];
        SFXSource source = queue.Dequeue();
        queue.Enqueue(source);
        return source;
    }

    public void SetGlobalVolume(float value) => m_volume = Clamp01(value);

    private float Pitch(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
            return 1f;
        if (min > max)
            (min, max) = (max, min);
        // Equal bounds use the bound itself: no draw, and exactly normal pitch for 1 and 1.
        return min == max ? min : m_rng.Range(min, max);
    }

    /// <summary>Volumes outside 0..1 (or not a number) would clip or be refused by the device.</summary>
    internal static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
