/*
 * Checks how an XML document becomes the texts of one culture and how unusable documents are
 * refused. Each test opens a LogCapture under the source's name before the document is read, then
 * checks both the loaded texts and the logged levels.
 */
using Sandtable.Engine.Localization;

namespace Sandtable.Engine.Tests.Localization;

public class XmlLocalizationSourceTests
{
    [Fact]
    public void EntriesGiveTheCulturesTextOrEnglish()
    {
        const string name = "xml-entries";
        using var log = new LogCapture(name);
        var source = XmlLocalizationSource.FromText(name, """
            <texts>
              <text key="ok"><en>OK</en><zh-CN>确定</zh-CN></text>
              <text key="cancel"><en>Cancel</en><zh-CN></zh-CN></text>
              <text><en>No key</en></text>
              <other key="x"><en>Wrong element</en></other>
            </texts>
            """);

        Assert.Equal(new Dictionary<string, string> { ["ok"] = "确定", ["cancel"] = "Cancel" }, SourceTexts.Load(source, "zh-Hans"));
        // The two warnings match the entry without a key and the element with the wrong name; the
        // good entries around them still load.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    /// <summary>
    /// The first document lacks a closing tag and the second is no XML. The third is well formed
    /// but declares a DTD, so it must be refused as a whole and its entity never expanded into a
    /// text.
    /// </summary>
    [Theory]
    [InlineData("<texts><text key=\"ok\"><en>OK</en></texts>")]
    [InlineData("not xml")]
    [InlineData("<!DOCTYPE t [<!ENTITY e \"boom\">]><texts><text key=\"ok\"><en>&e;</en></text></texts>")]
    public void DamagedOrDtdDocumentLoadsNothingAndSaysSo(string text)
    {
        const string name = "xml-damaged";
        using var log = new LogCapture(name);
        var source = XmlLocalizationSource.FromText(name, text);

        Assert.Empty(SourceTexts.Load(source, "en-US"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }
}
