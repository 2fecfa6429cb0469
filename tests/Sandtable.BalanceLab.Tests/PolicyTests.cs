/*
 * Pins how each named player policy behaves: when it draws, whether it is offered videos and how
 * long it stays away after a battle. Policies are looked up by name through one helper, and the
 * last test checks that the command line rejects a name outside the known ones.
 */
using Sandtable.BalanceLab;
using Sandtable.Game.Platform.Sdk;

namespace Sandtable.BalanceLab.Tests;

public sealed class PolicyTests
{
    // coin, price, free cell, losses on the level → newcomer, video, saver, patient draw?
    [Theory]
    [InlineData(600, 100, true, 0, true, true, false, true)]
    [InlineData(99, 100, true, 5, false, false, false, false)]
    [InlineData(100, 100, true, 1, true, true, false, true)]
    [InlineData(5000, 100, false, 3, false, false, false, false)]
    [InlineData(100, 100, true, 2, true, true, true, true)]
    public void EachPolicyDrawsOnlyWhenItsHabitAndTheScreenAllowIt(int coin, int price, bool freeCell, int losses,
        bool newcomer, bool video, bool saver, bool patient)
    {
        // Coins equal to the price are enough, 99 against 100 are not, and 5000 coins buy nothing
        // without a free cell. With 100 coins the saver refuses after one loss but draws after
        // two.
        var screen = new ArmyScreen(coin, price, freeCell, losses);
        Assert.Equal(
            (newcomer, video, saver, patient),
            (Policy("newcomer").Draws(screen), Policy("video").Draws(screen), Policy("saver").Draws(screen), Policy("patient").Draws(screen)));
    }

    [Fact]
    public void OnlyTheVideoPolicyIsOfferedVideos()
    {
        Assert.Equal(AdMode.Instant, Policy("video").Ads);
        foreach (string name in new[] { "newcomer", "saver", "patient" })
            Assert.Equal(AdMode.Never, Policy(name).Ads);
    }

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(false, 2, 2)]
    [InlineData(false, 3, 0)]
    [InlineData(false, 4, 2)]
    [InlineData(true, 2, 0)]
    public void ThePatientPlayerPutsTheGameDownAfterEverySecondLoss(bool won, int losses, int hoursAway)
    {
        // Losses of 2 and 4 give two hours, 1 and 3 give none, and a win gives none even with 2
        // losses behind it.
        Assert.Equal(TimeSpan.FromHours(hoursAway), Policy("patient").AwayAfter(won, losses));
        Assert.Equal(TimeSpan.Zero, Policy("newcomer").AwayAfter(won, losses));
    }

    [Fact]
    public void AnUnknownPolicyIsRefusedByTheCommandLine()
    {
        // Refusal comes back as null options with a message, not as an exception.
        var (options, error) = LabOptions.Parse(["--policy", "whale", "--out", "x"]);
        Assert.Null(options);
        Assert.Contains("whale", error);
    }

    private static PlayerPolicy Policy(string name) => PlayerPolicy.Of(name) ?? throw new InvalidOperationException(name);
}
