/*
 * Checks how scene data is read from JSON and what replaces values that cannot be used. The tests
 * pass text to SceneData.Parse, or load the shipped file, while a log sink collects the messages,
 * then compare the result with freshly constructed section objects, which hold the built-in
 * values. Text that is damaged as a whole falls back everywhere, while a bad value falls back
 * within its own section. The last test covers drawing from an integer range.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Config;

public sealed class SceneDataTests
{
    [Fact]
    public void TheShippedFileLoadsCleanlyAndDiffersFromNothingItNeeds()
    {
        var lines = new List<(LogLevel, string)>();
        // The sink stays attached until the method ends, so it has to be added before the load
        // whose messages it collects.
        using var sink = Log.AddSink((level, text) => lines.Add((level, text)));
        var data = SceneData.Load();
        Assert.DoesNotContain(lines, l => l.Item1 == LogLevel.Error);
        Assert.NotEmpty(data.levelProgress.levelAwards);
        Assert.True(data.levelBoxes.boxOpenTime > data.levelBoxes.adRemoveTime, "one video must not wipe the whole cool-down");
        Assert.InRange(data.doubleCoin.validLevel, 1, 50);
        foreach (var range in new[] { data.levelBoxes.soliderLevel, data.levelBoxes.heroLevel })
            Assert.True(range.min >= 1 && range.max <= 9 && range.min <= range.max);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ADamagedFileIsLoggedAndGivesTheBuiltInValues(string json)
    {
        var lines = new List<(LogLevel, string)>();
        using var sink = Log.AddSink((level, text) => lines.Add((level, text)));
        var data = SceneData.Parse(json, "test");
        Assert.Contains(lines, l => l.Item1 == LogLevel.Error && l.Item2.Contains("test"));
        Assert.Equal(new LevelBoxData().boxOpenTime, data.levelBoxes.boxOpenTime);
        // The awards are compared element by element, so two separately built lists count as
        // equal.
        Assert.Equal(new LevelProgressData().levelAwards, data.levelProgress.levelAwards);
    }

    [Fact]
    public void ADamagedSectionKeepsItsBuiltInValuesAndTheOthersAreRead()
    {
        // Two sections are bad in different ways: a word where a number belongs, and an unknown
        // award name. The known "Gem" beside it is not kept either, as the whole built-in award
        // list comes back.
        var data = SceneData.Parse("""
            { "levelBoxes": { "boxOpenTime": "soon" },
              "doubleCoin": { "validLevel": 3 },
              "levelProgress": { "levelAwards": ["Gem", "Nonsense"] } }
            """);
        Assert.Equal(new LevelBoxData().boxOpenTime, data.levelBoxes.boxOpenTime);
        Assert.Equal(3, data.doubleCoin.validLevel);
        Assert.Equal(new LevelProgressData().levelAwards, data.levelProgress.levelAwards);
    }

    [Theory]
    [InlineData("""{ "levelBoxes": { "boxOpenTime": -5 } }""")]
    [InlineData("""{ "levelBoxes": { "heroLevel": { "min": 0, "max": 12 } } }""")]
    [InlineData("""{ "levelProgress": { "levelAwards": [] } }""")]
    [InlineData("""{ "doubleCoin": { "validLevel": 0 } }""")]
    [InlineData("""{ "offlineReward": { "coinCap": -1 } }""")]
    public void AValueThatWouldBreakARuleFallsBackToTheBuiltInOne(string json)
    {
        var lines = new List<(LogLevel, string)>();
        using var sink = Log.AddSink((level, text) => lines.Add((level, text)));
        var data = SceneData.Parse(json, "test");
        // A case breaks one rule, yet all five values are compared below, so sections the text
        // leaves out must hold their built-in values too.
        Assert.Contains(lines, l => l.Item1 == LogLevel.Error);
        Assert.Equal(new LevelBoxData().boxOpenTime, data.levelBoxes.boxOpenTime);
        Assert.Equal(new LevelBoxData().heroLevel, data.levelBoxes.heroLevel);
        Assert.Equal(new LevelProgressData().levelAwards, data.levelProgress.levelAwards);
        Assert.Equal(new DoubleCoinData().validLevel, data.doubleCoin.validLevel);
        Assert.Equal(new OfflineRewardData().coinCap, data.offlineReward.coinCap);
    }

    [Fact]
    public void ABackwardsRangeIsDrawnTheRightWayRound()
    {
        // The fixed seed makes the 50 draws the same on every run; both ends, 4 and 9, are allowed
        // results.
        var rng = new Rng(3);
        var range = new IntRange(9, 4);
        for (int i = 0; i < 50; i++)
            Assert.InRange(range.Draw(rng), 4, 9);
    }
}
