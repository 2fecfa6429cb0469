/*
 * Holds a number between two bounds and lets a pointer set it. A press starts a drag, and press,
 * move and release turn the canvas position into a value that goes through the Value setter.
 * Changes to value or bounds end in SetValue, which clamps, rounds and stores.
 */
using System.Numerics;

namespace Sandtable.Engine.Ui;

/// <summary>A horizontal slider from <see cref="Min"/> to <see cref="Max"/>: press or drag along it to set the value.</summary>
public class Slider : Widget
{
    private float m_value;
    private float m_min;
    private float m_max = 1f;

    public Slider(string name = "") : base(name)
    {
        RaycastTarget = true;
        Size = new Vector2(600f, 72f);
    }

    public float Min
    {
        get => m_min;
        set
        {
            m_min = value;
            if (m_max < m_min)
                m_max = m_min;
            // Pulls the value into the new range without raising ValueChanged.
            SetValue(m_value, notify: false);
        }
    }

    public float Max
    {
        get => m_max;
        set
        {
            // Never goes below Min, so set Min first for a lower range: from 0..1, Max = -5 gives
            // 0, not -5.
            m_max = Math.Max(value, m_min);
            SetValue(m_value, notify: false);
        }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => m_value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a share of the range (0 when the range is empty).</summary>
    public float Normalized => m_max > m_min ? (m_value - m_min) / (m_max - m_min) : 0f;

    public UiColor FillColor { get; set; } = Palette.Gold;

    public UiColor TrackColor { get; set; } = new(40, 30, 20, 150);

    public UiColor HandleColor { get; set; } = Palette.White;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    public bool Dragging { get; private set; }

    protected internal override bool HandlesPointer => true;

    protected internal override void OnPointerDown(Vector2 canvas)
    {
        Dragging = true;
        SetFromPointer(canvas);
    }

    protected internal override void OnPointerMove(Vector2 canvas)
    {
        if (Dragging)
            SetFromPointer(canvas);
    }

    protected internal override void OnPointerUp(Vector2 canvas)
    {
        if (Dragging)
            SetFromPointer(canvas);
        Dragging = false;
    }

    /// <summary>
    /// Keeps the last dragged value; later moves are ignored until the next press.
    /// </summary>
    protected internal override void OnPointerCancel() => Dragging = false;

    private void SetFromPointer(Vector2 canvas)
    {
        var rect = CanvasRect;
        // The handle's centre travels between half a handle from each end.
        float inset = MathF.Min(rect.Height * 0.5f, rect.Width * 0.5f);
        float span = rect.Width - 2 * inset;
        // At 600 by 72 the inset is 36 and the span 528, so a pointer 300 from the left gives 0.5.
        // A bar no wider than tall has no span and gives Min.
        float t = span > 0 ? (canvas.X - rect.X - inset) / span : 0f;
        Value = m_min + Math.Clamp(t, 0f, 1f) * (m_max - m_min);
    }

    private void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value))
            value = m_min;
        value = Math.Clamp(value, m_min, m_max);
        if (WholeNumbers)
            value = MathF.Round(value);
        // An unchanged value raises no event, so holding the pointer still stays quiet.
        if (value == m_value)
            return;
        m_value = value;
        if (notify)
            ValueChanged?.Invoke(value);
    }
}
