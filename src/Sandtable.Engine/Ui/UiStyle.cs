namespace Sandtable.Engine.Ui;

/// <summary>Sizes shared by every screen, in canvas units of the 1080-wide reference.</summary>
public static class UiStyle
{
    public const float TitleSize = 68f;
    public const float HeadingSize = 52f;
    public const float BodySize = 42f;
    public const float SmallSize = 36f;

    public const float PanelRadius = 36f;
    public const float ButtonRadius = 30f;
    public const float ButtonHeight = 128f;
    public const float BarHeight = 44f;
    public const float Padding = 36f;
    public const float Spacing = 24f;

    /// <summary>How far the soft shadow under panels and buttons falls.</summary>
    public const float ShadowDrop = 10f;

    /// <summary>How much a pressed button shrinks.</summary>
    public const float PressedScale = 0.94f;

    /// <summary>Seconds a button takes to sink or rise.</summary>
    public const float PressSeconds = 0.06f;
}
