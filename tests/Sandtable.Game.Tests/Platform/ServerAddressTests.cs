/*
 * Checks which typed addresses count as a server, how an endpoint's kind follows its start-up
 * task, and when a chosen server is written to disk. The window tests share one helper that opens
 * the dialog over a fake client, so the test decides whether the server answers. What was kept is
 * read back with OnlineEndpoint.Saved from the harness's data folder, not from the window.
 */
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Player;

namespace Sandtable.Game.Tests.Platform;

/// <summary>Settings → Online: another server is kept for the next start only once it answers.</summary>
public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("https://play.example.org", "https://play.example.org/")]
    [InlineData(" http://10.1.2.3:5080/api ", "http://10.1.2.3:5080/api/")]
    [InlineData("ftp://example.org/", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://user:pw@example.org/", null)]
    [InlineData("https://example.org/?x=1", null)]
    [InlineData("example.org", null)]
    [InlineData("", null)]
    public void OnlyAWebAddressIsAServer(string typed, string? server) =>
        Assert.Equal(server, OnlineEndpoint.Parse(typed)?.AbsoluteUri);

    [Fact]
    public void TheServerInsideTheGameIsEmbeddedWhileItStartsAndOfflineOnceItFailed()
    {
        var up = new TaskCompletionSource<OnlineTarget?>();
        var down = new TaskCompletionSource<OnlineTarget?>();
        var starting = new OnlineEndpoint(up.Task, null);
        var failing = new OnlineEndpoint(down.Task, null);
        // Neither task has finished yet, and an unfinished start counts as embedded, not offline.
        Assert.Equal((OnlineEndpoint.Kind.Embedded, OnlineEndpoint.Kind.Embedded), (starting.kind, failing.kind));

        up.SetResult(new OnlineTarget(new Uri("http://127.0.0.1:5/"), "secret"));
        down.SetResult(null);

        Assert.Equal((OnlineEndpoint.Kind.Embedded, "http://127.0.0.1:5/"), (starting.kind, starting.server?.AbsoluteUri));
        Assert.Equal(OnlineEndpoint.Kind.Offline, failing.kind);
    }

    /// <summary>
    /// The window gets the same fake whatever address it asks a client for. The caller owns the
    /// returned game and must dispose it.
    /// </summary>
    private static (GameHarness Game, ServerAddressWindow Window, OnlineEndpoint Endpoint) Open(FakeOnlineClient answer)
    {
        var game = new GameHarness();
        var endpoint = new OnlineEndpoint(OnlineEndpoint.Kind.Embedded, new Uri("http://127.0.0.1:1/"), game.DataFolder);
        var window = new ServerAddressWindow(endpoint, _ => answer, game.Canvas);
        window.Create(false);
        window.Show(false);
        game.Run(0.4f);
        return (game, window, endpoint);
    }

    [Fact]
    public void AServerThatAnswersIsKeptForTheNextStartAndOneThatDoesNotChangesNothing()
    {
        var client = new FakeOnlineClient { Reachable = false };
        var (game, window, endpoint) = Open(client);
        using var _ = game;

        // Text that does not parse is refused at once: the status is set before any frame runs.
        window.AddressField.Value = "not a server";
        window.OnUse();
        Assert.Equal("server.bad", window.Status.Key);

        window.AddressField.Value = "https://play.example.org";
        window.OnUse();
        // The fake posts its answer to the main-thread queue, so frames must run before the status
        // can change.
        game.Run(0.1f);
        Assert.Equal("server.noAnswer", window.Status.Key);
        Assert.Null(OnlineEndpoint.Saved(game.DataFolder));

        client.Reachable = true;
        // The field still holds the address that failed, so only the server's answer differs from
        // the try before.
        window.OnUse();
        game.Run(0.1f);
        Assert.Equal("server.kept", window.Status.Key);
        Assert.Equal("https://play.example.org/", OnlineEndpoint.Saved(game.DataFolder)?.AbsoluteUri);
        Assert.Equal(endpoint.NextStart, OnlineEndpoint.Saved(game.DataFolder));

        // Going back to the game's own server removes the saved choice.
        window.OnOwn();
        Assert.Null(OnlineEndpoint.Saved(game.DataFolder));
    }

    [Fact]
    public void ADamagedChoiceCountsAsNone()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = Engine.Storage.KeyValueStore.Open(folder, OnlineEndpoint.StoreName);
            // Written straight to the store, past the window's check, so reading has to validate
            // the address again.
            store.SetString("serverUrl", "javascript:alert(1)");
            store.Commit();
            Assert.Null(OnlineEndpoint.Saved(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
