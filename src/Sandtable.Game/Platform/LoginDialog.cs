/*
 * Offers the outside-account logins and passes the player's choice on, without logging in itself.
 * Build creates the buttons through LoginButtons and wires each to its handler; the login handlers
 * all end in Login, which publishes a LoginThird message and closes the window. The outcome of the
 * login never comes back here.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Platform;

/// <summary>
/// Asks the player to log in: the main window opens it for PVP matching or the rank list while
/// no online account is signed in. Only the outside-account logins the SDK has are shown.
/// </summary>
public sealed class LoginDialog : UiWindow
{
    public const string Path = Ui.UiPaths.Login;

    /// <summary>
    /// Kept for Build, which hands it to LoginButtons; may be null.
    /// </summary>
    private readonly IThirdPartSDKService? m_thirdPartSDKService;
    /// <summary>
    /// Set by Build, so the four button properties below throw when read before it has run.
    /// </summary>
    private LoginButtons m_logins = null!;

    public LoginDialog(IThirdPartSDKService? thirdPartSDKService, UiCanvas? canvas = null) : base(canvas)
    {
        m_thirdPartSDKService = thirdPartSDKService;
    }

    public Button googleLogin => m_logins.googleLogin;
    public Button facebookLogin => m_logins.facebookLogin;
    public Button qqLogin => m_logins.qqLogin;
    public Button wxLogin => m_logins.wxLogin;

    public void OnFaceBook() => Login(LoginThirdType.Facebook);

    public void OnGoogle() => Login(LoginThirdType.Google);

    public void OnQQ() => Login(LoginThirdType.QQ);

    public void OnWX() => Login(LoginThirdType.WeiXin);

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 720f));
        var title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        title.SetKey("ui.login");
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 100f));
        var message = panel.Add(new Text("", "message") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        message.SetKey("login.why");
        message.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(760f, 110f));
        // The handlers are matched by position, so a swapped pair would start the wrong login. The
        // 320 follows the fixed offsets above, 50 for the title and 170 for the message; changing
        // one means checking the others.
        m_logins = new LoginButtons(panel, 320f, m_thirdPartSDKService, OnGoogle, OnFaceBook, OnQQ, OnWX);
        var close = panel.Add(new Button("", ButtonLook.Secondary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;
        // Comes last because it needs the finished panel and backdrop.
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
    }

    private void Login(LoginThirdType type)
    {
        // The message carries this window along with the login type, and is published before the
        // window closes.
        Messenger.Default.Publish(new LoginThird(type, this));
        Close();
    }
}
