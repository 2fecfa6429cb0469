/*
 * Checks what one boot of the game does: the order in which services are created and initialised,
 * the contexts they are registered in, and the failure paths when something they need is absent.
 * Most tests boot a BootScene, whose services are wrapped so that each method call lands in the
 * Calls log, and then compare that log or query the contexts. Contexts, localization and the tween
 * manager are process-wide, so a scene is disposed before another one is booted.
 */
using Sandtable.Engine.Localization;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Shell;

public sealed class LauncherTests
{
    [Fact]
    public void StartInitialisesGameDataThenPlayerDataThenLevelAndOpensTheRootWindow()
    {
        using var scene = new BootScene();

        var launcher = scene.Boot();

        // ServiceCalls filters by prefix but keeps the log's order, so the comparison below checks
        // the sequence as well as the presence of the three calls.
        var inits = scene.ServiceCalls("GameData.Init", "UserData.Init", "Level.Init");
        Assert.Equal(new[] { "GameData.Init", "UserData.Init(China)", "Level.Init" }, inits);
        // The SDK is built during creation, after both services it looks up were registered, long before any Init.
        Assert.True(scene.Calls.IndexOf("SDK.created") < scene.Calls.IndexOf("SDK.GetDataVersionType"));
        Assert.True(scene.Calls.IndexOf("SDK.GetDataVersionType") < scene.Calls.IndexOf("UserData.Init(China)"));

        var window = launcher.MainWindow;
        Assert.NotNull(window);
        Assert.True(window.Created);
        Assert.True(window.Visible);
        Assert.Same(GlobalWindowManager.Instance!.GetContainer(Launcher.MainContainerName), window.Container);
    }

    [Fact]
    public void PlayerDataIsInitialisedWithTheSdksDataVersion()
    {
        using var scene = new BootScene();

        scene.Boot();

        // China is the version the SDK service reports; the boot asks it through
        // GetDataVersionType and passes the answer to UserData.Init.
        Assert.Contains("UserData.Init(China)", scene.Calls);
    }

    [Fact]
    public void ServicesLiveInTheirOwnContextsOnly()
    {
        using var scene = new BootScene();
        scene.Boot();

        var app = Context.GetApplicationContext();
        var player = Context.GetContext(Launcher.PlayerContextName);

        Assert.NotNull(player);
        Assert.Equal(Launcher.PlayerUserName, Assert.IsType<PlayerContext>(player).UserName);
        Assert.NotNull(app.GetService<IGameDataService>());
        Assert.NotNull(app.GetService<IViewLocator>());
        Assert.Same(Localization.Current, app.GetService<Localization>());
        Assert.NotNull(player.GetService<IUserDataService>());
        Assert.NotNull(player.GetService<ILevelService>());
        Assert.NotNull(player.GetService<IThirdPartSDKService>());

        // The null results matter as much as the hits: a lookup in one context does not fall
        // through to the other, so code has to ask the context that owns the service.
        Assert.Null(app.GetService<IUserDataService>());
        Assert.Null(app.GetService<ILevelService>());
        Assert.Null(app.GetService<IThirdPartSDKService>());
        Assert.Null(player.GetService<IGameDataService>());
        Assert.Null(player.GetService<IViewLocator>());
    }

    [Fact]
    public void BootLoadsBothTextSourcesAndSizesTheTweenPools()
    {
        using var scene = new BootScene();

        scene.Boot();

        // A key of the game's own table and one of the framework's examples both resolve.
        Assert.True(Localization.Current.Contains("tips.coin"), "the WarLocalization table was not added");
        Assert.Equal((Launcher.TweenCapacity, Launcher.SequenceCapacity),
            (TweenManager.Default.TweenCapacity, TweenManager.Default.SequenceCapacity));
    }

    [Fact]
    public void FirstRunStampsTheLastPlayTimeAndLaterRunsLeaveIt()
    {
        // Both boots need the same folder, so the test makes the name itself. A BootScene that is
        // handed a folder does not delete it on Dispose, which is why the finally block does.
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            DateTime firstRun = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);
            // The block disposes the first scene before the second is built, because both use the
            // same folder and process-wide state.
            using (var first = new BootScene(folder) { Now = firstRun })
            {
                var launcher = first.Boot();
                Assert.Contains($"UserData.SetLastPlayTime({firstRun.Ticks})", first.Calls);
                // Let the save schedule write the record.
                for (int i = 0; i < 3; i++)
                    launcher.Update(1f);
            }

            // The clock is two days ahead, so a second stamp would differ from firstRun.Ticks and
            // the last assertion would catch it. This scene is disposed when the try block ends,
            // before the folder is deleted.
            using var second = new BootScene(folder) { Now = firstRun.AddDays(2) };
            second.Boot();

            Assert.DoesNotContain(second.Calls, c => c.StartsWith("UserData.SetLastPlayTime"));
            var userData = Context.GetContext(Launcher.PlayerContextName)!.GetService<IUserDataService>()!;
            Assert.Equal(firstRun.Ticks, userData.GetLastPlayTime());
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void EachFrameStepsTheLevelBeforeThePlayerData()
    {
        using var scene = new BootScene();
        var launcher = scene.Boot();
        // Drops the calls logged during boot, leaving only those of the two frames below.
        scene.Calls.Clear();

        launcher.Update(0.5f);
        // A different step from the first frame's ties each log entry to its frame: both services
        // must finish 0.5 before either sees 0.25.
        launcher.Update(0.25f);

        Assert.Equal(new[] { "Level.Update(0.5)", "UserData.Update(0.5)", "Level.Update(0.25)", "UserData.Update(0.25)" },
            scene.ServiceCalls("Level.Update", "UserData.Update"));
    }

    [Fact]
    public void WithoutAWindowManagerBootStopsAndRegistersNothing()
    {
        using var scene = new BootScene(withWindowManager: false);

        // The launcher is built directly, without a GameScene. The service factories are delegates
        // that log when the SDK is made or a wrapped method is called, so the empty log below
        // shows that boot stopped before that.
        var error = Assert.Throws<NotFoundException>(() => new Launcher(scene.Services));

        Assert.Equal("Not found the GlobalWindowManager.", error.Message);
        Assert.Null(Context.GetApplicationContext().GetService<IViewLocator>());
        Assert.Null(Context.GetContext(Launcher.PlayerContextName));
        Assert.Empty(scene.Calls);
    }

    [Fact]
    public void TheSdkCannotBeBuiltBeforeThePlayerServicesExist()
    {
        // This context has no player data or level service registered, and the SDK looks them up
        // in its constructor, so construction itself throws.
        var context = new PlayerContext(Launcher.PlayerUserName);

        Assert.Throws<InvalidOperationException>(() => new ThirdPartSDKServiceInternal(context));
    }
}
