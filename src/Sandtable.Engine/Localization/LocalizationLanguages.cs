using System.Globalization;

namespace Sandtable.Engine.Localization;

/// <summary>The languages the game ships and how a culture maps onto one of them.</summary>
public static class LocalizationLanguages
{
    public const string English = "en";
    public const string SimplifiedChinese = "zh-CN";
    public const string TraditionalChinese = "zh-TW";
    public const string Japanese = "ja";
    public const string Korean = "ko";

    public static IReadOnlyList<string> All { get; } = [English, SimplifiedChinese, TraditionalChinese, Japanese, Korean];

    /// <summary>The shipped language for a culture; English for any culture we have no texts for.</summary>
    public static string For(CultureInfo culture)
    {
        string[] parts = culture.Name.Split('-');
        switch (parts[0].ToLowerInvariant())
        {
            case "zh":
                for (int i = 1; i < parts.Length; i++)
                {
                    string part = parts[i].ToUpperInvariant();
                    if (part is "HANT" or "TW" or "HK" or "MO")
                        return TraditionalChinese;
                }
                return SimplifiedChinese;
            case "ja":
                return Japanese;
            case "ko":
                return Korean;
            default:
                return English;
        }
    }

    /// <summary>
    /// A cell of <paramref name="language"/>, else the English one; null when both are empty
    /// so the caller's fallback applies.
    /// </summary>
    internal static string? Pick(Func<string, string?> cell, string language)
    {
        string? text = cell(language);
        if (string.IsNullOrEmpty(text) && language != English)
            text = cell(English);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>A text resource by path, looked for as given and then in the Localization folder.</summary>
    internal static string? LoadResource(string path, string extension) =>
        Resources.LoadText(path, extension) ?? Resources.LoadText("Localization/" + path, extension);
}
