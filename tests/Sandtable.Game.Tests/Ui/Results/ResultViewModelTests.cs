/*
 * Tests the win and lose view models without opening their windows, on a fresh UiScene for each
 * case. Init takes total coins, gems, battle type, bonus share and rank change; one of the two
 * click commands then pays by publishing a ResAddMessage. The advertisement button may also
 * publish a ShowRewardAD. Captures are set up before the click, and the tests compare those
 * messages and the player's level with the figures given to Init.
 */
using System.Numerics;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Results;

public sealed class ResultViewModelTests
{
    [Fact]
    public void AWinShowsTheKillCoinsApartFromTheBonusTheBattleSplitOffAndCollectPaysItAllAndAdvances()
    {
        using var scene = new UiScene();
        // The card doubled the bonus in the battle; the window takes the split as it came.
        scene.GameData.GetLevelProp().winCoin = 100;
        scene.Level.GetLevelData().doubleCoin = false;
        int level = scene.UserData.GetLevel();
        var paid = scene.Capture<ResAddMessage>();
        var vm = new WinViewModel(scene.UserData);

        // The first figure is the total and the fourth the bonus within it, so the kill coins are
        // 340 - 200 = 140. The level's winCoin of 100 has no say in the split.
        vm.Init(340, 2, BattleType.PVE, 200, 0);
        Assert.Equal(140, vm.KillCoin);
        Assert.Equal(200, vm.BonusCoin);
        Assert.False(vm.ShowRank);
        // Init prepares the figures and pays nothing; payment waits for a click.
        Assert.Empty(paid);

        vm.NextLevelClick.Execute(Vector3.Zero);

        var pay = Assert.Single(paid);
        // The whole 340 is paid in one message, not the two shares separately.
        Assert.Equal((340, 2, 20, 0, false), (pay.coin, pay.gem, pay.vfxCount, pay.rankScore, pay.startPos.X > 0));
        Assert.Null(pay.soliderData);
        Assert.Equal(level + 1, scene.UserData.GetLevel());
    }

    [Theory]
    [InlineData(true, BattleType.PVE, 1)]
    [InlineData(true, BattleType.PVP, 0)]
    [InlineData(true, BattleType.Boss, 0)]
    [InlineData(false, BattleType.PVE, 0)]
    [InlineData(false, BattleType.PVP, 0)]
    public void OnlyAPveWinAdvancesTheLevelWhicheverButton(bool win, BattleType type, int advance)
    {
        // Each button needs its own scene and view model, because a view model pays once and the
        // level would carry over from the first pass.
        foreach (bool ad in new[] { false, true })
        {
            using var scene = new UiScene();
            int level = scene.UserData.GetLevel();
            ResultViewModel vm = win
                ? new WinViewModel(scene.UserData)
                : new LoseViewModel(scene.UserData);
            vm.Init(120, 0, type, 50, 0);
            (ad ? vm.GuangGaoClick : vm.NextLevelClick).Execute(Vector3.Zero);
            Assert.Equal(level + advance, scene.UserData.GetLevel());
        }
    }

    [Fact]
    public void AVipPlayerGetsTripleAtOnceAndNoAdvertisementIsAsked()
    {
        using var scene = new UiScene();
        // VIP status is in place before the click, which then pays the tripled result itself.
        scene.UserData.SetVIP(month: true);
        var paid = scene.Capture<ResAddMessage>();
        var ads = scene.Capture<ShowRewardAD>();
        var vm = new WinViewModel(scene.UserData);
        vm.Init(250, 3, BattleType.PVP, 100, 17);

        vm.GuangGaoClick.Execute(Vector3.Zero);

        var pay = Assert.Single(paid);
        // Coins and gems are tripled, 250 to 750 and 3 to 9, with 30 icons where the plain payment
        // has 20. The rank change stays at 17.
        Assert.Equal((750, 9, 30, 17), (pay.coin, pay.gem, pay.vfxCount, pay.rankScore));
        Assert.Empty(ads);
    }

    /// <summary>
    /// The advertisement type follows win or loss. The key also tells PVP from the rest, so a boss
    /// win shares the PVE key.
    /// </summary>
    [Theory]
    [InlineData(true, BattleType.PVE, ADType.BattleWin, "AD.PVE.ShengLi")]
    [InlineData(true, BattleType.PVP, ADType.BattleWin, "AD.PVP.ShengLi")]
    [InlineData(true, BattleType.Boss, ADType.BattleWin, "AD.PVE.ShengLi")]
    [InlineData(false, BattleType.PVE, ADType.BattleLose, "AD.PVE.ShiBai")]
    [InlineData(false, BattleType.PVP, ADType.BattleLose, "AD.PVP.ShiBai")]
    public void WithoutVipTheAdvertisementButtonPaysThePlainResultAndAsksForTwiceMore(bool win, BattleType type, ADType adType, string key)
    {
        using var scene = new UiScene();
        var paid = scene.Capture<ResAddMessage>();
        var ads = scene.Capture<ShowRewardAD>();
        ResultViewModel vm = win
            ? new WinViewModel(scene.UserData)
            : new LoseViewModel(scene.UserData);
        vm.Init(90, 1, type, 50, 0);

        vm.GuangGaoClick.Execute(Vector3.Zero);

        var pay = Assert.Single(paid);
        // The plain 90 coins and 1 gem are paid at the click, before any advertisement has been
        // watched.
        Assert.Equal((90, 1, 20), (pay.coin, pay.gem, pay.vfxCount));
        var ad = Assert.Single(ads);
        // The offer is twice the result, 180 and 2. Together with the plain payment that makes 270
        // and 3, the same triple a VIP gets at once.
        Assert.Equal((adType, 180, 2, key), (ad.type, ad.coin, ad.gem, ad.eventKey));
    }

    [Fact]
    public void APvpLossShowsTheNegativeRankChangeAndCollectAppliesItWithTheCoins()
    {
        using var scene = new UiScene();
        var paid = scene.Capture<ResAddMessage>();
        var vm = new LoseViewModel(scene.UserData);
        // Has to be set before Init: the change shown depends on the current score, and 300 leaves
        // room for the full loss of 12.
        scene.UserData.SetRankScore(300);

        vm.Init(65, 0, BattleType.PVP, 50, -12);
        Assert.True(vm.ShowRank);
        Assert.Equal(-12, vm.RankScore);
        // The split works as it does for a win: 65 in total less the bonus of 50 leaves 15.
        Assert.Equal((15, 50), (vm.KillCoin, vm.BonusCoin));

        vm.NextLevelClick.Execute(Vector3.Zero);
        Assert.Equal((65, -12), (paid[0].coin, paid[0].rankScore));
    }

    /// <summary>
    /// The change is cut so that the score stays between 0 and RankScore.Max. From 10 a loss of 24
    /// becomes -10, from 0 it becomes 0, and five below the maximum a gain of 30 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0, -24, 0)]
    [InlineData(10, -24, -10)]
    [InlineData(RankScore.Max - 5, 30, 5)]
    public void TheRankChangeShownIsTheOneTheScoreCanTake(int score, int change, int shown)
    {
        using var scene = new UiScene();
        var paid = scene.Capture<ResAddMessage>();
        scene.UserData.SetRankScore(score);
        // The lose view model also takes the case with a gain, so the upper limit is checked here
        // without a win.
        var vm = new LoseViewModel(scene.UserData);

        vm.Init(65, 0, BattleType.PVP, 50, change);
        Assert.Equal(shown, vm.RankScore);
        vm.NextLevelClick.Execute(Vector3.Zero);
        // The payment carries the cut figure, so what the player saw and what is applied agree.
        Assert.Equal(shown, paid[0].rankScore);
    }

    [Fact]
    public void ASecondPressPaysNothingMore()
    {
        using var scene = new UiScene();
        var paid = scene.Capture<ResAddMessage>();
        int level = scene.UserData.GetLevel();
        var vm = new WinViewModel(scene.UserData);
        vm.Init(100, 0, BattleType.PVE, 100, 0);

        vm.NextLevelClick.Execute(Vector3.Zero);
        vm.NextLevelClick.Execute(Vector3.Zero);
        // The other button is tried as well: both commands share one payment, so whichever is
        // pressed first uses it up.
        vm.GuangGaoClick.Execute(Vector3.Zero);

        Assert.Single(paid);
        // The level moves up once too, so the repeated presses skip the advance along with the
        // payment.
        Assert.Equal(level + 1, scene.UserData.GetLevel());
    }
}
