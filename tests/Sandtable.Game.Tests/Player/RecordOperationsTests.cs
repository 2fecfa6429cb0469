/*
 * Checks that operations of the user data service change the record by their rules and bring the
 * change to disk. Every test starts a service on its own folder through ServiceHarness and calls
 * an operation. Where the disk matters, it advances the clock with Run so that a pending save is
 * written, then reads the store as a new process would.
 */
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Player;

/// <summary>The service operations that took over the writes screens and effects made to the record.</summary>
public class RecordOperationsTests
{
    private static readonly DateTime March5 = new(2025, 3, 5, 10, 0, 0);

    [Theory]
    [InlineData(1234, 1234)]
    [InlineData(-5, 0)]
    [InlineData(int.MaxValue, RankScore.Max)]
    public void RankScoreIsKeptInRangeAndSaved(int given, int stored)
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        // A score of 100 is saved first, so the -5 case must bring a stored 100 down to 0 and
        // cannot pass on an untouched 0.
        service.SetRankScore(100);
        h.Run(1.2f);

        service.SetRankScore(given);
        h.Run(1.2f);

        Assert.Equal(stored, service.GetRankScore());
        Assert.Equal(stored, h.ReadStore().GetInt("rankScore"));
    }

    [Fact]
    public void TopRankTierOnlyRises()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        Assert.True(service.RaiseTopPVPRankLevel(3));
        Assert.False(service.RaiseTopPVPRankLevel(3));
        Assert.False(service.RaiseTopPVPRankLevel(1));
        Assert.Equal(3, h.Data.topPVPRankLevel);
    }

    [Fact]
    public void LanguageIsSavedOnlyWhenTheLanguageInUseChanges()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        h.Run(1.2f);
        int version = h.ReadStore().GetInt("version");

        Assert.True(service.SetLanguage("Korean"));
        h.Run(1.2f);
        Assert.Equal("Korean", h.ReadStore().GetString("language"));

        // The counter is read after the Korean save, so finding it unchanged later shows that
        // repeating the language wrote nothing.
        version = h.ReadStore().GetInt("version");
        Assert.False(service.SetLanguage("Korean"));
        h.Run(1.2f);
        Assert.Equal(version, h.ReadStore().GetInt("version"));
    }

    [Fact]
    public void BindingAnOutsideAccountDropsThePasswordAndSavesAtOnce()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        h.Run(1.2f);
        h.Data.password = "old secret";
        service.Save(false);
        h.Run(0.1f);

        service.BindOutsideAccount("wx_42", "Mei", new OutsideLoginInfo("id-42", 1, "Mei", "http://pic"));
        // One frame of 0.1 s is all the bind gets, against 1.2 s elsewhere, so its values must
        // reach the store without that longer wait.
        h.Run(0.1f);

        Assert.True(h.Data.bindAccount);
        Assert.Null(h.Data.password);
        var store = h.ReadStore();
        Assert.Equal(("wx_42", "Mei", "id-42", "http://pic"),
            (store.GetString("userName"), store.GetString("name"), store.GetString("cnLoginID"), store.GetString("cnLoginIcon")));
    }
}
