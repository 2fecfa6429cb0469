/*
 * Follows a rewarded video from request to payout, and the analytics, update prompt and
 * capabilities around it. A ShowRewardAD message makes the service remember one pending kind and
 * start a video; the publisher raises the reward on a pool thread; the service posts the payout to
 * the main-thread queue; and the next pump or frame publishes the message that pays. Tests
 * therefore first wait for the post and then run the queue. Analytics are read back from the file
 * the publisher writes, after a flush.
 */
using System.Text.Json;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Player;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Platform;

/// <summary>The SDK service on the booted game with the stand-in SDK's real video and analytics file.</summary>
public sealed class ThirdPartSDKServiceTests
{
    /// <summary>
    /// Returns only once a video is ready, since a request made earlier would find none and be
    /// turned away. The caller disposes the game.
    /// </summary>
    private static GameHarness AtHome(AdMode ads)
    {
        var game = new GameHarness(ads: ads);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        // The home screen's daily button has asked once, so the first video is loading.
        Assert.True(game.RunUntil(() => game.Sdk.Sdk.HasRewardedVideo(), RewardedVideo.LoadSeconds + 0.5f), "no video became ready");
        return game;
    }

    /// <summary>Plays the running video to its end and runs the frame that pays its reward.</summary>
    private static void WatchToTheEnd(GameHarness game)
    {
        using var rewarded = new ManualResetEventSlim();
        // Raised after the service's own handler, so by then the payout is posted.
        Action<string, string, double> set = (_, _, _) => rewarded.Set();
        // The event is raised on a pool thread, so the wait needs a signal that works across
        // threads.
        game.Publisher.RewardedVideoRewardReceived += set;
        Assert.True(game.RunUntil(() => game.Publisher.Video.State != VideoState.Playing, RewardedVideo.PlaySeconds + 1f), "the video did not end");
        Assert.True(rewarded.Wait(PoolWait), "the video ended without its reward");
        // Detached so that a later video does not signal an event that is already disposed.
        game.Publisher.RewardedVideoRewardReceived -= set;
        game.Frame();
    }

    // A guard against a reward that never comes, not a speed check: with the tests running side by
    // side the pool thread that raises it may wait seconds for its turn.
    private static readonly TimeSpan PoolWait = TimeSpan.FromSeconds(10);

    /// <summary>Runs frames until the pool thread has posted the payout (or fails after <see cref="PoolWait"/>).</summary>
    private static void AwaitPosted(GameHarness game)
    {
        // Only sleeps and polls: no frame runs here, so the payout stays in the queue until the
        // caller pumps it. That lets a test look at the state between reward and payout.
        var deadline = DateTime.UtcNow + PoolWait;
        while (MainThread.Pending == 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        Assert.True(MainThread.Pending > 0, "the reward was never posted");
    }

    /// <summary>
    /// Reads the events in the order they were written, one JSON document to a line. Flushing first
    /// is needed because events may still be buffered, and a file that does not exist counts as no
    /// events. Cloning frees each element from its document's lifetime.
    /// </summary>
    private static List<JsonElement> Events(GameHarness game)
    {
        Assert.True(game.Publisher.Analytics!.Flush());
        string path = game.Publisher.Analytics.FilePath;
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    /// <summary>
    /// Throws if the event has no such label, so callers must pick out the fitting events first.
    /// </summary>
    private static string Label(JsonElement e, string name) => e.GetProperty("labels").GetProperty(name).GetString()!;

    [Fact]
    public void TheRewardArrivesOnAnotherThreadAndNothingIsPaidUntilTheMainThreadRunsItsQueue()
    {
        using var game = AtHome(AdMode.Instant);
        var paid = game.Capture<ResAddMessage>();
        int mainThread = Environment.CurrentManagedThreadId;
        // Zero stands for "not raised yet"; managed thread ids start at 1.
        int rewardThread = 0;
        using var rewarded = new ManualResetEventSlim();
        game.Publisher.RewardedVideoRewardReceived += (_, _, _) =>
        {
            rewardThread = Environment.CurrentManagedThreadId;
            rewarded.Set();
        };

        Messenger.Default.Publish(new ShowRewardAD(ADType.BattleWin, 200, 4, ThirdPartSDK.adScenePVEShengLi));
        AwaitPosted(game);
        // The payout can be posted before this test's own handler has run, so both are waited for
        // before the thread id is read.
        Assert.True(rewarded.Wait(PoolWait));

        Assert.NotEqual(0, rewardThread);
        Assert.NotEqual(mainThread, rewardThread);
        // The payout is queued but not run: nothing is paid and the kind is still pending. The
        // pump below does both on the test's thread.
        Assert.Empty(paid);
        Assert.Equal(ADType.BattleWin, game.Sdk.PendingType);
        MainThread.Pump();
        Assert.Equal((200, 4), (Assert.Single(paid).coin, paid[0].gem));
        Assert.Equal(ADType.None, game.Sdk.PendingType);
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingAndTheNextRequestReplacesTheOneLeftPending()
    {
        using var game = AtHome(AdMode.Video);
        var paid = game.Capture<ResAddMessage>();
        var spins = game.Capture<ADSpinMessage>();

        Messenger.Default.Publish(new ShowRewardAD(ADType.ADSpin, 0, 0, ThirdPartSDK.adSceneZhuanPan));
        // One second is less than the video's length, so the close button interrupts it before any
        // reward is due.
        game.Run(1f);
        game.Tap("AdClose");
        game.Run(0.2f);
        // Closing starts loading the next video by itself, while the request stays pending because
        // nothing paid it.
        Assert.Equal(VideoState.Loading, game.Publisher.Video.State);
        Assert.Equal(ADType.ADSpin, game.Sdk.PendingType);

        Assert.True(game.RunUntil(() => game.Sdk.HasRewardedVideo(), RewardedVideo.LoadSeconds + 0.5f));
        // Overwrites the pending spin. The reward that follows must pay the battle bonus of 60 and
        // 2, and no spin.
        Messenger.Default.Publish(new ShowRewardAD(ADType.BattleLose, 60, 2, ThirdPartSDK.adScenePVEShiBai));
        WatchToTheEnd(game);

        Assert.Empty(spins);
        var bonus = Assert.Single(paid);
        Assert.Equal((60, 2, true, ThirdPartSDKServiceInternal.BattleIcons), (bonus.coin, bonus.gem, bonus.hackCoin, bonus.vfxCount));
        Assert.True(float.IsNegativeInfinity(bonus.startPos.X));
        // Other events have no such label, so both lookups are tentative.
        var received = Events(game).Where(e => e.TryGetProperty("labels", out var l) && l.TryGetProperty("ReceivedReward", out _)).ToList();
        // Showing a video reports "false" up front and a reward adds "true" later. The closed
        // video therefore leaves one entry and the finished one leaves two, both under their own
        // scene's key.
        Assert.Equal(
            [(ThirdPartSDK.adSceneZhuanPan, "false"), (ThirdPartSDK.adScenePVEShiBai, "false"), (ThirdPartSDK.adScenePVEShiBai, "true")],
            received.Select(e => (e.GetProperty("key").GetString(), Label(e, "ReceivedReward"))));
    }

    [Fact]
    public void ARewardWithNothingPendingPaysNothingAndIsStillReportedWithTheEmptyKey()
    {
        using var game = AtHome(AdMode.Video);
        var paid = game.Capture<ResAddMessage>();

        // Goes straight to the publisher, past the service, so the reward arrives with no request
        // remembered.
        game.Publisher.ShowRewardedVideo();
        WatchToTheEnd(game);

        Assert.Empty(paid);
        Assert.Equal(ADType.None, game.Sdk.PendingType);
        var e = Assert.Single(Events(game), e => e.GetProperty("event").GetString() == "custom");
        Assert.Equal("", e.GetProperty("key").GetString());
        Assert.Equal("true", Label(e, "ReceivedReward"));
    }

    [Fact]
    public void ARequestWithNoVideoReadyShowsTheTipReportsNothingAndLeavesTheEarlierRequestToBePaid()
    {
        using var game = AtHome(AdMode.Video);
        var paid = game.Capture<ResAddMessage>();
        Messenger.Default.Publish(new ShowRewardAD(ADType.FreeCoin, 2000, 0, ThirdPartSDK.adSceneShangDianMianFei));
        Assert.Equal(VideoState.Playing, game.Publisher.Video.State);

        // The video is playing, so none is ready for this one.
        Messenger.Default.Publish(new ShowRewardAD(ADType.BattleWin, 10, 1, ThirdPartSDK.adScenePVEShengLi));
        game.Frame();
        string tip = Localization.Current.GetText("ad.tips");
        // The tip is found by its localized text among the active children, so it matches whatever
        // language is set.
        Assert.Contains(GetSoldierTips.instance!.layer.Children, c => c is Text { Active: true } t && t.Content == tip);
        // The refused request must not overwrite the pending one, or the running video would pay
        // 10 coins instead of 2000.
        Assert.Equal(ADType.FreeCoin, game.Sdk.PendingType);

        WatchToTheEnd(game);
        Assert.Equal((2000, false, ThirdPartSDKServiceInternal.FreeCoinIcons), (Assert.Single(paid).coin, paid[0].hackCoin, paid[0].vfxCount));
        // A request that showed no video leaves no trace in the analytics.
        Assert.DoesNotContain(Events(game), e => e.GetProperty("key").GetString() == ThirdPartSDK.adScenePVEShengLi);
    }

    /// <summary>
    /// The counter is not held at zero: starting from 1 it goes to 0 and then -1, and starting from
    /// 0 it goes to -1 and then -2.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void EachPaidFreeCoinVideoLowersTheFreeCoinCounterByOne(int counter)
    {
        using var game = AtHome(AdMode.Instant);
        game.UserData.SetADCoinCount(counter);
        for (int i = 1; i <= 2; i++)
        {
            Messenger.Default.Publish(new ShowRewardAD(ADType.FreeCoin, 2000, 0, ThirdPartSDK.adSceneShangDianMianFei));
            AwaitPosted(game);
            // Runs the queued payout, which is what lowers the counter. It must happen before the
            // next request so that each video is counted by itself.
            game.Frame();
            Assert.Equal(counter - i, game.UserData.GetADCoinCount());
        }
    }

    /// <summary>
    /// The last row covers a request of kind None: the video still plays and rewards, but no
    /// message follows.
    /// </summary>
    [Theory]
    [InlineData(ADType.Daily1, "Daily1")]
    [InlineData(ADType.Daily2, "Daily2")]
    [InlineData(ADType.Daily3, "Daily3")]
    [InlineData(ADType.ADSpin, "spin")]
    [InlineData(ADType.LevelBoxAD, "box")]
    [InlineData(ADType.None, "")]
    public void EachKindOfRequestIsPaidByItsOwnMessage(ADType type, string expected)
    {
        using var game = AtHome(AdMode.Instant);
        // All three message types write into one list, so a wrong or an extra message fails the
        // comparison as well as a missing one.
        var got = new List<string>();
        Messenger.Default.Subscribe<DailyShopRewardMessage>(m => got.Add(m.type.ToString()));
        Messenger.Default.Subscribe<ADSpinMessage>(_ => got.Add("spin"));
        Messenger.Default.Subscribe<ADLevelBoxSecMessage>(_ => got.Add("box"));
        var paid = game.Capture<ResAddMessage>();

        Messenger.Default.Publish(new ShowRewardAD(type, 400, 0, "AD.Test"));
        AwaitPosted(game);
        game.Frame();

        Assert.Equal(expected.Length == 0 ? [] : [expected], got);
        // The kind's own handler pays (the daily shop, say); the service itself pays nothing for these.
        Assert.DoesNotContain(paid, m => m.Sender == game.Sdk);
    }

    [Fact]
    public void OnlyTheFirstReadinessQueryStartsALoadAndARequestNeverDoes()
    {
        using var game = new GameHarness(ads: AdMode.Video);
        // Before the home screen has asked: a request finds nothing and starts nothing.
        Messenger.Default.Publish(new ShowRewardAD(ADType.BattleWin, 1, 1, ThirdPartSDK.adScenePVEShengLi));
        Assert.Equal(VideoState.Empty, game.Publisher.Video.State);

        // The first query answers false and starts the load as a side effect; a caller has to ask
        // again later.
        Assert.False(game.Sdk.HasRewardedVideo());
        Assert.Equal(VideoState.Loading, game.Publisher.Video.State);
        game.Run(RewardedVideo.LoadSeconds + 0.1f);
        Assert.True(game.Sdk.HasRewardedVideo());
    }

    /// <summary>
    /// A link is given only when both fields are present as text under "data" and the version
    /// differs from the running 1.0.2. Different is enough: the older 1.0.1 also yields the link.
    /// Malformed answers give null and do not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"version":"1.0.1","linkurl":"https://example.org/get"}}""", "https://example.org/get")]
    [InlineData("""{"data":{"version":"1.0.2","linkurl":"https://example.org/get"}}""", null)]
    [InlineData("""{"data":{"version":"1.0.1"}}""", null)]
    [InlineData("""{"data":{"version":null,"linkurl":"x"}}""", null)]
    [InlineData("""{"data":{"version":"1.0.1","linkurl":null}}""", null)]
    [InlineData("""{"version":"1.0.1","linkurl":"x"}""", null)]
    [InlineData("""{"data":"1.0.1"}""", null)]
    [InlineData("not json", null)]
    public void TheUpdateLinkComesOnlyWithACompleteAnswerNamingAnotherVersion(string json, string? link)
    {
        Assert.Equal(link, ThirdPartSDKServiceInternal.UpdateLink(json, "1.0.2"));
    }

    /// <summary>
    /// Versions are compared as exact text, so "1.0.1 " with its trailing space counts as another
    /// version.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", false)]
    [InlineData("1.0.2", true)]
    [InlineData("1.0.1 ", true)]
    public void TheUpdatePromptShowsTheTextAndTheLinkOnlyForAnotherVersion(string latest, bool prompted)
    {
        // Sets the version the rows are compared with; the instance itself is not used.
        _ = new BuildVersion(1);
        var online = new FakeOnlineClient { LatestVersion = new Sandtable.Game.Platform.Online.AppVersionInfo(latest, "https://example.org/sandtable") };
        using var game = new GameHarness();
        var publisher = new LocalPublisherSdk(AdMode.Never, null, online);
        // A second service beside the harness's own, with a publisher that has the fake online
        // client. It needs the player context, so it must come after the harness is built.
        using var sdk = new ThirdPartSDKServiceInternal(Context.GetContext(Launcher.PlayerContextName)!, publisher);
        // The fake answers through the main-thread queue, so the prompt cannot appear before a
        // frame has run.
        game.Frame();

        // The version is asked for exactly once, whether or not a prompt follows.
        Assert.Equal(1, online.VersionAsks);
        if (!prompted)
        {
            Assert.Null(publisher.Prompt);
            return;
        }
        var prompt = Assert.IsType<UpdatePromptDialog>(game.Find(UpdatePromptDialog.WidgetName));
        // The publisher's text is shown in the interface's language.
        Assert.Equal("update.message", prompt.Message.Key);
        Assert.Equal("https://example.org/sandtable", prompt.Link.Content);
        // A screen brought up later does not cover it.
        ((Sandtable.Game.Ui.Home.StartupView)game.Main.StartupView!).Root.BringToFront();
        game.Frame();
        // The last child is the topmost one. The prompt has to get back there within the one frame
        // after the home screen was raised.
        Assert.Same(prompt, game.Canvas.Root.Children[^1]);
        game.Tap("UpdateClose");
        Assert.Null(game.Find(UpdatePromptDialog.WidgetName));
    }

    /// <summary>
    /// Plain http and a query are accepted; other schemes, credentials and text that is no address
    /// are not.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/sandtable", true)]
    [InlineData("http://example.org/get?v=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:pw@example.org/", false)]
    [InlineData("not a link", false)]
    public void TheUpdateButtonOpensOnlyAWebPageInTheBrowser(string link, bool opens)
    {
        var opened = new List<Uri>();
        using var game = new GameHarness();
        // The last argument takes the browser's place: it records the page and reports success, so
        // no real browser opens.
        var publisher = new LocalPublisherSdk(AdMode.Never, null, null, () => game.Canvas, page => { opened.Add(page); return true; });
        publisher.ShowUpdatePrompt(ThirdPartSDKServiceInternal.UpdateMessage, link);
        game.Frame();

        var prompt = publisher.Prompt!;
        // With a refused link the prompt still appears, only without its button, so there is
        // nothing to tap.
        Assert.Equal(opens, prompt.UpdateButton.Active);
        if (!opens)
        {
            Assert.Empty(opened);
            return;
        }
        game.Tap("UpdateButton");
        Assert.Equal(new Uri(link), Assert.Single(opened));
        // Opening the page also closes the prompt.
        Assert.Null(publisher.Prompt);
    }

    [Fact]
    public void NoOnlineServiceMeansNoUpdatePrompt()
    {
        // Without a client there is no version answer at all; null is the normal result, not an
        // error.
        Assert.Null(LocalPublisherSdk.LatestVersionJson(null));
        using var game = new GameHarness();
        Assert.Null(game.Publisher.Prompt);
    }

    [Fact]
    public void ABossStartAndItsOutcomeAreReportedWithTheBossLevelAndArmySize()
    {
        using var game = new GameHarness();
        game.UserData.SetLevel(42);
        game.Player.soldierGroupCount = 9;

        game.Level.StartBossLevel(SoldierType.JingYingHuoFaShi, 9, 4000, 5f, 2);
        game.Level.StartBossBattle();
        // False means the battle was lost, which is why the fail event is expected below.
        game.Level.Win(false);

        // The file also holds events unrelated to bosses, so only keys with the boss prefix are
        // kept, in the order they were reported.
        var boss = Events(game).Where(e => e.GetProperty("key").GetString()!.StartsWith("Event.Boss", StringComparison.Ordinal)).ToList();
        Assert.Equal([ThirdPartSDK.bossStartEvent, ThirdPartSDK.bossFailEvent], boss.Select(e => e.GetProperty("key").GetString()));
        // Labels are written as text, so level 42 and the army of 9 are compared as strings. Both
        // events must carry the same three.
        Assert.All(boss, e => Assert.Equal(("JingYingHuoFaShi", "42", "9"), (Label(e, "boss"), Label(e, "level"), Label(e, "soldierCount"))));
    }

    [Fact]
    public void EverySpinPaidWithGemsIsReportedWithItsPrice()
    {
        using var game = new GameHarness();
        // Gives the player enough to pay with first, as the two spins cost 10 and 20, 30 together.
        Messenger.Default.Publish(new ModifierUserResMSG(0, 100, false));
        var spin = new Sandtable.Game.Ui.Spin.SpinViewModel(game.GameData, game.UserData, game.Level, game.Sdk, null);
        spin.OnSpinInit(BattleType.PVE);

        spin.OnSpin();
        spin.OnSpin();

        var paid = Events(game).Where(e => e.GetProperty("key").GetString() == ThirdPartSDK.spinGemEvent).Select(e => Label(e, "gem"));
        // The price rises from one spin to the next, and each event must carry the price of its
        // own spin.
        Assert.Equal(["10", "20"], paid);
    }

    [Fact]
    public void TheCapabilitiesAreFixed()
    {
        using var game = new GameHarness();
        IThirdPartSDKService sdk = game.Sdk;
        // Login is available through WX alone, which is why the dialogs offer only that button.
        Assert.Equal(
            (true, false, false, false, true, DataVersionType.China),
            (sdk.HaveLogin(), sdk.HaveGoogleLogin(), sdk.HaveFaceBookLogin(), sdk.HaveQQLogin(), sdk.HaveWXLogin(), sdk.GetDataVersionType()));
    }
}
