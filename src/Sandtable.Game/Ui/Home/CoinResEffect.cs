namespace Sandtable.Game.Ui.Home;

/// <summary>
/// The flip-book of a flying coin: it steps through its frames at <see cref="animSpeed"/> frames
/// a second and wraps. Our frames are the turns of a spinning coin, drawn as how large its face
/// looks from the front.
/// </summary>
public sealed class CoinResEffect
{
    private readonly float[] m_frames;
    private float m_interval;
    private float m_timer;
    private int m_index;

    /// <param name="frames">The frames as a share of the coin's full face (the sprite array).</param>
    public CoinResEffect(float[]? frames = null, float animSpeed = 10f)
    {
        m_frames = frames is { Length: > 0 } ? frames : [1f, 0.92f, 0.78f, 0.62f, 0.78f, 0.92f];
        this.animSpeed = animSpeed;
    }

    /// <summary>Frames per second.</summary>
    public float animSpeed
    {
        get => m_interval > 0f ? 1f / m_interval : 0f;
        set => m_interval = value > 0f && float.IsFinite(value) ? 1f / value : 0f;
    }

    public int FrameCount => m_frames.Length;

    public int Frame => m_index;

    /// <summary>The shown frame's share of the full face.</summary>
    public float Face => m_frames[m_index];

    public void Reset()
    {
        m_timer = 0f;
        m_index = 0;
    }

    public void Update(float deltaTime)
    {
        if (m_interval <= 0f || !(deltaTime > 0f))
            return;
        m_timer += deltaTime;
        // One frame per call at most, as the flip-book steps with the frames it is given.
        if (m_timer > m_interval)
        {
            m_timer -= m_interval;
            m_index = (m_index + 1) % m_frames.Length;
        }
    }
}
