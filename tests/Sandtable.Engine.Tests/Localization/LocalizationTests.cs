/*
 * Checks text lookup, culture changes, layered sources and the reading of POSIX locale names.
 * Create builds a fresh Localization over one small table, so a culture changed in one test does
 * not reach another. The device culture tests pass in their own variable lookup and so do not
 * depend on the locale variables of the machine.
 */
using System.Globalization;
using Sandtable.Engine.Localization;
using Loc = Sandtable.Engine.Localization.Localization;

namespace Sandtable.Engine.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// The onlyEnglish row leaves the other languages empty to force the fallback to English. The
    /// coins row carries a placeholder, which GetText hands back unformatted.
    /// </summary>
    private const string Table = """
        key,en,zh-CN,zh-TW,ja,ko
        greet,Hello,你好,你好,こんにちは,안녕하세요
        onlyEnglish,Only English,,,,
        coins,"{0:D} coins","{0:D} 金币","{0:D} 金幣","{0:D} コイン","{0:D} 코인"
        """;

    private static Loc Create(string culture)
    {
        var localization = new Loc(CultureInfo.GetCultureInfo(culture));
        localization.AddSource(CsvLocalizationSource.FromText("test-table", Table));
        return localization;
    }

    [Fact]
    public void MissingKeyGivesTheFallbackOrTheKey()
    {
        var localization = Create("en-US");

        Assert.Equal("Hello", localization.GetText("greet"));
        Assert.Equal("Hello", localization["greet"]);
        // A missing key comes back as the key itself unless the caller gives a fallback. Contains
        // is the way to tell such a result from a real text.
        Assert.Equal("nope.key", localization.GetText("nope.key"));
        Assert.Equal("coin", localization.GetText("nope.key", "coin"));
        Assert.False(localization.Contains("nope.key"));
    }

    /// <summary>
    /// German has no column, so that row expects the English text.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans-CN", "你好")]
    [InlineData("zh-HK", "你好")]
    [InlineData("ja-JP", "こんにちは")]
    [InlineData("ko-KR", "안녕하세요")]
    [InlineData("de-DE", "Hello")]
    public void TextFollowsTheCulture(string culture, string greet)
    {
        var localization = Create(culture);

        Assert.Equal(greet, localization.GetText("greet"));
        // Empty cells fall back to English.
        Assert.Equal("Only English", localization.GetText("onlyEnglish"));
    }

    [Fact]
    public void ChangingTheCultureReloadsEverySourceAndTellsOnce()
    {
        var localization = Create("en-US");
        var raised = new List<string>();
        localization.CultureChanged += c => raised.Add(c.Name);

        localization.Culture = CultureInfo.GetCultureInfo("zh-TW");
        // Setting the same culture again must not raise the event, so the list below holds one
        // name.
        localization.Culture = CultureInfo.GetCultureInfo("zh-TW");

        Assert.Equal(new[] { "zh-TW" }, raised);
        Assert.Equal("{0:D} 金幣", localization.GetText("coins"));
        Assert.Equal("Only English", localization.GetText("onlyEnglish"));
    }

    [Fact]
    public void LaterSourceWinsForTheSameKey()
    {
        var localization = Create("en-US");
        // The later table overrides only the keys it holds, so onlyEnglish still comes from the
        // first one.
        localization.AddSource(CsvLocalizationSource.FromText("test-later", "key,en\ngreet,Hi there\n"));

        Assert.Equal("Hi there", localization.GetText("greet"));
        Assert.Equal("Only English", localization.GetText("onlyEnglish"));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the at sign are dropped, and the
    /// underscore becomes a hyphen: en_GB.UTF-8@euro gives en-GB. C and POSIX name no language, so
    /// they give null, as does an unknown name.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", "zh-TW")]
    [InlineData("ja_JP", "ja-JP")]
    [InlineData("ko_KR.eucKR", "ko-KR")]
    [InlineData("en_GB.UTF-8@euro", "en-GB")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData("no_SUCH_locale", null)]
    public void PosixLocaleNamesBecomeCultures(string locale, string? culture)
    {
        Assert.Equal(culture, Loc.ParseLocale(locale)?.Name);
    }

    /// <summary>
    /// The first variable that is set decides: with LC_ALL null, ko_KR in LC_MESSAGES wins over
    /// zh_CN in LANG.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "ko_KR.UTF-8", "zh_CN.UTF-8", "ja-JP")]
    [InlineData(null, "ko_KR.UTF-8", "zh_CN.UTF-8", "ko-KR")]
    [InlineData(null, null, "zh_TW.UTF-8", "zh-TW")]
    [InlineData("", "", "zh_TW.UTF-8", "zh-TW")]
    public void DeviceCultureHonoursLcAllThenLcMessagesThenLang(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // The lookup returns null for a name the dictionary lacks, so the real environment plays
        // no part.
        Assert.Equal(expected, Loc.DetectDeviceCulture(v => environment.GetValueOrDefault(v)).Name);
    }

    [Fact]
    public void WithoutLocaleVariablesTheSystemUiCultureIsUsed()
    {
        Assert.Equal(CultureInfo.CurrentUICulture.Name, Loc.DetectDeviceCulture(_ => null).Name);
    }
}
