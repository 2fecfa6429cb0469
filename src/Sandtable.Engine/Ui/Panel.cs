namespace Sandtable.Engine.Ui;

/// <summary>A rounded parchment panel with a soft shadow; it takes pointers so nothing behind it is hit.</summary>
public class Panel : Image
{
    public Panel(string name = "") : base(name)
    {
        Shape = ImageShape.RoundedRect;
        Color = Palette.Parchment;
        CornerRadius = UiStyle.PanelRadius;
        LineWidth = 4f;
        LineColor = Palette.ParchmentEdge;
        Shadow = true;
        RaycastTarget = true;
    }

    /// <summary>A full-canvas dimmed backdrop that swallows pointers, for dialogs.</summary>
    public static Image Backdrop()
    {
        var backdrop = new Image("Backdrop") { Color = Palette.Backdrop, RaycastTarget = true, FullBleed = true };
        backdrop.Stretch();
        return backdrop;
    }
}
