/*
 * Draws one leaderboard row whose widgets are created once in the constructor and whose contents
 * Fill replaces, so RankWindow can reuse its rows for each load.
 */
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Results;

/// <summary>One row of the rank list: tier badge, name, score and (when the row has one) the position.</summary>
public sealed class RankItem : Image
{
    public const float Height = 130f;

    public RankItem(string name, bool withPosition, UiColor color) : base(name)
    {
        Shape = ImageShape.RoundedRect;
        Color = color;
        CornerRadius = 24f;
        LineWidth = 3f;
        LineColor = Palette.ParchmentEdge;
        // Only the height is fixed here; the width is left at zero for the owner, as RankWindow
        // does when it places the player's row 900 wide.
        Size = new Vector2(0f, Height);
        // Without a position the text is never created and rankNum stays null, while the other
        // columns keep their places.
        if (withPosition)
        {
            rankNum = Add(new Text("", "rankNum") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink });
            rankNum.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(110f, 90f));
        }
        rankIcon = Add(Image.ForIcon(UiIcon.Rank, 1, "rankIcon"));
        rankIcon.Place(new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(100f, 100f));
        rankName = Add(new Text("", "rankName") { FontSize = UiStyle.BodySize, Color = Palette.Ink, Align = TextAlign.Left });
        rankName.Place(new Vector2(0f, 0.5f), new Vector2(255f, 0f), new Vector2(440f, 80f));
        rankRank = Add(new Text("", "rankRank") { FontSize = UiStyle.BodySize, Color = Palette.Blue, Align = TextAlign.Right });
        rankRank.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(220f, 80f));
    }

    public Image rankIcon { get; }

    public Text rankName { get; }

    public Text rankRank { get; }

    /// <summary>The position text; the player's own row in the list has one, others may not.</summary>
    public Text? rankNum { get; }

    public void Fill(string name, long score, int position)
    {
        // Scores arrive as long, but the icon lookup and the text use int: -5 shows as 0 and
        // 3,000,000,000 as 2,147,483,647.
        int shown = (int)Math.Clamp(score, 0L, int.MaxValue);
        rankIcon.IconVariant = UIRefInstance.RankIconFor(shown);
        rankName.SetText(name);
        rankRank.SetText("{0:D}", shown);
        // Rows built without a position ignore the argument.
        rankNum?.SetText("{0:D}", position);
    }
}
