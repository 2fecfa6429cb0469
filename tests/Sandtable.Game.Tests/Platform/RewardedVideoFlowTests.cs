/*
 * Loses a battle through the real game by taps and checks what the player is paid, once with a
 * video to watch and once with none ready. LoseABattle takes the game from the home screen to the
 * result screen and returns the message holding the base coin and gem, against which both tests
 * measure. Payments are caught as ResAddMessage from before the battle on, so an unexpected extra
 * one would also be counted. The analytics file is read last, after a flush.
 */
using System.Text.Json;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Hud;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Tests.Platform;

/// <summary>A lost battle's bonus by video, played by taps through the real game.</summary>
public sealed class RewardedVideoFlowTests
{
    /// <summary>Far beyond the starting army: the battle is lost.</summary>
    private const int HopelessLevel = 150;

    private static GotoGameStateMessage LoseABattle(GameHarness game)
    {
        GotoGameStateMessage? result = null;
        // Subscribed before the battle starts, because the result is published once, on the change
        // to BattleOver, and cannot be asked for later.
        Messenger.Default.Subscribe<GotoGameStateMessage>(m =>
        {
            if (m.gameState == GameState.BattleOver)
                result = m;
        });
        // Set before the home screen is awaited. The box level below uses integer division: 149 /
        // 5 is 29, times 5 gives 145, the last multiple of five below level 150.
        game.UserData.SetLevel(HopelessLevel);
        // The level strip's boxes on the way there are opened, so only the battle pays.
        game.UserData.SetBoxRewardLevel(5 * ((HopelessLevel - 1) / 5));
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        game.Run(0.6f);
        game.Tap("StartBattleButton");
        game.Run(4f);
        game.Tap("SpinStartButton");
        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 180f), "the battle did not end");
        Assert.NotNull(result);
        Assert.False(result.win);
        // The state changes before the result screen's buttons exist, so the button is awaited
        // separately.
        Assert.True(game.RunUntil(() => game.Find("ContinueButton") != null, 1.5f));
        game.Run(0.5f);
        return result;
    }

    [Fact]
    public void AWatchedVideoAfterALossBringsTheRewardToThreeTimesTheBase()
    {
        using var game = new GameHarness(ads: AdMode.Video);
        var paid = game.Capture<ResAddMessage>();
        var result = LoseABattle(game);
        // Read after the battle but before any tap on the result screen, so these balances do not
        // yet contain the base pay.
        int coin = game.Player.coin, gem = game.Player.gem;

        game.Tap("AdButton");
        // The base comes at once; the video covers the game with its countdown.
        var overlay = game.Publisher.Overlay;
        Assert.NotNull(overlay);
        Assert.True(overlay.Active);
        Assert.Same(overlay, game.Find(RewardedVideoOverlay.WidgetName));
        Assert.Equal("Reward in 5 s", overlay.Countdown.Content);
        // The pending type and event key tie the reward to this request while the video plays; the
        // type must be back to None once it is paid.
        Assert.Equal(ADType.BattleLose, game.Sdk.PendingType);
        Assert.Equal(ThirdPartSDK.adScenePVEShiBai, game.Sdk.PendingEventKey);
        var basePay = Assert.Single(paid);
        Assert.Equal((result.coin, result.gem, false), (basePay.coin, basePay.gem, basePay.hackCoin));

        Assert.True(game.RunUntil(() => !overlay.Active, RewardedVideo.PlaySeconds + 1f), "the video did not end");
        // The reward comes from a pool thread; it is paid in the first frame after it was posted. The
        // deadline guards against a lost reward: side by side with other tests the pool may take seconds.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (paid.Count < 2 && DateTime.UtcNow < deadline)
        {
            // The sleep gives the pool thread real time to post the reward, and the frame that
            // follows takes it in. Advancing game time alone would not wait for that thread.
            Thread.Sleep(1);
            game.Frame();
        }
        Assert.Equal(2, paid.Count);
        var bonus = paid[1];
        // The bonus is twice the base, not three times. With a base of 10 coins the tap pays 10
        // and the video 20, which makes the 30 checked below.
        Assert.Equal((2 * result.coin, 2 * result.gem, true, 20), (bonus.coin, bonus.gem, bonus.hackCoin, bonus.vfxCount));
        Assert.Equal(ADType.None, game.Sdk.PendingType);

        game.Run(2.5f);
        Assert.Equal(coin + 3 * result.coin, game.Player.coin);
        Assert.Equal(gem + 3 * result.gem, game.Player.gem);

        // Events must be flushed before the file is read; it holds one JSON object per line.
        Assert.True(game.Publisher.Analytics!.Flush());
        var lines = File.ReadAllLines(game.Publisher.Analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string level = $"Level:{HopelessLevel}";
        Assert.Contains(lines, e => e.GetProperty("event").GetString() == "level.start" && e.GetProperty("key").GetString() == level);
        Assert.Contains(lines, e => e.GetProperty("event").GetString() == "level.fail" && e.GetProperty("key").GetString() == level);
        var ads = lines.Where(e => e.GetProperty("key").GetString() == ThirdPartSDK.adScenePVEShiBai).ToList();
        // One event for the request, still without a reward, and one after the video with
        // ReceivedReward true, in that order.
        Assert.Equal(2, ads.Count);
        Assert.Equal("false", ads[0].GetProperty("labels").GetProperty("ReceivedReward").GetString());
        Assert.Equal("false", ads[0].GetProperty("labels").GetProperty("ShuangBeiJinBi").GetString());
        Assert.Equal("true", ads[1].GetProperty("labels").GetProperty("ReceivedReward").GetString());
        Assert.All(lines, e => Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void WithNoVideoEverReadyTheButtonStaysHiddenAndARequestShowsTheTipAndPaysOnlyTheBase()
    {
        using var game = new GameHarness(ads: AdMode.Never);
        var paid = game.Capture<ResAddMessage>();
        var result = LoseABattle(game);
        int coin = game.Player.coin;
        Assert.Null(game.Find("AdButton"));

        // A bonus button some other way on screen while no video is ready: the request only shows the tip.
        Messenger.Default.Publish(new ShowRewardAD(ADType.BattleLose, 2 * result.coin, 0, ThirdPartSDK.adScenePVEShiBai));
        // The published request takes the place of a tap, since the button itself is not on
        // screen.
        game.Frame();
        string tip = Localization.Current.GetText("ad.tips");
        Assert.Contains(GetSoldierTips.instance!.layer.Children, c => c is Text { Active: true } t && t.Content == tip);
        // A request that is turned down must leave nothing pending, or a later video could pay for
        // it.
        Assert.Equal(ADType.None, game.Sdk.PendingType);

        game.Tap("ContinueButton");
        // Runs for longer than a video lasts, so a reward started by mistake would have time to
        // arrive and break the single payment expected next.
        game.Run(RewardedVideo.PlaySeconds + 2f);
        Assert.Equal(result.coin, Assert.Single(paid).coin);
        Assert.Equal(coin + result.coin, game.Player.coin);
        Assert.True(game.Publisher.Analytics!.Flush());
        // The request that was turned down must leave no trace under the ad's key in the analytics
        // either.
        Assert.DoesNotContain(File.ReadAllLines(game.Publisher.Analytics.FilePath), l => l.Contains(ThirdPartSDK.adScenePVEShiBai));
    }
}
