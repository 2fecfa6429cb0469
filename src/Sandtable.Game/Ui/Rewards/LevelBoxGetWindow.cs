/*
 * Shows a dialog with a picture of the gold box just won and one button to collect it. Build lays
 * out the widgets and wires the button to OnClose, which publishes the picture's position and then
 * closes the window. LevelBoxGold subscribes to that message and starts the flight, so this window
 * changes no box count itself.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>Announces a gold box won at a milestone; closing it sends the box flying into the home counter.</summary>
public sealed class LevelBoxGetWindow : UiWindow
{
    public const string Path = UiPaths.LevelBoxGet;

    /// <summary>
    /// Set by Build, so goldBox and OnClose may be used only after the window is built.
    /// </summary>
    private Image m_goldBox = null!;

    public LevelBoxGetWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public Image goldBox => m_goldBox;

    public void OnClose()
    {
        // The centre is taken while the dialog still stands, before Close starts; LevelBoxGold
        // uses its X and Y as the flight's starting point.
        var at = m_goldBox.CanvasRect.Center;
        Messenger.Default.Publish(new AddLevelBoxGoldMessage(new Vector3(at, 0f), this));
        Close();
    }

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 900f));
        RewardWidgets.Title(panel, "box.get");
        var glow = panel.Add(new Image("goldBoxGlow") { Shape = ImageShape.Circle, Color = Palette.GoldLight.Fade(0.6f) });
        glow.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(460f, 460f));
        m_goldBox = panel.Add(Image.ForIcon(UiIcon.Box, 2, "goldBox"));
        m_goldBox.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(420f, 420f));
        var hint = panel.Add(new Text("", "hint") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        hint.SetKey("box.getHint");
        hint.Place(new Vector2(0.5f, 0f), new Vector2(0f, 630f), new Vector2(780f, 70f));
        var close = panel.Add(new Button("", ButtonLook.Confirm, "BoxGetButton"));
        close.Label.SetKey("box.collect");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(480f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
    }
}
