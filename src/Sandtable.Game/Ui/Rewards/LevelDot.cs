/*
 * Builds a circle with a number label over it, blank until SetLevel is called. LevelProgress owns
 * the dots and calls SetLevel on each redraw; the colours are read back from that strip at the
 * call, so its dots share the three colours it parsed.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>One level of the strip: a dot with its number, coloured and sized by passed, current or coming.</summary>
public sealed class LevelDot : Widget
{
    public const float Side = 74f;

    public LevelDot(LevelProgress levelProgress, string name) : base(name)
    {
        this.levelProgress = levelProgress;
        img = Add(new Image("img") { Shape = ImageShape.Circle, LineWidth = 5f, LineColor = Palette.DeepBlue });
        img.Stretch();
        text = Add(new Text("", "text") { FontSize = UiStyle.SmallSize, Color = Palette.DeepBlue });
        text.Stretch(6f);
        Size = new Vector2(Side, Side);
    }

    public Image img { get; }

    public Text text { get; }

    public LevelProgress levelProgress { get; }

    public void SetLevel(int level, int currLevel)
    {
        text.SetText("{0:D}", level);
        // With the player at level 12, dot 11 is passed, 12 is current and 13 is coming.
        if (level < currLevel)
        {
            img.Color = levelProgress.LeftColor;
            Scale = new Vector2(0.9f);
        }
        else if (level == currLevel)
        {
            img.Color = levelProgress.CurrColor;
            Scale = Vector2.One;
        }
        else
        {
            img.Color = levelProgress.RightColor;
            Scale = new Vector2(0.8f);
        }
    }
}
