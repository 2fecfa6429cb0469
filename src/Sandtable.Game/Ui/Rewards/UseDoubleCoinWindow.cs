/*
 * Shows how many double-coin cards the player owns and announces the use of one. Build lays out
 * the dialog and hands OnUse and OnClose to its two buttons; OnUse publishes a
 * UseDoubleCoinMessage and closes, and changes no card count itself.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>The small window that spends one double-coin card.</summary>
public sealed class UseDoubleCoinWindow : UiWindow
{
    public const string Path = UiPaths.DoubleCoinUse;

    /// <summary>
    /// Null until Build has run, so box and OnUse need a built window.
    /// </summary>
    private Image m_box = null!;

    public UseDoubleCoinWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    /// <summary>The card picture the used card flies from.</summary>
    public Image box => m_box;

    public void OnUse()
    {
        // The centre is read while the window is still open and travels in the message, so a
        // receiver needs no access to the picture after Close.
        var at = m_box.CanvasRect.Center;
        Messenger.Default.Publish(new UseDoubleCoinMessage(new Vector3(at, 0f), this));
        Close();
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        var scene = SceneData.Current();
        // A missing player context or service is tolerated here: the window still builds and shows
        // 0 owned cards.
        var userData = Context.GetContext(Shell.Launcher.PlayerContextName)?.GetService<IUserDataService>();
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 860f));
        RewardWidgets.Title(panel, "box.doubleCoin");
        m_box = panel.Add(Image.ForIcon(UiIcon.CoinCard, 0, "box"));
        m_box.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(320f, 320f));
        var desc = panel.Add(new Text("", "desc") { FontSize = UiStyle.BodySize, Color = Palette.Ink });
        desc.SetKey("doubleCoin.desc", scene.doubleCoin.validLevel);
        desc.Place(new Vector2(0.5f, 0f), new Vector2(0f, 510f), new Vector2(780f, 70f));
        var owned = panel.Add(new Text("", "owned") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        // Read once during Build; the text does not follow later changes of the count.
        owned.SetKey("doubleCoin.owned", userData?.GetDoubleCoinCount() ?? 0);
        owned.Place(new Vector2(0.5f, 0f), new Vector2(0f, 590f), new Vector2(780f, 60f));
        RewardWidgets.ConfirmAndClose(panel, "DoubleCoinUseButton", "doubleCoin.use", OnUse, "DoubleCoinCloseButton", OnClose);
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
    }
}
