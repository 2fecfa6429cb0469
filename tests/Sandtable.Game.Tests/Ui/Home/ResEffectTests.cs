/*
 * Checks what a reward does to the player record and what it shows on the way there. Tests publish
 * a ResAddMessage to a ResEffect, step the scene through the flight and compare the record with
 * the payments, count-ups, tips and views seen. Coins, gems and rank reach the record after their
 * flight, while soldiers join it at once. Captures and event handlers have to be in place before
 * the message is published, or the first events are missed.
 */
using System.Numerics;
using Sandtable.Engine.Localization;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Home;

public sealed class ResEffectTests
{
    private static readonly Vector3 DefaultStart = new(float.NegativeInfinity);

    // The scene's localisation holds the game's own texts for the tip keys.
    private static string Coin => Localization.Current.GetText("tips.coin");
    private static string Gem => Localization.Current.GetText("tips.gem");

    /// <summary>
    /// Leaves out whatever a test does not name. With no arguments it still asks for 20 icons, but
    /// carries nothing to pay.
    /// </summary>
    private static ResAddMessage Reward(int coin = 0, int gem = 0, int icons = 20, int rank = 0, bool hack = false,
        List<SoldierData>? soldiers = null) => new(coin, gem, icons, DefaultStart, rank, hack, soldiers);

    /// <summary>What the coin counter is asked to count up to, and over how many seconds.</summary>
    private static List<(int Target, float Seconds)> CoinCounts(ResEffect effect)
    {
        // The list is returned empty and filled by the event as rewards play, so call this before
        // publishing and read the list after the run. Gem counts are filtered out.
        var counts = new List<(int, float)>();
        effect.CountUp += (kind, target, _, seconds) =>
        {
            if (kind == ResKind.Coin)
                counts.Add((target, seconds));
        };
        return counts;
    }

    [Fact]
    public void CoinsAndGemsArePaidOnlyWhenTheirFlightHasLanded()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1) { MoveTime = 0.6f, VfxLifetime = 0.4f };
        // The balances are taken before the reward, so the checks measure the change and do not
        // depend on what a new record holds.
        int coin = scene.Player.coin, gem = scene.Player.gem;
        var payments = scene.Capture<ModifierUserResMSG>();
        var counts = CoinCounts(effect);

        scene.Publish(Reward(coin: 300, gem: 5, icons: 20));
        // Landing of the first icon (0.9 s), then 19 × 15 ms of spread, then 0.1 s.
        UiScene.Run(0.9f);
        // At 0.9 s the first icon has only just landed, and neither a message nor the record may
        // show the payment yet.
        Assert.Empty(payments);
        Assert.Equal(coin, scene.Player.coin);
        Assert.NotEmpty(effect.Flying);

        UiScene.Run(0.6f);
        // By now 1.5 s have passed, beyond the 0.9 + 0.285 + 0.1 = 1.285 s at which the payment
        // falls due.
        Assert.Equal(2, payments.Count);
        Assert.Equal(coin + 300, scene.Player.coin);
        Assert.Equal(gem + 5, scene.Player.gem);
        // The counter counted up to just what the record then holds.
        Assert.Equal(scene.Player.coin, Assert.Single(counts).Target);
        Assert.Empty(effect.Flying);
    }

    [Fact]
    public void TheHackedBonusCountsTowardsHalfAgainButPaysOnlyTheValue()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1);
        int coin = scene.Player.coin;
        var counts = CoinCounts(effect);
        scene.Publish(Reward(coin: 100));
        UiScene.Run(2f);
        Assert.Equal(Coin + " + 100", effect.LastCoinTip);

        // Drops the count of the first reward, so that Single below sees the second one alone.
        counts.Clear();
        scene.Publish(Reward(coin: 2000, hack: true));
        UiScene.Run(2f);

        // The counter aims at 2000 × 1.5 = 3000 on top of the earlier 100, whereas the record
        // gains the plain 2000. The two differ by 1000 here by design of the reward.
        Assert.Equal(coin + 100 + 3000, Assert.Single(counts).Target);
        Assert.Equal(coin + 100 + 2000, scene.Player.coin);
        Assert.Equal(Coin + " + 3000", effect.LastCoinTip);
    }

    [Fact]
    public void ACountNearTheTopOfTheBalanceEndsOnTheSaturatedRecordInsteadOfWrappingNegative()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1);
        // Adding 100 to a balance 10 below the limit would wrap to a negative int; both the
        // count's target and the record must stop at int.MaxValue.
        scene.Player.coin = int.MaxValue - 10;
        var counts = CoinCounts(effect);

        scene.Publish(Reward(coin: 100));
        UiScene.Run(2f);

        Assert.Equal(int.MaxValue, Assert.Single(counts).Target);
        Assert.Equal(int.MaxValue, scene.Player.coin);
    }

    [Fact]
    public void OneIconMakesTheCounterJumpInOneStep()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1);
        int coin = scene.Player.coin;
        var counts = CoinCounts(effect);
        scene.Publish(Reward(coin: 500, icons: 1));
        UiScene.Run(2f);
        // A single icon has no spread to count over, so the count-up is asked to take 0 seconds.
        Assert.Equal((coin + 500, 0f), Assert.Single(counts));
    }

    [Fact]
    public void AnEmptyRewardDoesNothing()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1);
        var payments = scene.Capture<ModifierUserResMSG>();
        var views = scene.Capture<ShowViewMessage>();
        int rank = scene.Player.rankScore, groups = scene.UserData.GetMySoldierData().Count;

        scene.Publish(Reward());
        // Four seconds outlast the other flights tested here, so a late payment or view would
        // still be caught.
        UiScene.Run(4f);

        Assert.Empty(effect.Flying);
        Assert.Empty(payments);
        Assert.Empty(views);
        Assert.Equal(rank, scene.Player.rankScore);
        Assert.Equal(groups, scene.UserData.GetMySoldierData().Count);
    }

    /// <summary>
    /// The columns are start score, best tier so far, change, resulting score and the number of the
    /// promotion view, 0 for none. The rows cover a first climb into a tier (250 + 200 = 450), a
    /// gain within the best tier, a gain beyond 4000 with tier 20 already reached, and the clamps:
    /// 300 - 500 ends at 0 and 3999990 + 100 at 4000000.
    /// </summary>
    [Theory]
    [InlineData(3990, 0, 10, 4000, 105)]
    [InlineData(0, 0, 4200, 4200, 105)]
    [InlineData(250, 0, 200, 450, 15)]
    [InlineData(450, 2, 10, 460, 0)]
    [InlineData(4100, 20, 500, 4600, 0)]
    [InlineData(300, 1, -500, 0, 0)]
    [InlineData(3999990, 20, 100, 4000000, 0)]
    public void TheRankEffectClampsTheScoreAndOpensThePromotionOnANewTierOnly(int start, int topTier, int change, int score, int promotion)
    {
        using var scene = new UiScene();
        scene.Player.rankScore = start;
        // The best tier decides whether a promotion opens: 4100 to 4600 opens none, as tier 20 is
        // already recorded.
        scene.Player.topPVPRankLevel = topTier;
        using var effect = new ResEffect(scene.UserData, () => -1);
        var views = scene.Capture<ShowViewMessage>();

        scene.Publish(Reward(rank: change));
        UiScene.Run(0.4f);
        // After 0.4 s the badge has not taken off, even for a loss, so the old score must still
        // stand.
        Assert.Equal(start, scene.Player.rankScore);
        UiScene.Run(3f);

        Assert.Equal(score, scene.Player.rankScore);
        if (promotion == 0)
        {
            Assert.Empty(views);
            Assert.Equal(topTier, scene.Player.topPVPRankLevel);
        }
        else
        {
            var view = Assert.Single(views);
            Assert.Equal((ShowViewType.JingJi, promotion), (view.type, view.intValue_1));
            // The view number is tier × 5 + 5, turned round here: 15 gives tier 2 and 105 gives
            // tier 20. The new tier must be stored as the best one.
            Assert.Equal((promotion - 5) / 5, scene.Player.topPVPRankLevel);
        }
    }

    [Fact]
    public void ARankChangeIsSavedWithoutAnythingElseChanging()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1);
        scene.Publish(Reward(rank: 30));
        UiScene.Run(3f);
        // Nothing asks for a save explicitly; running the service for 1.5 s has to write the
        // changed score by itself.
        scene.RunService(1.5f);

        // A second service on the same folder reads what was stored, not the object in memory.
        using var reloaded = new UserDataService(scene.Folder, () => scene.Now);
        reloaded.Init(DataVersionType.US);
        Assert.Equal(30, reloaded.GetUserData().rankScore);
    }

    [Fact]
    public void SoldiersJoinAtOnceAndAnyFreeCellAsksTheField()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => 12);
        using var tips = GetSoldierTips.CreateDefault(new UiCanvas());
        // Slot -1 asks for any free cell, and the callback above answers 12.
        var entry = new SoldierData { type = SoldierType.QiBing, level = 2, slot = -1 };
        int before = scene.UserData.GetMySoldierData().Count;

        scene.Publish(Reward(soldiers: [entry]));

        // The cell is written into the published entry itself, and no time has run since the
        // message.
        Assert.Equal(12, entry.slot);
        Assert.Equal(before + 1, scene.UserData.GetMySoldierData().Count);
        var card = Assert.Single(effect.Flying);
        // The reward came with negative infinity as its position, so the card begins at the
        // effect's own start.
        Assert.Equal(card.Position, effect.Start);
        // The card lands after 0.8 s and its tip follows 0.2 s later; one soldier's tip stays a full second.
        UiScene.Run(1.3f);
        Text tip = Assert.Single(Floating(tips));
        Assert.StartsWith("Level 2", tip.Content);
        Assert.Equal(tips.level2Color, tip.Color);
        UiScene.Run(0.8f);
        Assert.Equal(tips.start, tip.Position);
        UiScene.Run(1.4f);
        Assert.Empty(Floating(tips));
    }

    [Fact]
    public void CoinAndGemLinesFloatInTheSharedTipsAndTheBonusRaisesTheCoinLineInPlace()
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1);
        using var tips = GetSoldierTips.CreateDefault(new UiCanvas());

        scene.Publish(Reward(coin: 100, gem: 5));
        UiScene.Run(1.5f);
        var lines = Floating(tips);
        Assert.Equal(2, lines.Count);
        Text coin = Assert.Single(lines, t => t.Content == Coin + " + 100");
        Text gem = Assert.Single(lines, t => t.Content == Gem + " + 5");
        Assert.Same(coin, tips.lastCoinText);
        // The gem line hangs GemTipOffset below the coin line, so the two do not overlap.
        Assert.Equal(coin.Position.Y - effect.GemTipOffset, gem.Position.Y, 0.01f);

        scene.Publish(Reward(coin: 2000, hack: true));
        UiScene.Run(1.5f);
        // The same Text object now reads 3000, the second reward with its half again, and not a
        // sum with the earlier 100. The line count stays at two.
        Assert.Equal(Coin + " + 3000", coin.Content);
        Assert.Equal(2, Floating(tips).Count);
    }

    /// <summary>
    /// Collects the tip lines now on show. Hidden texts and other kinds of widget in the layer are
    /// passed over, so an expired tip is not counted.
    /// </summary>
    private static List<Text> Floating(GetSoldierTips tips)
    {
        var list = new List<Text>();
        foreach (var child in tips.layer.Children)
        {
            if (child is Text { Active: true } text)
                list.Add(text);
        }
        return list;
    }
}
