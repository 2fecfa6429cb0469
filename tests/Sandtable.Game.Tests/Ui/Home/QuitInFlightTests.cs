using System.Numerics;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Game.Tests.Ui.Home;

/// <summary>Ending the game while a reward flies pays it at once, and only once.</summary>
public sealed class QuitInFlightTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]   // icons still climbing
    [InlineData(1.0f)]   // the counter counting up
    [InlineData(1.45f)]  // counted up, the payment a frame or two away
    [InlineData(3.5f)]   // long landed: nothing left to pay
    public void AQuitAtAnyMomentPaysWhatTheScreenPromisedExactlyOnce(float quitAfter)
    {
        using var scene = new UiScene();
        using var effect = new ResEffect(scene.UserData, () => -1) { MoveTime = 0.6f, VfxLifetime = 0.4f };
        int coin = scene.Player.coin, gem = scene.Player.gem, rank = scene.Player.rankScore;

        scene.Publish(new ResAddMessage(107, 3, 20, new Vector3(float.NegativeInfinity), 40, false, null));
        UiScene.Run(quitAfter);
        scene.Publish(new AppQuitMessage());

        Assert.Equal((coin + 107, gem + 3, rank + 40), (scene.Player.coin, scene.Player.gem, scene.Player.rankScore));
        Assert.Equal(0, effect.UnpaidCount);
        Assert.True(scene.UserData.SaveNow());
        var saved = Sandtable.Engine.Storage.KeyValueStore.Open(scene.Folder, UserDataStore.StoreName);
        Assert.Equal((coin + 107, gem + 3, rank + 40), (saved.GetInt("coin"), saved.GetInt("gem"), saved.GetInt("rankScore")));

        // The flights run out without paying a second time.
        UiScene.Run(4f);
        Assert.Equal((coin + 107, gem + 3, rank + 40), (scene.Player.coin, scene.Player.gem, scene.Player.rankScore));
    }
}
