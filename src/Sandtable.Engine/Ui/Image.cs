namespace Sandtable.Engine.Ui;

/// <summary>A drawn shape or icon, tinted by <see cref="Color"/>.</summary>
public class Image : Widget
{
    public Image(string name = "") : base(name)
    {
    }

    public ImageShape Shape { get; set; } = ImageShape.Rect;

    public UiColor Color { get; set; } = UiColor.White;

    public float CornerRadius { get; set; }

    /// <summary>Width of a ring, or of the outline drawn round other shapes (0 for none).</summary>
    public float LineWidth { get; set; }

    public UiColor LineColor { get; set; } = Palette.ParchmentEdge;

    /// <summary>A soft shadow under the shape.</summary>
    public bool Shadow { get; set; }

    public UiIcon Icon { get; set; }

    public int IconVariant { get; set; }

    /// <summary>Turn of an icon about its centre in degrees, clockwise on screen (shapes are drawn upright).</summary>
    public float Rotation { get; set; }

    /// <summary>An icon image fitted into the rectangle, keeping its square shape.</summary>
    public static Image ForIcon(UiIcon icon, int variant = 0, string name = "") =>
        new(name) { Shape = ImageShape.Icon, Icon = icon, IconVariant = variant };
}
