/*
 * Runs whole login sessions through the game's own screens and compares the player's data with
 * what the service stored. Most tests share one server from the class fixture, so each makes up
 * its own display name to get a separate account. The test that stops the service starts a server
 * of its own, and the offline test uses none. Uploads and logins are followed through log lines
 * gathered by a sink, which is why each sink is added before the game it watches is created.
 */
using Sandtable.Engine;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Platform;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>The real game against the real online service, driven by taps and typing as a player would.</summary>
public sealed class OnlineLoginFlowTests : IClassFixture<OnlineServer>
{
    private readonly OnlineServer m_server;

    public OnlineLoginFlowTests(OnlineServer server) => m_server = server;

    /// <summary>
    /// Passing the same folder to two games makes the second a restart of the first one's install;
    /// without a folder the harness decides where data is kept.
    /// </summary>
    private GameHarness Game(string? folder = null) =>
        new(folder, server: m_server.BaseAddress);

    private static void LogInWithWeChat(GameHarness game, string displayName) => OnlinePlay.LogInWithWeChat(game, displayName);

    /// <summary>The cloud copy as another install signing into the same identity would read it.</summary>
    private IReadOnlyDictionary<string, string> CloudCopyOf(string displayName)
    {
        using var probe = new HttpOnlineClient(m_server.BaseAddress);
        // Signing in takes two steps: the outside login answers with JSON, and the assertion in it
        // then authenticates the client with the service. OnlineServer.Answer turns each callback
        // into a return value.
        string json = OnlineServer.Answer<string>(done => probe.SignIn("WX", displayName, done));
        Assert.True(OutsideLogin.IsSuccess(json, out var answer), json);
        // The callback has two arguments while Answer hands back one value, so they are packed
        // into a tuple.
        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => probe.AuthenticatePlatform("WX", answer["Assertion"]!, (o, e) => done((o, e))));
        Assert.True(ok, error);
        return probe.LocalUser!.CustomData;
    }

    [Fact]
    public void Logging_in_through_WeChat_binds_the_account_and_a_second_install_gets_the_army_back()
    {
        // A random suffix keeps this account apart from others on the shared server, so no earlier
        // data can be mistaken for the upload.
        string name = "Flow" + Guid.NewGuid().ToString("N")[..6];
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        string army;
        int coin, level;
        string userName;
        // The first game is disposed at the end of this block, before the second install starts,
        // so the army can reach the second only through the service.
        using (var first = Game())
        {
            // A fresh install has no account yet: it asks for no login, and the start log has no warning.
            Assert.True(first.RunUntilAnswered(() => first.State == GameState.Startup, 5f));
            first.Run(0.5f);
            Assert.DoesNotContain(lines, l => l.StartsWith("Login failed", StringComparison.Ordinal));

            LogInWithWeChat(first, name);
            var client = first.Scene.WarNet.Client;
            Assert.True(client.IsAuthenticated);
            Assert.Equal(client.LocalUser!.UserName, first.Player.userName);
            Assert.Equal(name, first.Player.name);
            Assert.Equal(name, first.Player.cnLoginName);
            Assert.Equal(OutsideLogin.WeChatLoginType, first.Player.cnLoginType);
            Assert.Contains(lines, l => l == "Login success: ID " + client.LocalUser.ProfileId);
            // The player is told who they are now, by the name they signed in with.
            Assert.Contains(Sandtable.Game.Ui.Hud.GetSoldierTips.instance!.layer.Children,
                w => w is Engine.Ui.Text { Active: true } t && t.Content == "Logged in as " + name);
            Assert.True(first.Main.IsAuthenticated());
            // The account login and its attribution reach the SDK's analytics.
            var analytics = first.Scene.Publisher.Analytics!;
            // The events must be flushed to disk before the file is read, or the login events
            // could still be missing from it.
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));
            string events = File.ReadAllText(analytics.FilePath);
            Assert.Contains(SignInApp.AccountLoginEvent, events);
            Assert.Contains(SignInApp.AttributionEvent, events);
            Assert.Contains(name, events);
            // Let the immediate save and its upload settle.
            Assert.True(first.RunUntilAnswered(() => lines.Contains("Save success"), 3f));

            // The next change: a soldier drawn on the army screen, then a level reached.
            first.Tap("StartButton");
            first.Run(0.5f);
            first.Tap("ChouBingButton");
            first.UserData.SetLevel(7);
            // The first save already left the same line in the log, so a new upload is recognised
            // by a higher count and not by the line's presence.
            int uploads = lines.Count(l => l == "Save success");
            // The cloud schedule sends within two seconds of the change; the answer comes a few frames later.
            Assert.True(first.RunUntilAnswered(() => lines.Count(l => l == "Save success") > uploads, 2.25f), "no upload within two seconds of the change");

            army = first.Player.soldiers.ToJson();
            coin = first.Player.coin;
            level = first.Player.level;
            userName = first.Player.userName!;
            // The cloud copy is read by a separate client, so it shows what the service holds and
            // not what the game believes it sent.
            var cloud = CloudCopyOf(name);
            Assert.Equal(army, cloud["soldiers"]);
            Assert.Equal(coin.ToString(), cloud["coin"]);
            Assert.Equal("7", cloud["level"]);
            // The starting army has 8 soldiers and the one drawn makes 9.
            Assert.Equal(9, first.Player.soldiers.list.Count);
        }

        using var second = Game();
        Assert.True(second.RunUntilAnswered(() => second.State == GameState.Startup, 5f));
        // Before its login the second install has just the 8 starting soldiers, so the 9 found
        // afterwards must have come from the cloud.
        Assert.Equal(8, second.Player.soldiers.list.Count);
        LogInWithWeChat(second, name);

        Assert.Equal(userName, second.Player.userName);
        Assert.Equal(army, second.Player.soldiers.ToJson());
        Assert.Equal(coin, second.Player.coin);
        Assert.Equal(level, second.Player.level);
        Assert.Equal(9, second.Player.soldierGroupCount);
    }

    [Fact]
    public void A_bound_player_is_logged_in_again_by_itself_at_the_next_start()
    {
        string name = "Again" + Guid.NewGuid().ToString("N")[..6];
        // Both games use this folder, which is how the second one finds the account stored by the
        // first.
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-relogin-" + Guid.NewGuid().ToString("N"));
        try
        {
            string profile;
            // The first game has to be disposed before the second opens the same folder.
            using (var first = Game(folder))
            {
                Assert.True(first.RunUntil(() => first.State == GameState.Startup, 1f));
                first.Run(0.5f);
                LogInWithWeChat(first, name);
                profile = first.Scene.WarNet.Client.LocalUser!.ProfileId;
                first.Run(1.5f);
            }

            // Nothing is tapped in this game, so the login can only come from the stored account.
            // It is declared inside the try block and so is disposed before the folder is deleted.
            using var next = Game(folder);
            Assert.True(next.RunUntilAnswered(() => next.Scene.WarNet.Client.IsAuthenticated, 5f), "the stored account did not log in");
            Assert.Equal(profile, next.Scene.WarNet.Client.LocalUser!.ProfileId);
            Assert.True(next.Player.bindAccount);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Offline_a_login_attempt_fails_once_and_the_game_plays_on()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        // No server address is given, so the login attempt below has no service to reach.
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.5f);
        // No account linked yet: nothing was tried at start, so nothing failed.
        Assert.DoesNotContain(lines, l => l.StartsWith("Login failed", StringComparison.Ordinal));

        game.Tap("SettingsButton");
        game.Run(0.5f);
        game.Tap("WXLoginButton");
        game.Run(0.5f);
        game.Tap("DisplayNameField");
        // The typed text goes to the field that the tap before it selected.
        game.Canvas.TypeText("Nobody");
        game.Tap("SignInButton");
        game.Run(0.5f);

        // Exactly one line is allowed, so an automatic retry that failed again would break the
        // test.
        Assert.Single(lines, l => l.StartsWith("Login failed: ", StringComparison.Ordinal));
        Assert.False(game.Player.bindAccount);
        // A new player is below the PVP level: the warning comes up and is closed.
        game.Tap("MatchButton");
        game.Run(0.5f);
        Assert.IsType<Sandtable.Game.Ui.Results.PVPWarningDialog>(game.Main.WindowManager!.Current);
        game.Tap("CloseButton");
        game.Run(0.5f);
        game.Tap("StartButton");
        game.Run(0.5f);
        Assert.Equal(GameState.Battle, game.State);
    }

    [Fact]
    public async Task With_the_service_stopped_mid_game_uploads_fail_in_the_log_and_the_game_plays_on()
    {
        string name = "Gone" + Guid.NewGuid().ToString("N")[..6];
        // Stopping the fixture's server would break the other tests of the class, so this one has
        // its own. xUnit initializes only fixtures by itself, hence the explicit call.
        var own = new OnlineServer();
        await own.InitializeAsync();
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        using var game = new GameHarness(server: own.BaseAddress);
        try
        {
            Assert.True(game.RunUntilAnswered(() => game.State == GameState.Startup, 5f));
            LogInWithWeChat(game, name);
            // One successful save first proves that uploads worked, so the later failure comes
            // from the stopped service.
            Assert.True(game.RunUntilAnswered(() => lines.Contains("Save success"), 3f));
        }
        finally
        {
            // The server is stopped here even when the login or the first save fails.
            await own.DisposeAsync();
        }

        game.Tap("StartButton");
        game.Run(0.5f);
        game.Tap("ChouBingButton");
        // Coins are read after the draw has been paid for, so the later comparison shows that the
        // failed upload neither refunds nor charges anything.
        int coins = game.Player.coin;
        Assert.True(game.RunUntilAnswered(() => lines.Exists(l => l.StartsWith("Save failed: ", StringComparison.Ordinal)), 3f),
            "the failed upload was not logged");
        Assert.Equal(GameState.Battle, game.State);
        Assert.Equal(9, game.Player.soldiers.list.Count);
        Assert.Equal(coins, game.Player.coin);

        // The army screen goes on answering while uploads fail.
        game.Tap("ChouBingButton");
        game.Run(100 * GameHarness.Step);
        // The second draw brings the army from 9 to 10 although nothing can be uploaded.
        Assert.Equal(10, game.Player.soldiers.list.Count);
        Assert.True(game.Player.bindAccount);
    }
}
