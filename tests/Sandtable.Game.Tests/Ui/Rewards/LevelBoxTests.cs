/*
 * Checks the gold box cool-down with a service and a fixed starting time, without a scene. Start
 * builds the service and the box logic around it, and the caller disposes the harness. The service
 * stores the deadline as ticks, and the state and time left are worked out from it.
 */
using Sandtable.Game.Config;
using Sandtable.Game.Tests.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

/// <summary>The level boxes' timers on the record alone.</summary>
public sealed class LevelBoxTests
{
    private static readonly DateTime March5 = new(2025, 3, 5, 10, 0, 0);

    private static (ServiceHarness Harness, LevelBox Box) Start(bool vip = false)
    {
        var h = new ServiceHarness(March5);
        var service = h.Start();
        if (vip)
            service.SetVIP(true);
        return (h, new LevelBox(service, new LevelBoxData()));
    }

    /// <summary>
    /// A deadline 90 seconds in the past leaves 0, not -90. VIPs and the other box types report no
    /// waiting state even though the same deadline is set.
    /// </summary>
    [Theory]
    [InlineData(LevelBoxType.GoldBox, false, 90, LevelBoxOpenState.OpenInTime, 90)]
    [InlineData(LevelBoxType.GoldBox, false, 0, LevelBoxOpenState.OpenOutTime, 0)]
    [InlineData(LevelBoxType.GoldBox, false, -90, LevelBoxOpenState.OpenOutTime, 0)]
    [InlineData(LevelBoxType.GoldBox, true, 90, LevelBoxOpenState.None, 0)]
    [InlineData(LevelBoxType.IronBox, false, 90, LevelBoxOpenState.None, 0)]
    [InlineData(LevelBoxType.HeroBox, false, 90, LevelBoxOpenState.None, 0)]
    public void OnlyAGoldBoxWaitsAndNotForAVipPlayer(LevelBoxType type, bool vip, int openInSeconds, LevelBoxOpenState state, int leftSeconds)
    {
        var (h, box) = Start(vip);
        using var _ = h;
        h.Service.SetLevelBoxGoldOpenTime(March5.AddSeconds(openInSeconds).Ticks);

        var (actual, left) = box.StateOf(type);

        Assert.Equal((state, leftSeconds * TimeSpan.TicksPerSecond), (actual, left));
    }

    /// <summary>
    /// An hour less 1800 seconds leaves 1800. Ten minutes less the same would fall below zero, so
    /// nothing is left.
    /// </summary>
    [Theory]
    [InlineData(3600, 1800)]
    [InlineData(600, 0)]
    public void AVideoTakesHalfAnHourOffButNeverGoesBeforeZero(int openInSeconds, int leftSeconds)
    {
        var (h, box) = Start();
        using var _ = h;
        h.Service.SetLevelBoxGoldOpenTime(March5.AddSeconds(openInSeconds).Ticks);

        box.ShortenByVideo();

        Assert.Equal(leftSeconds * TimeSpan.TicksPerSecond, LevelBox.CooldownLeft(h.Service));
        Assert.True(h.Service.GetLevelBoxGoldOpenTime() >= 0);
    }

    /// <summary>
    /// A new record holds a deadline of 0, from which half an hour would lead to negative ticks.
    /// </summary>
    [Fact]
    public void ShorteningANeverStartedCooldownStaysAtZero()
    {
        var (h, box) = Start();
        using var _ = h;
        box.ShortenByVideo();
        Assert.Equal(0L, h.Service.GetLevelBoxGoldOpenTime());
    }

    /// <summary>
    /// A count of 0 stays 0 and does not become -1, yet the cool-down still starts. An iron box
    /// changes neither value.
    /// </summary>
    [Theory]
    [InlineData(LevelBoxType.GoldBox, 2, 1, true)]
    [InlineData(LevelBoxType.GoldBox, 0, 0, true)]
    [InlineData(LevelBoxType.IronBox, 2, 2, false)]
    public void OpeningAGoldBoxUsesItUpAndStartsTheWholeCooldown(LevelBoxType type, int count, int after, bool cooling)
    {
        var (h, box) = Start();
        using var _ = h;
        h.Service.SetLevelBoxGoldCount(count);

        box.Opened(type);

        Assert.Equal(after, h.Service.GetLevelBoxGoldCount());
        // A new LevelBoxData has the same defaults as the one Start handed to the box.
        long expected = cooling ? TimeSpan.FromSeconds(new LevelBoxData().boxOpenTime).Ticks : 0L;
        Assert.Equal(expected, LevelBox.CooldownLeft(h.Service));
    }
}
