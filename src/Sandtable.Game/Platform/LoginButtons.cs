/*
 * Builds four login buttons under a parent widget, switches each on or off from the SDK's answers
 * and lays out the active ones. The constructor's order matters: the buttons are made, then
 * collected in the row array, then given their Active flag, and Arrange reads both the array and
 * the flags. The SDK is asked only during construction, so code that changes a button's Active
 * later has to call Arrange again to close the gap.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Platform;

/// <summary>
/// The four outside-account login buttons both dialogs show, each visible only when the SDK says
/// that login exists; the visible ones are centred in a row so a hidden one leaves no hole.
/// </summary>
internal sealed class LoginButtons
{
    public const float Width = 400f;
    public const float Gap = 30f;

    private readonly Button[] m_row;
    private readonly float m_top;

    public LoginButtons(Widget parent, float top, IThirdPartSDKService? sdk, Action google, Action facebook, Action qq, Action wx)
    {
        m_top = top;
        wxLogin = Make(parent, "WXLoginButton", "login.wx", ButtonLook.Confirm, top, wx);
        qqLogin = Make(parent, "QQLoginButton", "login.qq", ButtonLook.Secondary, top, qq);
        googleLogin = Make(parent, "GoogleLoginButton", "login.google", ButtonLook.Secondary, top, google);
        facebookLogin = Make(parent, "FacebookLoginButton", "login.facebook", ButtonLook.Secondary, top, facebook);
        // The display order: shown buttons fill the rows from left to right in this sequence.
        m_row = [wxLogin, qqLogin, googleLogin, facebookLogin];
        // Comparing with true also hides the button when there is no SDK, because the conditional
        // call then gives null.
        googleLogin.Active = sdk?.HaveGoogleLogin() == true;
        facebookLogin.Active = sdk?.HaveFaceBookLogin() == true;
        qqLogin.Active = sdk?.HaveQQLogin() == true;
        wxLogin.Active = sdk?.HaveWXLogin() == true;
        Arrange();
    }

    public Button googleLogin { get; }
    public Button facebookLogin { get; }
    public Button qqLogin { get; }
    public Button wxLogin { get; }

    /// <summary>Centres the shown buttons, two to a row.</summary>
    public void Arrange()
    {
        var shown = new List<Button>(m_row.Length);
        foreach (var b in m_row)
        {
            if (b.Active)
                shown.Add(b);
        }
        float top = m_top;
        for (int i = 0; i < shown.Count; i++)
        {
            // i / 2 * 2 is the index of the row's first button, so this counts the buttons from
            // there on, at most two. With three shown, i = 2 gives min(2, 3 - 2) = 1 and the last
            // button is centred at x = 0.
            int inRow = Math.Min(2, shown.Count - i / 2 * 2);
            // A pair sits at -215 and 215, half of 400 + 30 to each side, which leaves the gap of
            // 30 between them.
            float x = inRow == 1 ? 0f : (i % 2 == 0 ? -1f : 1f) * (Width + Gap) / 2f;
            shown[i].Position = new Vector2(x, top + i / 2 * (UiStyle.ButtonHeight + Gap));
        }
    }

    private static Button Make(Widget parent, string name, string key, ButtonLook look, float top, Action click)
    {
        var button = parent.Add(new Button("", look, name));
        button.Label.SetKey(key);
        button.Label.FontSize = UiStyle.BodySize;
        button.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(Width, UiStyle.ButtonHeight));
        button.Clicked += click;
        return button;
    }
}
