using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Platform;

/// <summary>
/// The outside-account app's small sign-in window: the player types the display name to sign in
/// with on the platform (WeChat or QQ) and its secret, and confirms, or cancels. The first sign-in
/// with a name sets its secret; later ones, from any install, must give the same. An empty name
/// or a secret shorter than <see cref="MinSecretLength"/> cannot be confirmed. The window stays up
/// while the sign-in is under way: a refusal shows why in place of the hint, and the player may
/// try again; the app closes it once the name is signed in.
/// </summary>
public sealed class SignInWindow : UiWindow
{
    public const string Path = "UI/SignIn";
    public const int MaxNameLength = 16;
    public const int MinSecretLength = 8;
    public const int MaxSecretLength = 64;

    private Text m_title = null!;
    private TextField m_name = null!;
    private TextField m_secret = null!;
    private Button m_confirm = null!;
    private Text m_hint = null!;
    private bool m_busy;
    private bool m_closed;

    public SignInWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    /// <summary>The platform code ("WX" or "QQ"); set before the window is created.</summary>
    public string Platform { get; set; } = "WX";

    /// <summary>Raised with the name and secret at each confirmation.</summary>
    public event Action<SignInEntry>? Submitted;

    /// <summary>Raised once when the player cancels.</summary>
    public event Action? Cancelled;

    public TextField NameField => m_name;

    public TextField SecretField => m_secret;

    public bool CanConfirm => !m_busy && m_name.Value.Trim().Length > 0 && m_secret.Value.Length >= MinSecretLength;

    /// <summary>What the line under the secret says: the hint, or why the last try was refused.</summary>
    public Text Hint => m_hint;

    public void OnConfirm()
    {
        if (!CanConfirm || m_closed)
            return;
        m_busy = true;
        m_hint.SetKey("login.signingIn");
        m_hint.Color = Palette.InkSoft;
        Refresh();
        Submitted?.Invoke(new SignInEntry(m_name.Value.Trim(), m_secret.Value));
    }

    public void OnCancel()
    {
        if (m_closed)
            return;
        m_closed = true;
        Close();
        Cancelled?.Invoke();
    }

    /// <summary>The try was refused: shows why (a localisation key) and lets the player try again.</summary>
    public void ShowProblem(string key)
    {
        m_busy = false;
        m_hint.SetKey(key);
        m_hint.Color = Palette.Red;
        Refresh();
    }

    /// <summary>The name is signed in: the window goes.</summary>
    public void Finish()
    {
        if (m_closed)
            return;
        m_closed = true;
        Close();
    }

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 940f));
        m_title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        m_title.SetKey(Platform == "QQ" ? "login.qq" : "login.wx");
        m_title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 100f));
        var prompt = panel.Add(new Text("", "prompt") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        prompt.SetKey("login.displayName");
        prompt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(760f, 70f));
        m_name = panel.Add(new TextField("DisplayNameField") { MaxLength = MaxNameLength });
        m_name.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(720f, 110f));
        m_name.ValueChanged += _ => Refresh();
        m_name.Submitted += _ => Canvas?.Focus(m_secret);
        var secretPrompt = panel.Add(new Text("", "secretPrompt") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        secretPrompt.SetKey("login.secret");
        secretPrompt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(760f, 70f));
        m_secret = panel.Add(new TextField("SecretField") { MaxLength = MaxSecretLength, Masked = true });
        m_secret.Place(new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(720f, 110f));
        m_secret.ValueChanged += _ => Refresh();
        m_secret.Submitted += _ => OnConfirm();
        m_hint = panel.Add(new Text("", "secretHint") { FontSize = UiStyle.SmallSize * 0.85f, Color = Palette.InkSoft, Wrap = true });
        m_hint.SetKey("login.secretHint");
        m_hint.Place(new Vector2(0.5f, 0f), new Vector2(0f, 615f), new Vector2(720f, 110f));
        m_confirm = panel.Add(new Button("", ButtonLook.Confirm, "SignInButton"));
        m_confirm.Label.SetKey("login.signIn");
        m_confirm.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        m_confirm.Clicked += OnConfirm;
        var cancel = panel.Add(new Button("", ButtonLook.Secondary, "CancelButton") { ClosesWindow = true });
        cancel.Label.SetKey("ui.cancel");
        cancel.Place(new Vector2(0.5f, 1f), new Vector2(200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        cancel.Clicked += OnCancel;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
        Refresh();
    }

    protected override void OnShow(bool ignoreAnimation)
    {
        base.OnShow(ignoreAnimation);
        // The keyboard goes straight to the name, as a phone's sign-in page would have it.
        Canvas?.Focus(m_name);
    }

    private void Refresh() => m_confirm.SetInteractable(CanConfirm);
}
