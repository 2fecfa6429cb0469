using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Config;

public sealed class SceneDataTests
{
    [Fact]
    public void TheShippedFileIsReadWholeWithEveryFeatureExplained()
    {
        string text = Resources.LoadText(SceneData.ResourcePath, ".json") ?? throw new Xunit.Sdk.XunitException("no scene data shipped");
        var data = SceneData.Parse(text);

        Assert.Empty(data.problems);
        using var document = System.Text.Json.JsonDocument.Parse(text);
        foreach (var section in document.RootElement.EnumerateObject())
            Assert.False(string.IsNullOrWhiteSpace(section.Value.GetProperty("_why").GetString()), section.Name);
        // The pass pays as its table says: row 2 is the free double-coin card.
        Assert.Equal(new PassCheckRewardRow(PassCheckRewardType.shuangBeiJinBi, 1, PassCheckRewardType.zuanShi, 50, PassCheckRewardType.tieXiangZi, 1),
            data.passCheck.rows[2]);
        Assert.Equal(new GemPack(200, 5000), data.coinShop.buyCoin7);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    public void ADamagedFileIsReportedAndEveryValueKeepsItsDefault(string text)
    {
        var data = text.Length == 0 ? SceneData.Load(_ => text) : SceneData.Parse(text);

        Assert.NotEmpty(data.problems);
        Assert.Equal(new SceneData().recycle.priceDivisor, data.recycle.priceDivisor);
        Assert.Equal(new SceneData().passCheck.stepCount, data.passCheck.stepCount);
    }

    [Fact]
    public void AnUnreadableFileKeepsTheDefaults()
    {
        var data = SceneData.Load(_ => throw new IOException("disk gone"));

        Assert.Contains(data.problems, p => p.Contains("disk gone"));
        Assert.Equal(2000, data.coinShop.freeCoin);
    }

    [Theory]
    [InlineData("""{ "recycle": { "priceDivisor": 0 } }""", "recycle")]
    [InlineData("""{ "recycle": { "minGroups": 1 } }""", "recycle")]
    [InlineData("""{ "passCheck": { "rows": "many" } }""", "passCheck")]
    [InlineData("""{ "passCheck": { "rows": [] } }""", "passCheck")]
    [InlineData("""{ "passCheck": { "ironCoin": { "min": 5, "max": 1 } } }""", "passCheck")]
    [InlineData("""{ "coinShop": { "buyCoin7": { "gem": 0, "coin": 5000 } } }""", "coinShop")]
    [InlineData("""{ "dailyShop": { "showDuration": -1 } }""", "dailyShop")]
    [InlineData("""{ "dailyShop": null }""", "dailyShop")]
    public void ADamagedSectionKeepsItsDefaultsAndTheOthersAreStillRead(string section, string name)
    {
        // A good recycle (or coin shop) section next to the damaged one.
        string other = name == "recycle" ? """ "coinShop": { "freeCoin": 3000 } """ : """ "recycle": { "priceDivisor": 4 } """;
        var data = SceneData.Parse(section.TrimEnd().TrimEnd('}') + ", " + other + "}");

        Assert.Contains(data.problems, p => p.Contains(name));
        if (name == "recycle")
        {
            Assert.Equal(2, data.recycle.priceDivisor);
            Assert.Equal(2, data.recycle.minGroups);
            Assert.Equal(3000, data.coinShop.freeCoin);
        }
        else
        {
            Assert.Equal(4, data.recycle.priceDivisor);
        }
        Assert.Equal(new PassCheckSceneData().rows.Count, data.passCheck.rows.Count);
        Assert.Equal(new PassCheckSceneData().ironCoin, data.passCheck.ironCoin);
        Assert.Equal(0.3f, data.dailyShop.showDuration);
        Assert.Equal(new GemPack(200, 5000), data.coinShop.buyCoin7);
    }

    [Fact]
    public void RewardKindsReadByNameOrByNumber()
    {
        var data = SceneData.Parse("""
            { "passCheck": { "rows": [ { "reward1": "jinXiangZi", "reward1Num": 1, "reward2": 1, "reward2Num": 5, "reward3": "jinBi", "reward3Num": 9 } ] } }
            """);

        Assert.Empty(data.problems);
        var item = data.passCheck.RewardItems()[0];
        Assert.Equal((PassCheckRewardType.jinXiangZi, PassCheckRewardType.zuanShi, PassCheckRewardType.jinBi), (item.reward1, item.reward2, item.reward3));
    }
}
