using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Platform;

/// <summary>
/// The outside-account app's small sign-in window: the player types the display name to sign in
/// with on the platform (WeChat or QQ) and confirms, or cancels. An empty name cannot be confirmed.
/// </summary>
public sealed class SignInWindow : UiWindow
{
    public const string Path = "UI/SignIn";
    public const int MaxNameLength = 16;

    private Text m_title = null!;
    private TextField m_name = null!;
    private Button m_confirm = null!;
    private bool m_answered;

    public SignInWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    /// <summary>The platform code ("WX" or "QQ"); set before the window is created.</summary>
    public string Platform { get; set; } = "WX";

    /// <summary>Raised once with the display name, or null when the player cancels.</summary>
    public event Action<string?>? Answered;

    public TextField NameField => m_name;

    public void OnConfirm()
    {
        string name = m_name.Value.Trim();
        if (name.Length == 0)
            return;
        Answer(name);
    }

    public void OnCancel() => Answer(null);

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 640f));
        m_title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        m_title.SetKey(Platform == "QQ" ? "login.qq" : "login.wx");
        m_title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 100f));
        var prompt = panel.Add(new Text("", "prompt") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        prompt.SetKey("login.displayName");
        prompt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(760f, 70f));
        m_name = panel.Add(new TextField("DisplayNameField") { MaxLength = MaxNameLength });
        m_name.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(720f, 110f));
        m_name.ValueChanged += _ => Refresh();
        m_name.Submitted += _ => OnConfirm();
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

    private void Refresh() => m_confirm.SetInteractable(m_name.Value.Trim().Length > 0);

    private void Answer(string? name)
    {
        if (m_answered)
            return;
        m_answered = true;
        Close();
        Answered?.Invoke(name);
    }
}
