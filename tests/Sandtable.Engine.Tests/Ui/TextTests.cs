/*
 * Checks how a Text widget turns a key or a literal into the string it shows. The constructor
 * loads a small English and Japanese table and installs it as the shared current localization,
 * which the texts read. Dispose puts the previous one back for the tests that follow.
 */
using System.Globalization;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Ui;
using Loc = Sandtable.Engine.Localization.Localization;

namespace Sandtable.Engine.Tests.Ui;

public sealed class TextTests : IDisposable
{
    private const string Table = "key,en,ja\nui.spinForGem,Spin for {0:D},{0:D} で回す\nui.close,Close,閉じる\nui.broken,Pay {1} now,\n";

    /// <summary>
    /// Field initializers run before the constructor body, so this still sees the localization that
    /// Dispose must restore.
    /// </summary>
    private readonly Loc m_previous = Loc.Current;
    private readonly Loc m_loc = new(CultureInfo.GetCultureInfo("en"));

    public TextTests()
    {
        m_loc.AddSource(CsvLocalizationSource.FromText("test", Table));
        Loc.Current = m_loc;
    }

    public void Dispose() => Loc.Current = m_previous;

    [Fact]
    public void AKeyShowsItsTextFormattedAndFollowsTheLanguage()
    {
        var text = new Text().SetKey("ui.spinForGem", 30);
        Assert.Equal("Spin for 30", text.Content);

        // The same text is read again without another SetKey, so Content itself has to notice the
        // new culture.
        m_loc.Culture = CultureInfo.GetCultureInfo("ja");

        Assert.Equal("30 で回す", text.Content);
    }

    [Fact]
    public void TheShownStringIsBuiltOnlyWhenSomethingChanged()
    {
        var text = new Text().SetKey("ui.close");
        string first = text.Content;

        // Same compares references: an equal string built anew would fail.
        Assert.Same(first, text.Content);
        text.SetArgs(1);
        Assert.Equal("Close", text.Content);
    }

    [Theory]
    // A missing key shows the key, so the gap is visible.
    [InlineData("ui.nothing", "ui.nothing")]
    // A translation that asks for more arguments than it gets is shown unformatted rather than failing.
    [InlineData("ui.broken", "Pay {1} now")]
    public void BadTextsStillShowSomething(string key, string expected)
    {
        var text = new Text().SetKey(key, 5);

        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void ALiteralIsNotLookedUp()
    {
        var text = new Text("ui.close");
        Assert.Equal("ui.close", text.Content);

        // Only the table lookup is skipped for a literal; its arguments are still formatted.
        text.SetText("Lv {0}", 7);
        Assert.Equal("Lv 7", text.Content);
        Assert.Null(text.Key);
    }
}
