/*
 * Builds the settings panel and passes the player's choices on to the services that hold them.
 * Build creates the widgets and attaches their handlers, and InitSettings then loads the stored
 * volumes and opens the gate, m_haveInit, that the volume and language handlers check before they
 * write to the user data service. The online row appears only when an OnlineEndpoint service is
 * registered, and the window rows only when DisplaySettings has an instance. Those window rows
 * write straight to DisplaySettings and do not look at the gate. A login button publishes a
 * LoginThird message and closes the dialog, leaving the sign-in itself to whoever receives the
 * message.
 */
using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Platform;

/// <summary>
/// Settings: sound and music volume, the five languages, the build version, the bound account's
/// name and the outside-account login buttons. The main window shows it and then calls
/// <see cref="InitSettings"/>; until then the sliders' change handlers do nothing, so opening the
/// dialog saves nothing.
/// </summary>
public sealed class SettingDialog : UiWindow
{
    public const string Path = Ui.UiPaths.Setting;
    public const string VersionFormat = "Version: {0}";

    /// <summary>
    /// Source of the stored volumes and account data, and the target of volume and language
    /// changes; the constructor refuses null.
    /// </summary>
    private readonly IUserDataService m_userDataService;
    /// <summary>
    /// May be null; the group line is then hidden, and LoginButtons receives the null as it is.
    /// </summary>
    private readonly IThirdPartSDKService? m_thirdPartSDKService;
    /// <summary>
    /// False from the start of Build until InitSettings has filled both sliders. While it is false,
    /// volume and language changes are dropped instead of saved.
    /// </summary>
    private bool m_haveInit;
    /// <summary>
    /// Created in Build, so the four login button properties that read through it throw if they are
    /// used earlier.
    /// </summary>
    private LoginButtons m_logins = null!;

    public SettingDialog(IUserDataService userDataService, IThirdPartSDKService? thirdPartSDKService, UiCanvas? canvas = null)
        : base(canvas)
    {
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_thirdPartSDKService = thirdPartSDKService;
    }

    /// <summary>
    /// This and the other widget properties are assigned while Build runs and hold null before
    /// that, despite their non-nullable types.
    /// </summary>
    public Text userName { get; private set; } = null!;
    public Text sfxVolume { get; private set; } = null!;
    public Text musicVolume { get; private set; } = null!;
    public Text versionText { get; private set; } = null!;
    public Slider sfxSlider { get; private set; } = null!;
    public Slider musicSlider { get; private set; } = null!;
    public Button googleLogin => m_logins.googleLogin;
    public Button facebookLogin => m_logins.facebookLogin;
    public Button qqLogin => m_logins.qqLogin;
    public Button wxLogin => m_logins.wxLogin;
    public Text qqQun { get; private set; } = null!;

    /// <summary>"Logged in as NAME" while an account is bound.</summary>
    public Text loggedIn { get; private set; } = null!;

    /// <summary>The volume as the dialog shows it: a share of 0 to 1 as a whole percentage, rounded up.</summary>
    public static int Percent(float value)
    {
        // Rounded to a thousandth first, so a float just above a whole percentage (0.3f is 0.3000000119) does not show one more.
        double percent = Math.Round(value * 100.0, 3);
        // Rounding up keeps a quiet but audible setting from reading as zero: 0.004f becomes 0.4
        // and shows 1, and 0.301f becomes 30.1 and shows 31.
        return (int)Math.Ceiling(percent);
    }

    /// <summary>
    /// Needs Build to have run, because it writes to the sliders, the texts and the login buttons
    /// created there.
    /// </summary>
    public void InitSettings()
    {
        var data = m_userDataService.GetUserData();
        // Assigning the slider may raise ValueChanged, but on the first call after Build the gate
        // is still closed, so the loaded value is not written back. The handler skips the text for
        // the same reason, which is why the percentage is set directly on the next line, from the
        // value the slider now holds.
        sfxSlider.Value = data.sfxVolume;
        ShowPercent(sfxVolume, sfxSlider.Value);
        musicSlider.Value = data.musicVolume;
        ShowPercent(musicVolume, musicSlider.Value);
        // Set only after both sliders are loaded; any earlier, loading the music volume could
        // count as a change by the player.
        m_haveInit = true;
        if (data.bindAccount)
        {
            // A bound account has no more use for the QQ and WeChat logins, so both are hidden
            // before Arrange is called on the group. The Google and Facebook buttons are not
            // touched here.
            qqLogin.Active = false;
            wxLogin.Active = false;
            m_logins.Arrange();
            // Build already filled this text, but the account data has been read again since, so
            // the newer name is shown. A missing name becomes empty text.
            userName.SetText(data.userName ?? "");
        }
    }

    /// <summary>
    /// Runs for each slider change, so a drag can store many intermediate values, not just the last
    /// one.
    /// </summary>
    public void OnSFXChanged(float value)
    {
        if (!m_haveInit)
            return;
        ShowPercent(sfxVolume, value);
        m_userDataService.SetSfxVolume(value);
    }

    public void OnMusicChanged(float value)
    {
        if (!m_haveInit)
            return;
        ShowPercent(musicVolume, value);
        m_userDataService.SetMusicVolume(value);
    }

    /// <summary>
    /// The language handlers differ only in the string handed to the user data service. These
    /// strings are data, not display text, so renaming one changes what the service receives.
    /// </summary>
    public void OnChinese() => SetLanguage("Chinese");

    public void OnChineseT() => SetLanguage("ChineseTraditional");

    public void OnEnglish() => SetLanguage("English");

    public void OnJapanese() => SetLanguage("Japanese");

    public void OnKorean() => SetLanguage("Korean");

    /// <summary>
    /// The login handlers are not gated by m_haveInit; they work as soon as the buttons exist.
    /// </summary>
    public void OnFacebook() => Login(LoginThirdType.Facebook);

    public void OnGoogle() => Login(LoginThirdType.Google);

    public void OnQQ() => Login(LoginThirdType.QQ);

    public void OnWX() => Login(LoginThirdType.WeiXin);

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        // Closes the gate again in case the content is rebuilt, so the new sliders save nothing
        // until InitSettings has filled them.
        m_haveInit = false;
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        // The extra height makes room for the window rows: they start at 1345 and their last line
        // ends at 1345 + 325 + 46 = 1716, beyond the 1500 of the shorter panel. The test must
        // match the one that adds WindowRow below.
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, DisplaySettings.instance != null ? 1830f : 1500f));
        var title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        title.SetKey("ui.settings");
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(800f, 100f));
        var close = panel.Add(new Button("×", ButtonLook.Danger, "CloseButton") { CornerRadius = 40f, ClosesWindow = true });
        close.Place(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(96f, 96f));
        close.Label.FontSize = UiStyle.TitleSize;
        close.Clicked += OnClose;

        (sfxSlider, sfxVolume) = VolumeRow(panel, "ui.sound", "SfxSlider", "SfxVolume", 170f);
        // Attached before the slider has its stored value; the m_haveInit check in the handler
        // makes this order harmless.
        sfxSlider.ValueChanged += OnSFXChanged;
        (musicSlider, musicVolume) = VolumeRow(panel, "ui.music", "MusicSlider", "MusicVolume", 320f);
        musicSlider.ValueChanged += OnMusicChanged;

        var language = panel.Add(new Text("", "languageLabel") { Color = Palette.InkSoft, FontSize = UiStyle.SmallSize });
        language.SetKey("ui.language");
        language.Place(new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(800f, 60f));
        (string Name, string Key, Action Click)[] languages =
        [
            ("ChineseButton", "language.chinese", OnChinese),
            ("ChineseTButton", "language.chineseTraditional", OnChineseT),
            ("EnglishButton", "language.english", OnEnglish),
            ("JapaneseButton", "language.japanese", OnJapanese),
            ("KoreanButton", "language.korean", OnKorean),
        ];
        // Lays the buttons out three to a row, with the remainder centred in the second row. The
        // arithmetic fits four to six entries; a seventh would need a third row, which inRow does
        // not allow for.
        for (int i = 0; i < languages.Length; i++)
        {
            int row = i / 3;
            int inRow = row == 0 ? 3 : languages.Length - 3;
            int column = i - row * 3;
            // Centres the row around x = 0 in steps of 270. Three buttons land at -270, 0 and 270;
            // the two in the second row have (inRow - 1) / 2 = 0.5 and land at -135 and 135.
            float x = (column - (inRow - 1) / 2f) * 270f;
            var button = panel.Add(new Button("", ButtonLook.Secondary, languages[i].Name));
            button.Label.SetKey(languages[i].Key);
            button.Label.FontSize = UiStyle.SmallSize;
            button.Place(new Vector2(0.5f, 0f), new Vector2(x, 550f + row * 130f), new Vector2(250f, 110f));
            button.Clicked += languages[i].Click;
        }

        var account = panel.Add(new Text("", "accountLabel") { Color = Palette.InkSoft, FontSize = UiStyle.SmallSize });
        account.SetKey("ui.userName");
        account.Place(new Vector2(0.5f, 0f), new Vector2(0f, 830f), new Vector2(800f, 60f));
        userName = panel.Add(new Text("", "UserName") { Color = Palette.Ink });
        userName.Place(new Vector2(0.5f, 0f), new Vector2(0f, 890f), new Vector2(800f, 70f));
        // This read only serves the first display; InitSettings fetches the data again for the
        // sliders and the bound name.
        var data = m_userDataService.GetUserData();
        userName.SetText(data.bindAccount ? data.userName ?? "" : "");
        // The account's own name is an id; the name the player signed in with says who they are.
        loggedIn = panel.Add(new Text("", "LoggedInText") { Color = Palette.InkSoft, FontSize = UiStyle.SmallSize, Active = data.bindAccount });
        // The text is filled even while the line is inactive. The sign-in name comes first, and
        // the account's own name stands in when that is null.
        loggedIn.SetText(OutsideLogin.LoggedInText(data.cnLoginName ?? data.name));
        loggedIn.Place(new Vector2(0.5f, 0f), new Vector2(0f, 955f), new Vector2(800f, 50f));

        // The button group gets its handlers here, and the login properties of this dialog become
        // usable from this point on.
        m_logins = new LoginButtons(panel, 990f, m_thirdPartSDKService, OnGoogle, OnFacebook, OnQQ, OnWX);
        qqQun = panel.Add(new Text("", "QQQun") { Color = Palette.InkSoft, FontSize = UiStyle.SmallSize });
        string group = Config.SceneData.Current().community.playerGroup;
        qqQun.SetKey("settings.qqQun", group);
        qqQun.Place(new Vector2(0.5f, 0f), new Vector2(0f, 1280f), new Vector2(800f, 60f));
        // Shown with the outside login, and only when there is a group to name.
        qqQun.Active = m_thirdPartSDKService?.HaveWXLogin() == true && group.Length > 0;

        if (Context.GetApplicationContext().GetService<OnlineEndpoint>() is { } endpoint)
            OnlineRow(panel, endpoint, 1150f);

        // Same condition as the panel height above; with no display settings, the row's buttons
        // stay null.
        if (DisplaySettings.instance is { } display)
            WindowRow(panel, display, 1345f);

        versionText = panel.Add(new Text("", "VersionText") { Color = Palette.InkSoft, FontSize = UiStyle.SmallSize });
        versionText.SetText(string.Format(CultureInfo.InvariantCulture, VersionFormat, BuildVersion.versionString));
        versionText.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 60f));
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
    }

    /// <summary>Which server the game talks to, and a button to choose another for the next start.</summary>
    private void OnlineRow(Widget panel, OnlineEndpoint endpoint, float top)
    {
        serverText = panel.Add(new Text("", "ServerText") { Color = Palette.Ink, FontSize = UiStyle.SmallSize, Align = TextAlign.Left, ShrinkToFit = true });
        // The text is set once and is not refreshed after the player picks another server, because
        // that choice applies from the next start while this line names the one in use now.
        switch (endpoint.kind)
        {
            case OnlineEndpoint.Kind.Remote:
                serverText.SetKey("settings.server.remote", endpoint.server?.AbsoluteUri ?? "");
                break;
            case OnlineEndpoint.Kind.Embedded:
                serverText.SetKey("settings.server.embedded");
                break;
            default:
                serverText.SetKey("settings.server.offline");
                break;
        }
        serverText.Place(new Vector2(0f, 0f), new Vector2(70f, top + 20f), new Vector2(540f, 70f));
        var change = panel.Add(new Button("", ButtonLook.Secondary, "ServerChangeButton"));
        change.Label.SetKey("settings.server.change");
        change.Label.FontSize = UiStyle.SmallSize;
        change.Place(new Vector2(1f, 0f), new Vector2(-70f, top), new Vector2(220f, 100f));
        change.Clicked += () => OpenServerWindow(endpoint);
    }

    /// <summary>The Online row's server line; null when the game has no online settings.</summary>
    public Text? serverText { get; private set; }

    /// <summary>
    /// Puts the address window in the same named container as the sign-in window. Create comes
    /// before Show because showing it focuses the address field, which the window's Build has to
    /// make first.
    /// </summary>
    private void OpenServerWindow(OnlineEndpoint endpoint)
    {
        // The lambda makes a fresh client for each valid address the player submits, and the
        // window pings through it before keeping the address.
        var window = new ServerAddressWindow(endpoint, address => new HttpOnlineClient(address), Canvas);
        WindowContainer.Create(SignInApp.ContainerName).Add(window);
        window.Create(false);
        window.Show(false);
    }

    /// <summary>
    /// The window's settings: frame rate, anti-aliasing and the frame-time badge, each a button that
    /// steps through its choices, and under them the interface scale, which says so when the window
    /// has room only for a smaller one.
    /// </summary>
    private void WindowRow(Widget panel, DisplaySettings display, float top)
    {
        var label = panel.Add(new Text("", "windowLabel") { Color = Palette.InkSoft, FontSize = UiStyle.SmallSize });
        label.SetKey("settings.window");
        label.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(800f, 60f));
        // The three choice buttons are 260 wide and sit 275 apart, which leaves a gap of 15
        // between them.
        frameRateButton = ChoiceButton(panel, "FrameRateButton", "settings.frameRate", -275f, top + 60f,
            () => display.frameRate = DisplaySettings.Next(display.frameRate), () => FrameRateKey(display.frameRate));
        antiAliasingButton = ChoiceButton(panel, "AntiAliasingButton", "settings.antiAliasing", 0f, top + 60f,
            () => display.antiAliasing = DisplaySettings.Next(display.antiAliasing), () => AntiAliasingKey(display.antiAliasing));
        frameTimeButton = ChoiceButton(panel, "FrameTimeButton", "settings.frameTime", 275f, top + 60f,
            () => display.showFrameTime = !display.showFrameTime, () => display.showFrameTime ? "settings.on" : "settings.off");
        interfaceScaleButton = panel.Add(new Button("", ButtonLook.Secondary, "InterfaceScaleButton"));
        interfaceScaleButton.Place(new Vector2(0.5f, 0f), new Vector2(0f, top + 205f), new Vector2(810f, 100f));
        // The button's single label is replaced by two texts, a title on the left and the value on
        // the right, so it is switched off to avoid drawing under them.
        interfaceScaleButton.Label.Active = false;
        var scaleTitle = interfaceScaleButton.Add(new Text("", "InterfaceScaleTitle") { FontSize = UiStyle.SmallSize * 0.8f, Color = Palette.White, Outline = true, Align = TextAlign.Left });
        scaleTitle.SetKey("settings.interfaceScale");
        scaleTitle.Place(new Vector2(0f, 0.5f), new Vector2(30f, -4f), new Vector2(250f, 60f));
        var scaleValue = interfaceScaleButton.Add(new Text("", "InterfaceScaleButtonValue") { FontSize = UiStyle.SmallSize, Color = Palette.White, Outline = true, ShrinkToFit = true });
        scaleValue.Place(new Vector2(1f, 0.5f), new Vector2(-30f, -4f), new Vector2(480f, 60f));
        (int Chosen, int Fits) shown = (-1, -1);
        // Compares the chosen scale with what the canvas can fit, both in whole percent. With 150
        // chosen and a fitted scale of 1.25, fits is 125 and the text names both numbers; when
        // fits is not smaller, only the chosen one is shown.
        void ShowScale()
        {
            int chosen = display.interfaceScale;
            // Rounded before the cast, since a cast alone cuts off the fraction and a product just
            // under a whole number would come out one too low and look like a poorer fit. Without
            // a canvas, the choice counts as fitting.
            int fits = Canvas != null ? (int)MathF.Round(Canvas.FittedUserScale * 100f) : chosen;
            // The ticker calls this again and again, so the text is only set when one of the
            // numbers has changed. The starting pair (-1, -1) stands for nothing shown yet and
            // lets the first call through.
            if ((chosen, fits) == shown)
                return;
            shown = (chosen, fits);
            if (fits < chosen)
                scaleValue.SetKey("settings.interfaceScale.fits", chosen, fits);
            else
                scaleValue.SetKey("settings.interfaceScale.value", chosen);
        }
        interfaceScaleButton.Clicked += () =>
        {
            display.interfaceScale = DisplaySettings.NextInterfaceScale(display.interfaceScale);
            ShowScale();
        };
        // The window may be resized while the dialog is up, and with it what fits.
        interfaceScaleButton.Add(new Ui.Hud.FrameTicker(_ => ShowScale()));
        ShowScale();
        var restart = panel.Add(new Text("", "restartHint") { Color = Palette.InkSoft, FontSize = UiStyle.SmallSize * 0.8f });
        restart.SetKey("settings.restart");
        restart.Place(new Vector2(0.5f, 0f), new Vector2(0f, top + 325f), new Vector2(840f, 46f));
    }

    /// <summary>
    /// Null unless WindowRow ran, as are the three choice buttons below.
    /// </summary>
    public Button? interfaceScaleButton { get; private set; }

    public Button? frameRateButton { get; private set; }
    public Button? antiAliasingButton { get; private set; }
    public Button? frameTimeButton { get; private set; }

    /// <summary>
    /// Gives the text key for the value line of the frame rate button. Any rate without its own arm
    /// reads as the display's own rate, so a new enum member needs an arm here to be named
    /// correctly.
    /// </summary>
    public static string FrameRateKey(DisplaySettings.FrameRate rate) => rate switch
    {
        DisplaySettings.FrameRate._30 => "settings.frameRate.30",
        DisplaySettings.FrameRate._60 => "settings.frameRate.60",
        DisplaySettings.FrameRate._120 => "settings.frameRate.120",
        _ => "settings.frameRate.display",
    };

    /// <summary>
    /// Works like FrameRateKey, with automatic as the fallback for any choice not listed.
    /// </summary>
    public static string AntiAliasingKey(DisplaySettings.AntiAliasing choice) => choice switch
    {
        DisplaySettings.AntiAliasing.Off => "settings.aa.off",
        DisplaySettings.AntiAliasing.Msaa4x => "settings.aa.msaa4x",
        _ => "settings.aa.auto",
    };

    /// <summary>
    /// Makes a button with a title above and the current value below. The caller supplies step,
    /// which changes the setting, and valueKey, which reads it back as a text key, so the button
    /// keeps no state of its own.
    /// </summary>
    private static Button ChoiceButton(Widget panel, string name, string titleKey, float x, float top, Action step, Func<string> valueKey)
    {
        var button = panel.Add(new Button("", ButtonLook.Secondary, name));
        button.Place(new Vector2(0.5f, 0f), new Vector2(x, top), new Vector2(260f, 130f));
        button.Label.SetKey(titleKey);
        button.Label.FontSize = UiStyle.SmallSize * 0.8f;
        button.Label.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(240f, 50f));
        var value = button.Add(new Text("", name + "Value") { FontSize = UiStyle.SmallSize, Color = Palette.White, Outline = true });
        value.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(240f, 60f));
        value.SetKey(valueKey());
        button.Clicked += () =>
        {
            // The step must come first: valueKey reads the setting again, so the text shows what
            // was really stored. With the frame time off, a click turns it on and the key becomes
            // "settings.on".
            step();
            value.SetKey(valueKey());
        };
        return button;
    }

    /// <summary>
    /// Builds the label, slider and value text of one volume line. It attaches no handler and
    /// leaves the value text empty; Build does the first and InitSettings fills in the second.
    /// </summary>
    private static (Slider, Text) VolumeRow(Widget panel, string key, string sliderName, string textName, float top)
    {
        var label = panel.Add(new Text("", sliderName + "Label") { Align = TextAlign.Left, Color = Palette.Ink });
        label.SetKey(key);
        label.Place(new Vector2(0f, 0f), new Vector2(70f, top + 20f), new Vector2(220f, 70f));
        var slider = panel.Add(new Slider(sliderName));
        slider.Place(new Vector2(0.5f, 0f), new Vector2(20f, top + 20f), new Vector2(460f, 72f));
        var value = panel.Add(new Text("", textName) { Color = Palette.Ink });
        value.Place(new Vector2(1f, 0f), new Vector2(-100f, top + 20f), new Vector2(140f, 70f));
        return (slider, value);
    }

    private static void ShowPercent(Text text, float value) =>
        text.SetText(Percent(value).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Shared by the language buttons; a press before InitSettings has run is ignored, just like an
    /// early slider change.
    /// </summary>
    private void SetLanguage(string language)
    {
        if (!m_haveInit)
            return;
        m_userDataService.SetLanguage(language);
    }

    private void Login(LoginThirdType type)
    {
        // The message carries this dialog and is published before Close, so a subscriber that runs
        // during Publish still finds it open.
        Messenger.Default.Publish(new LoginThird(type, this));
        Close();
    }
}
