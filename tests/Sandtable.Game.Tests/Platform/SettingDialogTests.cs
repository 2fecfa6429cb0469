/*
 * Drives the settings and login dialogs on a running game by publishing view messages and tapping
 * named widgets. Most tests go through OpenSettings, which waits out the start-up saves so that a
 * later change in the player's version can only come from what the test does. Comparing that
 * version before and after an action is how the tests tell a stored value from a saved one.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Platform;

public sealed class SettingDialogTests
{
    /// <summary>The game at home with every start-up save written, then the settings opened from the home screen's route.</summary>
    private static (GameHarness Game, SettingDialog Dialog) OpenSettings(Action<GameHarness>? before = null)
    {
        var game = new GameHarness();
        // The hook has to run after the start-up state is reached, when the player's data can be
        // changed, and before the dialog opens and reads it.
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        before?.Invoke(game);
        // Lets the start-up saves finish first; otherwise they would raise the version in the
        // middle of a test.
        game.Run(2.5f);
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.SettingsView));
        game.Run(0.5f);
        return (game, Assert.IsType<SettingDialog>(game.Main.WindowManager!.Current));
    }

    /// <summary>
    /// Percentages round up, so 0.301 shows 31. The float 0.3 is slightly above 0.3, and a ceiling
    /// taken in double precision would give 31 for it, hence its own row.
    /// </summary>
    [Theory]
    [InlineData(0.333f, 34)]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 30)]
    [InlineData(0.301f, 31)]
    [InlineData(1f, 100)]
    public void A_volume_shows_as_a_whole_percentage_rounded_up(float volume, int shown) =>
        Assert.Equal(shown, SettingDialog.Percent(volume));

    [Fact]
    public void Opening_the_settings_shows_the_stored_volumes_and_saves_nothing()
    {
        var (game, dialog) = OpenSettings(g =>
        {
            g.Player.sfxVolume = 0.333f;
            g.Player.musicVolume = 0f;
        });
        using var _ = game;
        int version = game.Player.version;
        // Long enough for a delayed save to show up in the version if opening the dialog had
        // caused one.
        game.Run(3f);

        Assert.Equal("34", dialog.sfxVolume.Content);
        Assert.Equal("0", dialog.musicVolume.Content);
        // The slider keeps the exact volume; only the label is rounded.
        Assert.Equal(0.333f, dialog.sfxSlider.Value);
        Assert.Equal(version, game.Player.version);
        Assert.Equal(0.333f, game.Player.sfxVolume);
    }

    [Fact]
    public void Moving_a_slider_stores_the_volume_and_saves()
    {
        var (game, dialog) = OpenSettings();
        using var _ = game;
        int version = game.Player.version;
        // The slider's rectangle is read next, so the layout must be up to date or the tap would
        // miss.
        game.Canvas.Layout();
        var rect = dialog.musicSlider.CanvasRect;
        game.Tap(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        game.Run(1.5f);

        // A tap on the middle of the slider means about half volume, with some room for the handle
        // and pixel rounding.
        Assert.InRange(game.Player.musicVolume, 0.45f, 0.55f);
        Assert.Equal(SettingDialog.Percent(game.Player.musicVolume).ToString(), dialog.musicVolume.Content);
        Assert.True(game.Player.version > version, "the volume change was not saved");
    }

    [Fact]
    public void The_language_already_shown_is_stored_but_not_saved()
    {
        var (game, dialog) = OpenSettings();
        using var _ = game;
        game.Tap("EnglishButton");
        game.Run(1.5f);
        // Taken after the first tap, so a save caused by switching to English is already counted.
        int version = game.Player.version;

        // Changes only the stored value while the interface still shows English. The tap must put
        // the stored value right without a save, because the language shown does not change.
        game.Player.language = "Chinese";
        game.Tap("EnglishButton");
        game.Run(1.5f);
        Assert.Equal("English", game.Player.language);
        Assert.Equal(version, game.Player.version);

        game.Tap("KoreanButton");
        game.Run(1.5f);
        Assert.Equal("Korean", game.Player.language);
        Assert.True(game.Player.version > version, "a new language was not saved");
    }

    [Fact]
    public void Only_the_logins_the_sdk_has_are_shown_with_the_version()
    {
        var (game, dialog) = OpenSettings();
        using var _ = game;
        Assert.NotNull(game.Find("WXLoginButton"));
        // No player group is set up, so none is named.
        Assert.Null(game.Find("QQQun"));
        Assert.Null(game.Find("QQLoginButton"));
        Assert.Null(game.Find("GoogleLoginButton"));
        Assert.Null(game.Find("FacebookLoginButton"));
        Assert.Equal("Version: " + BuildVersion.versionString, dialog.versionText.Content);
        Assert.Equal("", dialog.userName.Content);
    }

    [Fact]
    public void A_player_group_shows_beside_the_outside_login_once_the_scene_data_names_one()
    {
        // Registered before the dialog opens, because that is when the group's name is looked up.
        var (game, dialog) = OpenSettings(_ => Engine.Mvvm.Context.GetApplicationContext().GetContainer().Register(
            Sandtable.Game.Config.SceneData.Parse("""{ "community": { "playerGroup": "31415926" } }""")));
        using var _ = game;
        Assert.Equal("Player group: 31415926", dialog.qqQun.Content);
        Assert.NotNull(game.Find("QQQun"));
    }

    [Fact]
    public void A_bound_account_shows_its_name_and_no_outside_logins()
    {
        var (game, dialog) = OpenSettings(g =>
        {
            g.Player.bindAccount = true;
            g.Player.userName = "wx_4f2a";
            g.Player.cnLoginName = "Captain Sand";
        });
        using var _ = game;
        Assert.Equal("wx_4f2a", dialog.userName.Content);
        Assert.Equal("Logged in as Captain Sand", dialog.loggedIn.Content);
        // Find returns null for a widget that is not shown, so these lines check visibility and
        // not just content.
        Assert.NotNull(game.Find("LoggedInText"));
        Assert.Null(game.Find("WXLoginButton"));
        Assert.Null(game.Find("QQLoginButton"));
    }

    [Fact]
    public void An_unbound_player_is_not_said_to_be_logged_in()
    {
        var (game, _) = OpenSettings();
        using var __ = game;
        Assert.Null(game.Find("LoggedInText"));
    }

    [Fact]
    public void A_login_button_asks_for_the_login_and_closes_the_dialog_at_once()
    {
        var (game, dialog) = OpenSettings();
        using var _ = game;
        // Capturing starts before the tap, or the message would be missed.
        var logins = game.Capture<LoginThird>();
        game.Tap("WXLoginButton");
        game.Run(0.5f);

        Assert.Equal(LoginThirdType.WeiXin, Assert.Single(logins).type);
        Assert.True(dialog.Dismissed);
        // The display name field belongs to the home screen, so finding it shows that the game is
        // back there.
        Assert.NotNull(game.Find("DisplayNameField"));
    }

    [Fact]
    public void The_login_dialog_opens_for_the_rank_list_without_an_account_and_closes()
    {
        var game = new GameHarness();
        using var _ = game;
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        // Asking for the rank list while no account is bound must bring up the login dialog in its
        // place.
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.RankView));
        game.Run(0.5f);
        var dialog = Assert.IsType<LoginDialog>(game.Main.WindowManager!.Current);
        Assert.NotNull(game.Find("WXLoginButton"));
        Assert.Null(game.Find("QQLoginButton"));

        game.Tap("CloseButton");
        game.Run(0.5f);
        Assert.True(dialog.Dismissed);
    }
}
