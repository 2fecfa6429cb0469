using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Hud;

/// <summary>A soldier card's face: one of three frames, by the soldier's tier.</summary>
public sealed class SoldierCard : Widget
{
    public SoldierCard(string name = "SoldierCard") : base(name)
    {
        card1 = AddFrame("card1", Palette.ParchmentEdge, Palette.Parchment);
        card2 = AddFrame("card2", Palette.Blue, Palette.BlueLight);
        card3 = AddFrame("card3", Palette.GoldDark, Palette.GoldLight);
        SetCardType(1);
    }

    public Image card1 { get; }

    public Image card2 { get; }

    public Image card3 { get; }

    /// <summary>1, 2 or 3 shows exactly that frame; any other value changes nothing.</summary>
    public void SetCardType(int index)
    {
        if (index is < 1 or > 3)
            return;
        card1.Active = index == 1;
        card2.Active = index == 2;
        card3.Active = index == 3;
    }

    private Image AddFrame(string name, UiColor edge, UiColor face)
    {
        var frame = Add(new Image(name)
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 22f, Color = face, LineWidth = 8f, LineColor = edge, Shadow = true,
        });
        frame.Stretch();
        return frame;
    }
}
