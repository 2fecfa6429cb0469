/*
 * Pins down which table language LocalizationLanguages.For picks for a culture. Chinese is split
 * by script or region, with Hong Kong and Macao going to zh-TW and Singapore and plain zh to
 * zh-CN, while a language without a table column, such as French, gets English.
 */
using System.Globalization;
using Sandtable.Engine.Localization;

namespace Sandtable.Engine.Tests.Localization;

public class LocalizationLanguagesTests
{
    [Theory]
    [InlineData("zh-CN", "zh-CN")]
    [InlineData("zh-Hans", "zh-CN")]
    [InlineData("zh-Hans-CN", "zh-CN")]
    [InlineData("zh-SG", "zh-CN")]
    [InlineData("zh", "zh-CN")]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("zh-HK", "zh-TW")]
    [InlineData("zh-MO", "zh-TW")]
    [InlineData("zh-Hant", "zh-TW")]
    [InlineData("zh-Hant-TW", "zh-TW")]
    [InlineData("ja-JP", "ja")]
    [InlineData("ja", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("en-US", "en")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-FR", "en")]
    [InlineData("", "en")]
    public void CultureMapsToAShippedLanguage(string culture, string language)
    {
        Assert.Equal(language, LocalizationLanguages.For(CultureInfo.GetCultureInfo(culture)));
    }
}
