/*
 * Pins how a search criterion's value crosses the wire as JSON. Reading is checked through three
 * views of one value: its text, its number if it has one, and whether it was sent as a number.
 * Writing is checked against one exact string, and values of other JSON kinds must be refused.
 */
using System.Text.Json;
using Sandtable.Contracts;

namespace Sandtable.Game.Tests.Platform;

public class SearchCriterionWireTests
{
    /// <summary>
    /// Web defaults write camel-case names, which the exact string in the write test depends on.
    /// </summary>
    private static readonly JsonSerializerOptions s_web = new(JsonSerializerDefaults.Web);

    [Theory]
    [InlineData("{\"key\":\"rankScore\",\"op\":\">=\",\"value\":150}", "150", 150.0, true)]
    [InlineData("{\"key\":\"rankScore\",\"op\":\">=\",\"value\":-3.5}", "-3.5", -3.5, true)]
    // How older clients sent every value: a text that reads as a number still counts as that number.
    [InlineData("{\"key\":\"rankScore\",\"op\":\">=\",\"value\":\"25.0\"}", "25.0", 25.0, false)]
    [InlineData("{\"key\":\"userName\",\"op\":\"!=\",\"value\":\"me\"}", "me", null, false)]
    [InlineData("{\"key\":\"userName\",\"op\":\"=\",\"value\":\"NaN\"}", "NaN", null, false)]
    public void A_value_reads_as_its_text_and_its_number(string json, string text, double? number, bool sentAsNumber)
    {
        var c = JsonSerializer.Deserialize<SearchCriterion>(json, s_web)!;
        Assert.Equal(text, c.Value.Text);
        // The text NaN must give null here, although double.Parse would accept it.
        Assert.Equal(number, c.Value.Number);
        Assert.Equal(sentAsNumber, c.Value.IsNumber);
    }

    [Fact]
    public void Numbers_travel_as_json_numbers_and_texts_as_strings()
    {
        // The "7" is given as text, so it must stay quoted even though it reads as a number.
        string json = JsonSerializer.Serialize(new[] { new SearchCriterion("level", "=", 1), new SearchCriterion("userName", "!=", "7") }, s_web);
        Assert.Equal("[{\"key\":\"level\",\"op\":\"=\",\"value\":1},{\"key\":\"userName\",\"op\":\"!=\",\"value\":\"7\"}]", json);
    }

    /// <summary>
    /// 1e400 is well-formed JSON but exceeds the range of double, so it must fail and not become
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"level\",\"op\":\"=\",\"value\":true}")]
    [InlineData("{\"key\":\"level\",\"op\":\"=\",\"value\":[1]}")]
    [InlineData("{\"key\":\"level\",\"op\":\"=\",\"value\":null}")]
    [InlineData("{\"key\":\"level\",\"op\":\"=\",\"value\":1e400}")]
    public void A_value_that_is_neither_a_finite_number_nor_a_text_does_not_read(string json) =>
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SearchCriterion>(json, s_web));
}
