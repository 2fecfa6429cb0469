using System.Numerics;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A vertical list cut to its own rectangle. Items added with <see cref="AddItem"/> are stacked
/// top to bottom at their own heights, stretched to the list's width. It scrolls by dragging
/// (also when the drag starts on a button in it) and by the wheel, always within its content;
/// a flick keeps gliding after release and slows to a stop.
/// </summary>
public class ScrollList : Widget
{
    /// <summary>Below this speed (canvas units a second) a glide stops.</summary>
    public const float MinGlideSpeed = 20f;

    private float m_offset;
    private bool m_dragging;
    private float m_dragStartY;
    private float m_dragStartOffset;
    private float m_sampledOffset;
    private float m_velocity;

    public ScrollList(string name = "") : base(name)
    {
        RaycastTarget = true;
        ClipChildren = true;
        Content = Add(new Widget("Content") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), Pivot = Vector2.Zero });
    }

    /// <summary>Parent of the items.</summary>
    public Widget Content { get; }

    public float Spacing { get; set; } = UiStyle.Spacing;

    public float Padding { get; set; } = UiStyle.Spacing;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Height of all active items with spacing and padding.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>The furthest the content can scroll (0 when it fits).</summary>
    public float MaxScroll => MathF.Max(0f, ContentHeight - LocalRect.Height);

    /// <summary>How far the content is scrolled up, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => m_offset;
        set => m_offset = Clamp(value);
    }

    public bool Dragging => m_dragging;

    /// <summary>
    /// Scrolls to a share of the way down: 0 the top, 1 the bottom. Content not laid out yet is
    /// scrolled at the next layout, once its height is known.
    /// </summary>
    public void ScrollTo(float fraction)
    {
        m_velocity = 0f;
        m_pendingFraction = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f;
    }

    private float? m_pendingFraction;

    /// <summary>Canvas units per second the content glides at after a flick.</summary>
    public float Velocity => m_velocity;

    /// <summary>How quickly a glide slows (per second, exponential).</summary>
    public float Deceleration { get; set; } = 6f;

    public T AddItem<T>(T item) where T : Widget => Content.Add(item);

    public void Clear()
    {
        for (int i = Content.Children.Count - 1; i >= 0; i--)
            Content.Remove(Content.Children[i]);
        m_offset = 0f;
        m_velocity = 0f;
    }

    protected internal override void Update(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        if (m_dragging)
        {
            // Smoothed speed of the finger, so a flick's last frames decide the glide.
            float speed = (m_offset - m_sampledOffset) / deltaTime;
            m_velocity = m_velocity * 0.4f + speed * 0.6f;
            m_sampledOffset = m_offset;
            return;
        }
        if (MathF.Abs(m_velocity) < MinGlideSpeed)
        {
            m_velocity = 0f;
            return;
        }
        float before = m_offset;
        ScrollOffset = m_offset + m_velocity * deltaTime;
        m_velocity *= MathF.Exp(-Deceleration * deltaTime);
        // Stop at an end, or once it has all but stopped.
        if (m_offset == before || MathF.Abs(m_velocity) < MinGlideSpeed)
            m_velocity = 0f;
    }

    protected override void OnLayout()
    {
        float y = Padding;
        int shown = 0;
        var items = Content.Children;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Active)
                continue;
            if (shown++ > 0)
                y += Spacing;
            item.AnchorMin = Vector2.Zero;
            item.AnchorMax = new Vector2(1f, 0f);
            item.Pivot = Vector2.Zero;
            item.Position = new Vector2(Padding, y);
            item.Size = new Vector2(-2 * Padding, item.Size.Y);
            y += MathF.Max(0f, item.Size.Y);
        }
        ContentHeight = y + Padding;
        if (m_pendingFraction is float fraction)
        {
            m_offset = fraction * MaxScroll;
            m_pendingFraction = null;
        }
        // Content may have shrunk since the offset was set.
        m_offset = Clamp(m_offset);
        Content.Position = new Vector2(0f, -m_offset);
        Content.Size = new Vector2(0f, ContentHeight);
    }

    protected internal override bool HandlesPointer => true;

    protected internal override bool TakesDrag => true;

    protected internal override void OnPointerDown(Vector2 canvas)
    {
        m_dragging = true;
        m_dragStartY = CanvasToLocal(canvas).Y;
        m_dragStartOffset = m_offset;
        m_sampledOffset = m_offset;
        m_velocity = 0f;
    }

    protected internal override void OnPointerMove(Vector2 canvas)
    {
        if (m_dragging)
            ScrollOffset = m_dragStartOffset - (CanvasToLocal(canvas).Y - m_dragStartY);
    }

    protected internal override void OnPointerUp(Vector2 canvas)
    {
        OnPointerMove(canvas);
        m_dragging = false;
    }

    protected internal override void OnPointerCancel()
    {
        m_dragging = false;
        m_velocity = 0f;
    }

    protected internal override bool OnWheel(float notches)
    {
        m_velocity = 0f;
        if (!float.IsFinite(notches))
            return true;
        ScrollOffset = m_offset - notches * WheelStep;
        return true;
    }

    private float Clamp(float offset) => float.IsFinite(offset) ? Math.Clamp(offset, 0f, MaxScroll) : 0f;
}
