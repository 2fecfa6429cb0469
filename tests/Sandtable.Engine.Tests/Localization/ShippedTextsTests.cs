/*
 * Loads the tables from the sources' default paths instead of sample text, so an edit to a table
 * can break these tests without any code change. The first test walks each key in each language
 * and gathers the problems into one list, and the second loads the XML and CSV sources into one
 * Localization and compares Korean with English. LogCapture, opened on the default paths, turns
 * complaints logged while loading into failures.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sandtable.Engine.Localization;
using Loc = Sandtable.Engine.Localization.Localization;

namespace Sandtable.Engine.Tests.Localization;

/// <summary>Checks over the shipped text tables as a whole.</summary>
public partial class ShippedTextsTests
{
    // Keys the game looks up by name; each must exist in the game's table.
    private static readonly string[] s_gameKeys =
    [
        "ad.tips", "tips.coin", "tips.gem", "tips.xiangoucishu", "box.doubleCoin", "detail.level", "main.level",
        "pvp.tips", "pvp.warning", "boss1.tips", "boss1.warning", "boss2.tips", "boss2.warning", "boss3.tips", "boss3.warning",
        "soldier.jianShi", "soldier.gongBing", "soldier.qiangBing", "soldier.fuTouBing", "soldier.qiBing",
        "soldier.touShiChe", "soldier.nuChe", "soldier.xiaoFaShi", "soldier.nuBing", "soldier.dunBing",
        "soldier.jingYingHuoFaShi", "soldier.jingYingSheShou", "soldier.jingYingDianFaShi", "soldier.aiRenZhanShi", "soldier.jingYingQiBing",
        "skill.skill1", "skill.skill2", "skill.skill3", "skill.skill4", "skill.skill5",
        "spin.jinBi", "spin.tianShenHuYou", "spin.tianShenZuZhou", "spin.shiQiGaoZhang", "spin.tianJiangQiBing",
        "spin.zhaoMuQi", "spin.yiDongJiaSu", "spin.gongJiJiaSu", "spin.qiBingHuJia", "spin.jiNengTiSu",
        "spin.jinBiTips", "spin.zuanShiTips", "spin.tianShenHuYouTips", "spin.tianShenZuZhouTips", "spin.shiQiGaoZhangTips",
        "spin.tianJiangQiBingTips", "spin.zhaoMuQiTips", "spin.yiDongJiaSuTips", "spin.gongJiJiaSuTips",
        "spin.qiBingHuJiaTips", "spin.jiNengTiSuTips",
        "warning.coinTitle", "warning.coinMessage", "warning.gemTitle", "warning.gemMessage",
    ];

    /// <summary>
    /// Matches a number in braces with an optional format, such as {0} or {0:D}. Braces around a
    /// name are not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorting lets a translation put its placeholders in another order: "{1} of {0:D}" gives
    /// "{0:D} {1}". Repeats and formats still count, so {0} and {0:D} differ.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(" ", Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [Fact]
    public void GameTableIsCompleteInEveryLanguage()
    {
        // The capture is opened before the source is created, so complaints are caught whether
        // they come at construction or at the first read.
        using var log = new LogCapture(CsvLocalizationSource.DefaultResourcePath);
        var source = new CsvLocalizationSource();
        var keys = source.Keys;

        var problems = new List<string>();
        problems.AddRange(log.Lines.Select(l => l.Text));
        // The header must list the same languages in the same order as LocalizationLanguages.All.
        if (!source.Languages.SequenceEqual(LocalizationLanguages.All))
            problems.Add("header languages: " + string.Join(",", source.Languages));
        // This looks one way only: the table may hold keys that are not in the list, but the loop
        // below still needs them translated.
        foreach (string key in s_gameKeys.Where(k => !keys.Contains(k)))
            problems.Add($"missing key {key}");
        foreach (string key in keys)
        {
            // A missing English cell counts as a text without placeholders, so the other languages
            // of that key can still be checked.
            string english = source.GetCell(key, LocalizationLanguages.English) ?? "";
            foreach (string language in LocalizationLanguages.All)
            {
                string text = source.GetCell(key, language) ?? "";
                // A cell of only white space counts as missing, and its placeholders are then not
                // compared, so one gap gives one problem.
                if (text.Trim().Length == 0)
                    problems.Add($"{key}: no {language} text");
                else if (Placeholders(text) != Placeholders(english))
                    problems.Add($"{key}: {language} placeholders '{Placeholders(text)}' differ from English '{Placeholders(english)}'");
            }
        }

        // Failing once at the end shows the full list of problems in a single run.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void FrameworkAndGameSourcesWorkTogether()
    {
        using var xmlLog = new LogCapture(XmlLocalizationSource.DefaultResourcePath);
        using var csvLog = new LogCapture(CsvLocalizationSource.DefaultResourcePath);
        var localization = new Loc(CultureInfo.GetCultureInfo("ko-KR"));
        localization.AddSource(new XmlLocalizationSource());
        localization.AddSource(new CsvLocalizationSource());

        Assert.Empty(xmlLog.Lines.Concat(csvLog.Lines));
        string[] keys = ["framework.ok", "soldier.aiRenZhanShi"];
        // ToList makes the lookups run now. A lazy query would run after the culture change below
        // and give English on both sides.
        var korean = keys.Select(k => localization.GetText(k)).ToList();
        localization.Culture = CultureInfo.GetCultureInfo("en-US");
        var english = keys.Select(k => localization.GetText(k)).ToList();

        // GetText answers with the key when a text is missing, so Contains is checked too, with
        // the key as the failure message.
        Assert.All(keys, k => Assert.True(localization.Contains(k), k));
        Assert.All(keys.Select((k, i) => (korean[i], english[i])), pair => Assert.NotEqual(pair.Item1, pair.Item2));
    }
}
