using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;

namespace Sandtable.Game.Battle;

/// <summary>
/// The marker that pops up over a fallen soldier: a coin picture, for enemy kills with its reward
/// text, rising and fading out, then going back to its pool. It stays over the battlefield point
/// it was given while the camera moves. The interface draws it from these values.
/// </summary>
public sealed class KillCoin
{
    public const float DefaultBounceHeight = 100f;
    public const float FadeInTime = 0.25f;
    public const float RiseTime = 0.5f;
    public const float HoldTime = 0.15f;
    public const float FadeOutTime = 0.25f;

    private readonly Func<Vector3> m_getRoot;
    private readonly Action<Vector3> m_setRoot;
    private readonly Func<float> m_getImgAlpha;
    private readonly Action<float> m_setImgAlpha;
    private readonly Func<float> m_getTextAlpha;
    private readonly Action<float> m_setTextAlpha;
    private readonly Action m_finished;
    private Sequence? m_sequence;

    /// <param name="hasText">Whether the marker shows a reward text (the player's side shows the picture only).</param>
    public KillCoin(bool hasText, Node? node = null)
    {
        this.node = node ?? new Node("KillCoin");
        root = new Node("Root");
        this.node.AddChild(root);
        this.hasText = hasText;
        // Built once: playing a marker allocates no delegates.
        m_getRoot = () => root.Position;
        m_setRoot = v => root.Position = v;
        m_getImgAlpha = () => imgColor.W;
        m_setImgAlpha = a => imgColor = new Vector4(imgColor.X, imgColor.Y, imgColor.Z, a);
        m_getTextAlpha = () => textAlpha;
        m_setTextAlpha = a => textAlpha = a;
        m_finished = Finish;
    }

    /// <summary>The marker's object; its position is the screen point it stands at.</summary>
    public Node node { get; }

    /// <summary>The moving part, relative to the marker.</summary>
    public Node root { get; }

    /// <summary>The coin picture's colour and opacity.</summary>
    public Vector4 imgColor = Vector4.One;

    public bool hasText { get; }

    /// <summary>The reward text; empty when the marker has none.</summary>
    public string text { get; private set; } = "";

    public float textAlpha = 1f;

    /// <summary>The battlefield point the marker follows.</summary>
    public Vector3 worldPos { get; set; }

    /// <summary>The rise in interface units at scale 1.</summary>
    public float bounceHeight = DefaultBounceHeight;

    /// <summary>The pool the marker returns to when its animation ends.</summary>
    public ObjectPool<KillCoin>? pool { get; set; }

    public bool isPlaying => m_sequence is { IsActive: true };

    public void SetText(int coinNum)
    {
        if (hasText)
            text = "+" + coinNum.ToString("D", CultureInfo.InvariantCulture);
    }

    /// <summary>Fade in while rising out-back, hold, fade out, back to the pool.</summary>
    public void Play(float scale)
    {
        m_sequence?.Kill();
        root.Position = Vector3.Zero;
        textAlpha = 0f;
        imgColor = new Vector4(1f, 1f, 1f, 0f);
        Sequence sequence = node.Sequence();
        sequence.Append(node.Animate("imgAlpha", m_getImgAlpha, m_setImgAlpha, 1f, FadeInTime));
        if (hasText)
            sequence.Join(node.Animate("textAlpha", m_getTextAlpha, m_setTextAlpha, 1f, FadeInTime));
        sequence.Join(root.Animate("position", m_getRoot, m_setRoot, new Vector3(0f, bounceHeight * scale, 0f), RiseTime).SetEase(Ease.OutBack));
        sequence.AppendInterval(HoldTime);
        sequence.Append(node.Animate("imgAlpha", m_getImgAlpha, m_setImgAlpha, 0f, FadeOutTime));
        if (hasText)
            sequence.Join(node.Animate("textAlpha", m_getTextAlpha, m_setTextAlpha, 0f, FadeOutTime));
        sequence.AppendCallback(m_finished);
        m_sequence = sequence;
    }

    /// <summary>Moves the marker to the screen point of <see cref="worldPos"/>; called every frame.</summary>
    public void Follow(in Matrix4x4 viewProjection, Vector2 screenSize)
    {
        Vector4 clip = Vector4.Transform(new Vector4(worldPos, 1f), viewProjection);
        // Behind the camera: keep the last point rather than mirror it across the screen.
        if (clip.W <= 1e-6f)
            return;
        float x = (clip.X / clip.W + 1f) * 0.5f * screenSize.X;
        float y = (1f - clip.Y / clip.W) * 0.5f * screenSize.Y;
        node.Position = new Vector3(x, y, 0f);
    }

    private void Finish()
    {
        m_sequence = null;
        if (pool != null)
            pool.Release(this);
        else
            node.Active = false;
    }
}
