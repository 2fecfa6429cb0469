/*
 * Checks that home screen widgets give back their subscriptions to the player record. The test
 * counts the handlers on the record's PropertyChanged event before a widget is built, while it
 * lives and after Dispose, and the last count must equal the first.
 */
using System.Reflection;
using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Tests.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Home;

/// <summary>A counter that follows the record lets go of it with its screen, or every rebuilt home screen would leak one.</summary>
public sealed class HomeCounterSubscriptionTests
{
    private static int Listeners(UserData data)
    {
        // The event's handler list is private to ObservableObject, hence the reflection. The field
        // is null while nobody listens, which counts as 0.
        var field = typeof(ObservableObject)
            .GetField("PropertyChanged", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(data) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    [Theory]
    [InlineData("gold boxes")]
    [InlineData("double-coin cards")]
    [InlineData("level strip")]
    public void DisposingTheCounterUnsubscribesFromTheRecord(string counter)
    {
        using var h = new ServiceHarness(new DateTime(2025, 3, 5, 10, 0, 0));
        var service = h.Start();
        int before = Listeners(h.Data);
        var layer = new Widget("fly");

        IDisposable widget = counter switch
        {
            "gold boxes" => new LevelBoxGold(service, layer),
            "double-coin cards" => new DoubleCoin(service, null, new DoubleCoinData(), layer),
            _ => new LevelProgress(service, new LevelProgressData()),
        };
        // Without this check a widget that never subscribed would pass the final comparison.
        Assert.True(Listeners(h.Data) > before);

        widget.Dispose();
        Assert.Equal(before, Listeners(h.Data));
    }
}
