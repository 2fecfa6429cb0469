/*
 * Checks which one-time tip StartupViewModel.TakeTip gives for a level and login state, using the
 * user data, level service and game data of a UiScene. A result of -1 means no tip.
 */
using Sandtable.Game.Ui.Home;

namespace Sandtable.Game.Tests.Ui.Home;

public sealed class StartupViewModelTests
{
    [Theory]
    [InlineData(30, true, 0)]
    [InlineData(30, false, -1)]
    [InlineData(50, true, 1)]
    [InlineData(100, false, 2)]
    [InlineData(200, true, 3)]
    [InlineData(49, true, -1)]
    [InlineData(51, true, -1)]
    [InlineData(31, true, -1)]
    public void AOneTimeTipFiresOnlyAtItsExactLevel(int level, bool haveLogin, int tip)
    {
        using var scene = new UiScene();
        scene.UserData.SetLevel(level);
        var vm = new StartupViewModel(scene.UserData, scene.Level, scene.GameData);

        Assert.Equal(tip, vm.TakeTip(haveLogin));
        // The same call again must give -1: a tip that fired is used up, and a level without one
        // stays without.
        Assert.Equal(-1, vm.TakeTip(haveLogin));
    }

    [Fact]
    public void WithoutALoginThePvpTipStaysUnmarkedForLater()
    {
        using var scene = new UiScene();
        scene.UserData.SetLevel(30);
        var vm = new StartupViewModel(scene.UserData, scene.Level, scene.GameData);

        // At level 30 the missing login holds tip 0 back without marking it, so the later call
        // with a login still gets it.
        Assert.Equal(-1, vm.TakeTip(haveLogin: false));
        Assert.False(scene.UserData.GetPVPTips());
        Assert.Equal(0, vm.TakeTip(haveLogin: true));
        Assert.True(scene.UserData.GetPVPTips());
    }
}
