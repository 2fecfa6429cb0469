/*
 * Checks the level strip on the home screen and the awards for passing every fifth level. A test
 * sets the level and runs the game, which notices a passed milestone, records its level as the box
 * reward level and then opens a box view or grants coins. That record is what keeps an award from
 * being given twice. Captures are started before the level change that should trigger an award.
 */
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class LevelProgressTests
{
    /// <summary>
    /// The bar grows by 0.1111 for each level past the group's first: level 5 is four steps,
    /// 0.4444, and level 17 is six steps from 11, 0.6666. The first reward slot goes once the
    /// group's fifth level is passed.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, true)]
    [InlineData(5, 1, 0.4444f, true)]
    [InlineData(6, 1, 0.5555f, false)]
    [InlineData(10, 1, 0.9999f, false)]
    [InlineData(11, 11, 0f, true)]
    [InlineData(17, 11, 0.6666f, false)]
    public void TheStripShowsTheGroupOfTenTheBarAndTheFirstRewardWhileItIsAhead(int level, int groupStart, float fill, bool firstSlot)
    {
        using var game = RewardScene.AtHome();
        // With the reward level this high the milestones count as granted, so no award interferes
        // with the strip.
        game.UserData.SetBoxRewardLevel(1000);
        game.UserData.SetLevel(level);
        game.Frame();

        var strip = game.Home().LevelProgress;
        Assert.Equal(groupStart, LevelProgress.GroupStart(level));
        Assert.Equal(fill, strip.levelProgress.Value, 4);
        Assert.Equal(firstSlot, strip.reward1Root.Active);
        Assert.True(strip.reward2Root.Active);
        Assert.Equal(groupStart.ToString(), strip.levelDot[0].text.Content);
        Assert.Equal((groupStart + 9).ToString(), strip.levelDot[9].text.Content);
        // The current level's dot is full size, passed ones a little smaller, coming ones smaller still.
        int current = level - groupStart;
        Assert.Equal(1f, strip.levelDot[current].Scale.X);
        // The tenth dot has no successor to compare with.
        if (current < 9)
            Assert.Equal(0.8f, strip.levelDot[current + 1].Scale.X);
    }

    /// <summary>
    /// The number is (level - 1) / 5 rounded down, and it counts only if five times it exceeds the
    /// level already rewarded. Level 11 gives 2, for level 10, which is above 5; level 6 gives 1,
    /// for level 5, which is not, so the result is 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(6, 0, 1)]
    [InlineData(6, 5, 0)]
    [InlineData(11, 5, 2)]
    [InlineData(17, 0, 3)]
    [InlineData(1000, 0, 199)]
    public void TheMilestoneIsTheLastOnePassedAndOnlyWhenNotYetGranted(int level, int boxRewardLevel, int milestone) =>
        Assert.Equal(milestone, LevelProgress.Milestone(level, boxRewardLevel));

    [Fact]
    public void LevelFiveGrantsNothingAndReachingSixOpensTheFirstAwardOnce()
    {
        using var game = RewardScene.AtHome();
        var views = game.Capture<ShowViewMessage>();
        var grants = game.Capture<ResAddMessage>();
        game.UserData.SetLevel(5);
        game.Run(1.5f);
        Assert.Empty(views);
        Assert.Equal(0, game.UserData.GetBoxRewardLevel());

        game.UserData.SetLevel(6);
        game.Run(1.5f);
        // The milestone's level is recorded, 5, and not the level reached, 6.
        Assert.Equal(5, game.UserData.GetBoxRewardLevel());
        var view = Assert.Single(views);
        Assert.Equal(ShowViewType.OpenLevelBoxIronView, view.type);
        Assert.Equal(LevelBoxType.IronBox, game.BoxView().BoxType);

        // Home again at level 6 grants nothing more.
        game.Main.GotoState(GameState.Battle, null);
        game.Run(0.5f);
        game.Main.GotoState(GameState.Startup, null);
        game.Run(1.5f);
        Assert.Single(views);
        // The iron box was shown but never opened, so no resources have been granted.
        Assert.Empty(grants);
    }

    [Fact]
    public void AJumpOverSeveralMilestonesGrantsOnlyTheLast()
    {
        using var game = RewardScene.AtHome();
        var grants = game.Capture<ResAddMessage>();
        var views = game.Capture<ShowViewMessage>();
        game.UserData.SetLevel(3);
        // Lets the home screen see level 3 first, so that the next change is a real jump past
        // levels 5, 10 and 15.
        game.Run(0.2f);
        game.UserData.SetLevel(17);
        game.Run(1.5f);

        // Recording 15 also settles the milestones at 5 and 10, so they cannot be granted later.
        Assert.Equal(15, game.UserData.GetBoxRewardLevel());
        Assert.Empty(views);
        // Award 2 of the sequence is a handful of coins.
        Assert.Equal(LevelAwardType.Gold, game.Scene().levelProgress.levelAwards[2]);
        var grant = Assert.Single(grants);
        var range = game.Scene().levelProgress.rewardGold;
        Assert.InRange(grant.coin, range.min, range.max);
        Assert.Equal((0, 40), (grant.gem, grant.vfxCount));
    }

    [Fact]
    public void ReachingElevenFromSixGrantsTheGoldBoxOfMilestoneTwo()
    {
        using var game = RewardScene.AtHome();
        // Marks the first milestone as granted before level 6 is set, leaving only the one at
        // level 10 to trigger.
        game.UserData.SetBoxRewardLevel(5);
        game.UserData.SetLevel(6);
        game.Run(0.2f);
        var views = game.Capture<ShowViewMessage>();
        game.UserData.SetLevel(11);
        game.Run(0.5f);

        Assert.Equal(10, game.UserData.GetBoxRewardLevel());
        Assert.Equal(ShowViewType.LevelGoldBoxGet, Assert.Single(views).type);
        Assert.NotNull(game.Find("BoxGetButton"));

        // Quitting before collecting it keeps the box: it is saved with the milestone.
        game.Run(1.2f);
        // A second service reads the same folder while the first is still running, so it sees only
        // what has already been saved.
        using var reloaded = new Sandtable.Game.Player.UserDataService(game.DataFolder, () => game.Now);
        reloaded.Init(Sandtable.Game.Config.DataVersionType.US);
        Assert.Equal((10, 1), (reloaded.GetBoxRewardLevel(), reloaded.GetLevelBoxGoldCount()));
    }

    [Fact]
    public void TheGoldBoxCounterSwellsOnceAndSettlesWhenABoxLands()
    {
        // A fine step, so the swings can be followed.
        const float step = 1f / 1200f;
        // Started without the usual scene helper because the test needs its own frame step.
        using var game = new Tests.Harness.GameHarness(step: step);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        var counter = game.Home().LevelBoxGold;
        int count = game.UserData.GetLevelBoxGoldCount();
        Engine.Messaging.Messenger.Default.Publish(new AddLevelBoxGoldMessage(new System.Numerics.Vector3(540f, 960f, 0f)));
        Assert.True(game.RunUntil(() => game.UserData.GetLevelBoxGoldCount() > count, 2f), "the box never landed");

        float widest = 0f, smallest = 0f;
        // Follows the button for 0.25 seconds, a little longer than the punch, so the last frame
        // shows it at rest.
        for (float t = 0f; t < 0.25f; t += step)
        {
            game.Frame();
            // Measured from the resting scale of one: positive is a swell, negative a shrink.
            float offset = counter.Button.Scale.X - 1f;
            widest = MathF.Max(widest, offset);
            smallest = MathF.Min(smallest, offset);
        }

        // A punch of 0.2 s with two vibrations is one swell; the ten of the box shake would swing it below its size too.
        Assert.True(widest > 0.5f, $"the counter barely moved ({widest})");
        Assert.True(smallest > -0.01f, $"the counter shrank to {1f + smallest}");
        Assert.Equal(1f, counter.Button.Scale.X);
    }
}
