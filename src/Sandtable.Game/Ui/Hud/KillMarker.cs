using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Ui.Hud;

/// <summary>The widgets of one kill marker, copied from its <see cref="KillCoin"/> every frame.</summary>
public sealed class KillMarker
{
    public KillMarker(KillCoin coin, Widget layer)
    {
        this.coin = coin;
        widget = layer.Add(new Widget("KillMarker") { Active = false, BlocksRaycasts = false });
        widget.Place(Vector2.Zero, Vector2.Zero, new Vector2(220f, 90f));
        widget.Pivot = new Vector2(0.5f, 1f);
        // An enemy's marker carries its coin; a fallen soldier of ours only a red ring.
        image = widget.Add(coin.hasText
            ? Image.ForIcon(UiIcon.Coin, 0, "KillCoinImage")
            : new Image("KillCoinImage") { Shape = ImageShape.Ring, Color = Palette.Red, LineWidth = 10f });
        image.BlocksRaycasts = false;
        text = widget.Add(new Text("", "KillCoinText")
        {
            FontSize = UiStyle.BodySize, Color = Palette.GoldLight, Outline = true, Align = TextAlign.Left, BlocksRaycasts = false,
        });
        Arrange(coin.hasText);
    }

    /// <summary>The box of an enemy marker's "+n" label, in canvas units.</summary>
    public static readonly Vector2 LabelSize = new(136f, 70f);

    public KillCoin coin { get; }

    public Widget widget { get; }

    public Image image { get; }

    public Text text { get; }

    /// <summary>Copies the marker's place, rise and opacities onto its widgets.</summary>
    public void Apply()
    {
        widget.Active = coin.node.Active;
        Vector3 p = coin.node.Position;
        // The rise is upwards on the screen, against the canvas's downward y.
        widget.Position = new Vector2(p.X, p.Y - coin.root.Position.Y);
        image.Alpha = coin.imgColor.W;
        text.Alpha = coin.textAlpha;
    }

    private void Arrange(bool hasText)
    {
        if (hasText)
        {
            image.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(64f, 64f));
            text.Place(new Vector2(0f, 0.5f), new Vector2(82f, 0f), LabelSize);
        }
        else
        {
            image.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
            text.Active = false;
        }
    }
}
