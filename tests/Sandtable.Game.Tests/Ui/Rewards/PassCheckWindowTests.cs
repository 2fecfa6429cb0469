/*
 * Covers the pass window, whose steps come every ten levels and are claimed strictly in order,
 * with extra rewards for premium holders. Tests open it through Open, pick a row with Step and
 * press it with Claim, then compare the saved pass level, the rows and the captured payments. The
 * saved pass level is the level of the last step claimed, such as 20, not a row index. A claimed
 * row stays in the list with its mark until InitState builds the list anew.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Ui.Shops;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class PassCheckWindowTests : AtHomeTest
{
    /// <summary>
    /// Sets level, claimed step and premium before the tap, so the window opens on the finished
    /// state. Throws when the window is not found, and gives it half a second before handing it
    /// over.
    /// </summary>
    private PassCheckWindow Open(int level, int passCheckLevel = 0, bool premium = false)
    {
        ReachLevel(level);
        Game.UserData.SetPassCheckLevel(passCheckLevel);
        if (premium)
            Game.UserData.SetPassCheckVIP(true);
        Game.Tap("PassButton");
        var window = Game.Main.WindowManager!.Find<PassCheckWindow>() ?? throw new Xunit.Sdk.XunitException("the pass did not open");
        Game.Run(0.5f);
        return window;
    }

    /// <summary>
    /// Step 10 sits at index 0 and step 500 at index 49. Hidden rows keep their place in Steps, so
    /// the index doesn't shift as steps are claimed.
    /// </summary>
    private static PassItem Step(PassCheckWindow window, int stepLevel) => window.Steps[stepLevel / 10 - 1];

    /// <summary>
    /// Taps by position, since each row has its own button. The layout pass comes first because the
    /// rectangle could otherwise be out of date and the tap miss.
    /// </summary>
    private void Claim(PassItem step)
    {
        Game.Canvas.Layout();
        Game.Tap(step.getButton.CanvasRect.Center);
    }

    [Fact]
    public void AtLevel25OnlyStep10CanBeClaimedThenStep20AndStep10LeavesTheList()
    {
        var window = Open(25);

        Assert.True(Step(window, 10).quanActive.Active);
        Assert.True(Step(window, 20).quanActive.Active);
        Assert.False(Step(window, 30).quanActive.Active);
        // Level 25 has reached steps 10 and 20, but a step can be pressed only when the one before
        // it is claimed.
        Assert.Equal([10], window.Steps.Where(s => s.Active && s.Pressable).Select(s => s.Level));

        Claim(Step(window, 10));

        Assert.Equal(10, Game.UserData.GetPassCheckLevel());
        Assert.True(Step(window, 10).duiHao.Active);
        Assert.False(Step(window, 10).getButton.Active);
        Assert.Equal([20], window.Steps.Where(s => s.Active && s.Pressable).Select(s => s.Level));
        window.InitState();
        Assert.False(Step(window, 10).Active);
        Assert.True(Step(window, 20).Active);
    }

    [Fact]
    public void Step30WithoutPremiumPaysOneDoubleCoinCardAndShowsTheCard()
    {
        var window = Open(30, passCheckLevel: 20);
        var paid = Game.Capture<ResAddMessage>();
        int cards = Game.UserData.GetDoubleCoinCount();

        Claim(Step(window, 30));

        // The card is counted straight in the user data. The message below carries no coins or
        // gems, just the 40 effects.
        Assert.Equal(cards + 1, Game.UserData.GetDoubleCoinCount());
        var message = Assert.Single(paid);
        Assert.Equal((0, 0, 40), (message.coin, message.gem, message.vfxCount));
        Assert.True(window.doubleCoinIcon.Active);
        Assert.True(window.resBG.Active);
        // Dimmed for a moment, then both go.
        Game.Run(2f);
        Assert.False(window.doubleCoinIcon.Active);
        Assert.False(window.resBG.Active);
    }

    [Theory]
    // Seeds whose gold box pays gems, coins and a soldier in turn.
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void Step10WithPremiumPays1000Coins50GemsAndOneGoldBox(int seed)
    {
        // The gold box draws from the shared generator, so it is seeded before the claim to make
        // each row repeatable.
        Engine.Rng.InitShared(seed);
        var window = Open(10, premium: true);
        var paid = Game.Capture<ResAddMessage>();
        int coin = Game.Player.coin, gem = Game.Player.gem;

        Claim(Step(window, 10));

        var message = Assert.Single(paid);
        // The soldier list may be null when the box held coins or gems, which counts as zero
        // soldiers.
        int soldiers = message.soliderData?.Count ?? 0;
        // The gold box is exactly one of: 2000 coins, 30 gems, a level-1 soldier for any free cell.
        Assert.True((message.coin, message.gem, soldiers) is (3000, 50, 0) or (1000, 80, 0) or (1000, 50, 1),
            $"paid {message.coin} coins, {message.gem} gems, {soldiers} soldiers");
        Assert.False(window.doubleCoinIcon.Active);
        // Paid when the icons land; a won soldier takes a free cell of the army.
        Game.Run(2.5f);
        if (soldiers == 1)
        {
            // Looked at after the landing: the soldier in the message must then name the same
            // cell, 0 or above, as the entry saved in the army.
            var won = message.soliderData![0];
            Assert.Equal(1, won.level);
            Assert.Contains(Game.UserData.GetMySoldierData(), d => d.type == won.type && d.level == 1 && d.slot == won.slot && d.slot >= 0);
        }
        Assert.Equal((coin + message.coin, gem + message.gem), (Game.Player.coin, Game.Player.gem));
    }

    [Fact]
    public void WithStep500ClaimedTheListShowsSteps510To790()
    {
        var window = Open(600, passCheckLevel: 500);

        var shown = window.Steps.Where(s => s.Active).Select(s => s.Level).ToList();
        // Counts 51 to 79, times ten: 510 to 790. Steps up to 500 are gone from the list, and step
        // 510 alone can be pressed although level 600 has reached later ones.
        Assert.Equal(Enumerable.Range(51, 29).Select(i => i * 10), shown);
        Assert.Equal([510], window.Steps.Where(s => s.Active && s.Pressable).Select(s => s.Level));
    }

    /// <summary>
    /// Below 1000 a reached step is half full and becomes full once the next is reached: at level
    /// 25, step 10 gives 1, step 20 gives 0.5 and step 30 gives 0. From step 1000 on it stays at
    /// half, even at level 5000.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 0, 1f)]
    [InlineData(25, 20, 0, 0.5f)]
    [InlineData(25, 30, 0, 0f)]
    [InlineData(990, 980, 970, 1f)]
    [InlineData(5000, 1000, 990, 0.5f)]
    [InlineData(5000, 1200, 990, 0.5f)]
    public void TheLadderIsFullOnlyBelowLevel1000OnceTheNextStepIsReached(int level, int stepLevel, int claimed, float fill)
    {
        var window = Open(level, passCheckLevel: claimed);

        Assert.Equal(fill, Step(window, stepLevel).progress);
    }

    [Fact]
    public void PremiumRewardsShowInFullColourOnlyWithThePremiumPass()
    {
        var window = Open(10);
        Assert.NotEqual(Engine.Ui.UiColor.White, Step(window, 10).reward2Icon.Color);

        Game.UserData.SetPassCheckVIP(true);
        // One frame recolours the open window without reopening it, including step 20, which level
        // 10 has not reached.
        Game.Frame();

        Assert.Equal(Engine.Ui.UiColor.White, Step(window, 10).reward2Icon.Color);
        Assert.Equal(Engine.Ui.UiColor.White, Step(window, 20).reward3Icon.Color);
    }

    [Fact]
    public void AStepOutOfTurnIsRefusedEvenWhenAskedDirectly()
    {
        var window = Open(40);
        var paid = Game.Capture<ResAddMessage>();

        // OnBuyClick takes a row index, so 1 means step 20, refused while step 10 is open. Of the
        // two calls with 0 below, the second is refused as already claimed.
        window.ViewModel.OnBuyClick(1);
        Assert.Equal(0, Game.UserData.GetPassCheckLevel());
        window.ViewModel.OnBuyClick(0);
        window.ViewModel.OnBuyClick(0);

        Assert.Equal(10, Game.UserData.GetPassCheckLevel());
        Assert.Single(paid);
    }

    [Fact]
    public void TheHomeScreensPassButtonCarriesADotWhileAReachedStepWaits()
    {
        ReachLevel(9);
        Game.Frame();
        Assert.Null(Game.Find("passTips"));
        ReachLevel(10);
        Game.Frame();
        Assert.NotNull(Game.Find("passTips"));

        var window = Open(10);
        Claim(Step(window, 10));
        Game.Tap("PassCheckClose");
        Game.Run(0.5f);

        // With step 10 claimed, the next is 20, which level 10 has not reached, so the dot goes.
        Assert.Null(Game.Find("passTips"));
    }
}
