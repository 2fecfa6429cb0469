/*
 * Checks how a CSV table becomes the texts of one culture, using small in-memory tables loaded
 * through SourceTexts. Tests that expect complaints open a LogCapture under their own source name
 * before loading, since the capture keeps only lines that contain that name.
 */
using Sandtable.Engine.Localization;

namespace Sandtable.Engine.Tests.Localization;

public class CsvLocalizationSourceTests
{
    [Fact]
    public void BadRowsAreSkippedWithALineEachAndGoodRowsStay()
    {
        const string name = "csv-bad-rows";
        using var log = new LogCapture(name);
        var source = CsvLocalizationSource.FromText(name, """
            key,en,ja
            good,Good,良い
            short,Short
            ,No key,鍵なし
            quote,"broken"x,壊れた
            after,After,後
            """);

        var texts = SourceTexts.Load(source, "ja-JP");

        Assert.Equal(new Dictionary<string, string> { ["good"] = "良い", ["after"] = "後" }, texts);
        Assert.Equal(new[] { 3, 4, 5 }, log.Lines.Select(l => int.Parse(l.Text.Split("line ")[1].Split(':')[0])).Order());
    }

    [Fact]
    public void ColumnsAreFoundByTheirHeaderNames()
    {
        var source = CsvLocalizationSource.FromText("csv-order", "key,ko,en\ngreet,안녕,Hello\n");

        Assert.Equal("안녕", SourceTexts.Load(source, "ko-KR")["greet"]);
        // The table has no Chinese column, so the English one is used.
        Assert.Equal("Hello", SourceTexts.Load(source, "zh-CN")["greet"]);
    }

    /// <summary>
    /// The first table has no key column and the second has no English column; either lack makes
    /// the whole table unusable.
    /// </summary>
    [Theory]
    [InlineData("name,en\ngreet,Hello\n")]
    [InlineData("key,ja\ngreet,こんにちは\n")]
    [InlineData("")]
    public void UnusableTableLoadsNothingAndSaysSo(string text)
    {
        const string name = "csv-unusable";
        using var log = new LogCapture(name);
        var source = CsvLocalizationSource.FromText(name, text);

        Assert.Empty(SourceTexts.Load(source, "en-US"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void MissingResourceLoadsNothingAndSaysSo()
    {
        const string name = "csv-missing";
        using var log = new LogCapture(name);
        var source = new CsvLocalizationSource(name, () => null);

        Assert.Empty(SourceTexts.Load(source, "en-US"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }
}
