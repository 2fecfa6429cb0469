/*
 * Checks the pass and shop sections of the scene data: the shipped text, an unreadable file,
 * damaged sections and the two spellings of reward kinds. The tests go through Read, which runs a
 * parse or load with a log sink attached and returns the data together with the error texts. The
 * expected built-in values are written as literals or taken from a new PassCheckSceneData.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Config;

/// <summary>The pass, daily shop, coin shop and recycle sections of the scene data.</summary>
public sealed class ShopSceneDataTests
{
    /// <summary>
    /// Takes a delegate rather than finished data, because the sink must be attached before the
    /// reading starts. Messages below error level are dropped, and the sink is gone before the
    /// result is returned.
    /// </summary>
    private static (SceneData Data, List<string> Errors) Read(Func<SceneData> read)
    {
        var errors = new List<string>();
        SceneData data;
        using (Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        }))
        {
            data = read();
        }
        return (data, errors);
    }

    [Fact]
    public void TheShippedSectionsAreReadWholeAndEachExplainsItself()
    {
        // The raw text is kept so that the same content can be parsed twice, once into scene data
        // and once as plain JSON to reach the "_why" notes.
        string text = Resources.LoadText(SceneData.ResourcePath, ".json") ?? throw new Xunit.Sdk.XunitException("no scene data shipped");
        var (data, errors) = Read(() => SceneData.Parse(text));

        // Errors about other sections do not fail this test.
        Assert.DoesNotContain(errors, e => e.Contains("passCheck") || e.Contains("dailyShop") || e.Contains("coinShop") || e.Contains("recycle"));
        using var document = System.Text.Json.JsonDocument.Parse(text);
        foreach (string name in new[] { "passCheck", "dailyShop", "coinShop", "recycle" })
            Assert.False(string.IsNullOrWhiteSpace(document.RootElement.GetProperty(name).GetProperty("_why").GetString()), name);
        // The pass pays as its table says: row 2 is the free double-coin card.
        Assert.Equal(new PassCheckRewardRow(PassCheckRewardType.shuangBeiJinBi, 1, PassCheckRewardType.zuanShi, 50, PassCheckRewardType.tieXiangZi, 1),
            data.passCheck.rows[2]);
        Assert.Equal(new GemPack(200, 5000), data.coinShop.buyCoin7);
    }

    [Fact]
    public void AnUnreadableFileKeepsTheBuiltInValues()
    {
        // The reader passed to Load throws, so the exception must end up as a logged error instead
        // of leaving Load.
        var (data, errors) = Read(() => SceneData.Load(_ => throw new IOException("disk gone")));

        Assert.Contains(errors, e => e.Contains("disk gone"));
        Assert.Equal(2000, data.coinShop.freeCoin);
        Assert.Equal(150, data.passCheck.stepCount);
    }

    [Theory]
    [InlineData("""{ "recycle": { "priceDivisor": 0 } }""", "recycle")]
    [InlineData("""{ "recycle": { "minGroups": 1 } }""", "recycle")]
    [InlineData("""{ "passCheck": { "rows": "many" } }""", "passCheck")]
    [InlineData("""{ "passCheck": { "rows": [] } }""", "passCheck")]
    [InlineData("""{ "passCheck": { "ironCoin": { "min": 5, "max": 1 } } }""", "passCheck")]
    [InlineData("""{ "passCheck": { "goldHeroLevel": { "min": 1, "max": 12 } } }""", "passCheck")]
    [InlineData("""{ "coinShop": { "buyCoin7": { "gem": 0, "coin": 5000 } } }""", "coinShop")]
    [InlineData("""{ "dailyShop": { "showDuration": -1 } }""", "dailyShop")]
    public void ADamagedSectionKeepsItsBuiltInValuesAndTheOthersAreStillRead(string section, string name)
    {
        // A good recycle (or coin shop) section next to the damaged one.
        string other = name == "recycle" ? """ "coinShop": { "freeCoin": 3000 } """ : """ "recycle": { "priceDivisor": 4 } """;
        // Cuts the outer closing brace and adds a second section before closing again: {
        // "recycle": { "priceDivisor": 0 } } becomes { "recycle": { "priceDivisor": 0 } ,
        // "coinShop": { "freeCoin": 3000 } }. The cases need a space between their last two
        // braces, since TrimEnd would remove both from "}}".
        var (data, errors) = Read(() => SceneData.Parse(section.TrimEnd().TrimEnd('}') + ", " + other + "}"));

        Assert.Contains(errors, e => e.Contains(name));
        if (name == "recycle")
        {
            // One bad field resets its neighbour as well, so both recycle values are back at 2
            // whichever of them was damaged.
            Assert.Equal((2, 2), (data.recycle.priceDivisor, data.recycle.minGroups));
            Assert.Equal(3000, data.coinShop.freeCoin);
        }
        else
        {
            Assert.Equal(4, data.recycle.priceDivisor);
        }
        Assert.Equal(new PassCheckSceneData().rows.Count, data.passCheck.rows.Count);
        Assert.Equal(new PassCheckSceneData().ironCoin, data.passCheck.ironCoin);
        Assert.Equal(0.3f, data.dailyShop.showDuration);
        // This holds for the recycle cases too: their good coinShop section sets freeCoin alone,
        // and fields it does not mention keep the built-in value.
        Assert.Equal(new GemPack(200, 5000), data.coinShop.buyCoin7);
    }

    [Fact]
    public void RewardKindsReadByNameOrByNumber()
    {
        var (data, errors) = Read(() => SceneData.Parse("""
            { "passCheck": { "rows": [ { "reward1": "jinXiangZi", "reward1Num": 1, "reward2": 1, "reward2Num": 5, "reward3": "jinBi", "reward3Num": 9 } ] } }
            """));

        Assert.Empty(errors);
        // The number 1 for reward2 must come out as the same kind that the name zuanShi stands
        // for.
        var item = data.passCheck.RewardItems()[0];
        Assert.Equal((PassCheckRewardType.jinXiangZi, PassCheckRewardType.zuanShi, PassCheckRewardType.jinBi), (item.reward1, item.reward2, item.reward3));
    }
}
