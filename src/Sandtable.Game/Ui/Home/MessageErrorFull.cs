using System.Numerics;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Home;

/// <summary>The "field is full" pop-up: grows in, stays a second, shrinks away; a new request restarts it.</summary>
public sealed class MessageErrorFull
{
    private Sequence? m_sequence;

    public MessageErrorFull(Widget parent)
    {
        messageErrorFull = parent.Add(new Panel("MessageErrorFull") { Color = Palette.Red, LineColor = Palette.GoldLight, RaycastTarget = false });
        // Over the player's own grid, below the path the floating soldier tips take, so a last recruit's tip and this never overlap.
        messageErrorFull.Place(new Vector2(0.5f, 0.585f), Vector2.Zero, new Vector2(760f, 150f));
        var text = messageErrorFull.Add(new Text("", "Message") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
        text.SetKey("ui.gridFull");
        text.Stretch(20f);
        messageErrorFull.Active = false;
        instance = this;
    }

    public static MessageErrorFull? instance
    {
        get => SceneComponents.Current.errorFull;
        private set => SceneComponents.Current.errorFull = value;
    }

    public Widget messageErrorFull { get; }

    public string? errorAudio { get; set; } = SoundNames.FieldFull;

    public bool Playing => m_sequence?.IsActive == true;

    // Whatever screen asked (the army screen, the spin window), the pop-up stands over it: it moves to
    // the top of the interface tree, whose screens all span the whole canvas as its first home does.
    private static void RaiseAboveScreens(Widget popup)
    {
        Widget top = popup;
        while (top.Parent?.Parent != null)
            top = top.Parent;
        if (top.Parent is { } root && popup.Parent != root)
        {
            popup.RemoveFromParent();
            root.Add(popup);
        }
        popup.BringToFront();
    }

    public void NewTips()
    {
        var popup = messageErrorFull;
        RaiseAboveScreens(popup);
        popup.Active = true;
        popup.Scale = Vector2.Zero;
        if (!string.IsNullOrEmpty(errorAudio))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(errorAudio));
        if (m_sequence?.IsActive == true)
        {
            m_sequence.Restart();
            return;
        }
        m_sequence = popup.Sequence()
            .Append(popup.ScaleTo(Vector2.One, 0.25f).SetEase(Ease.OutBack))
            .AppendInterval(1f)
            .Append(popup.ScaleTo(Vector2.Zero, 0.25f).SetEase(Ease.InBack))
            .AppendCallback(() =>
            {
                m_sequence = null;
                popup.Active = false;
            });
    }
}
