using System.Numerics;

namespace Sandtable.Engine.Ui;

/// <summary>A horizontal bar filled from the left to <see cref="Value"/> (0..1).</summary>
public class FillBar : Widget
{
    private float m_value;

    public FillBar(string name = "") : base(name)
    {
        Size = new Vector2(600f, UiStyle.BarHeight);
    }

    /// <summary>Fill share, kept within 0..1 (not a number counts as empty).</summary>
    public float Value
    {
        get => m_value;
        set => m_value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public UiColor FillColor { get; set; } = Palette.Gold;

    public UiColor BackColor { get; set; } = new(40, 30, 20, 150);

    public UiColor FrameColor { get; set; } = Palette.DeepBlue;

    /// <summary>Sets the fill from a count out of a total (a total of 0 or less is empty).</summary>
    public void SetProgress(double current, double total) =>
        Value = total > 0 ? (float)(current / total) : 0f;
}
