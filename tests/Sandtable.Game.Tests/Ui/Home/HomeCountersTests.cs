/*
 * Changes the player record through its service and reads the home widgets straight afterwards. No
 * frame is run between the setter and the assertion, so a counter that refreshed itself in a
 * per-frame update would fail.
 */
using Sandtable.Game.Tests.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Home;

/// <summary>The home screen's counters follow the record's change notices, not a read of it every frame.</summary>
public sealed class HomeCountersTests
{
    [Theory]
    [InlineData("gold boxes")]
    [InlineData("double-coin cards")]
    [InlineData("battles left")]
    [InlineData("pass step due")]
    public void ACounterShowsARecordChangeBeforeTheNextFrame(string counter)
    {
        using var game = RewardScene.AtHome();
        var home = game.Home();
        var user = game.UserData;
        int valid = game.Scene().doubleCoin.validLevel;

        switch (counter)
        {
            case "gold boxes":
                user.SetLevelBoxGoldCount(3);
                Assert.Equal(3, home.LevelBoxGold.boxCountText.Value);
                break;
            case "double-coin cards":
                user.SetDoubleCoinCount(2);
                Assert.Equal(2, home.DoubleCoin.countText.Value);
                break;
            case "battles left":
                user.SetDoubleCoinRemain(4);
                // The remaining battles have a text of their own, which must be visible as well as
                // correct: 4 left is shown as 4 over the scene's validLevel.
                Assert.True(home.DoubleCoin.validTimeText.Active);
                Assert.Equal($"4/{valid}", home.DoubleCoin.validTimeText.Content);
                break;
            case "pass step due":
                var dot = home.Root.Find("passTips")!;
                // The dot has to start hidden, or its being shown after ten more levels would
                // prove nothing.
                Assert.False(dot.Active);
                user.SetLevel(user.GetLevel() + 10);
                Assert.True(dot.Active);
                break;
        }
    }
}
