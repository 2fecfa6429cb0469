using System.Globalization;
using System.Text;

namespace Sandtable.Server.Security;

/// <summary>
/// User and display names as the store compares them. A name is taken in NFKC form, so full-width
/// "Ｌａｎｇ" is "Lang"; its key also folds case and the Cyrillic and Greek letters that look like
/// Latin ones, so "Lаng" with a Cyrillic "а" is the same player as "Lang" and cannot be taken by
/// somebody else. ASCII names keep the key they always had (the lower-case name).
/// </summary>
internal static class Names
{
    // Look-alikes of Latin letters, in both cases; mapped before case folding so that Greek "Ν"
    // (N) and "ν" (v) each land on the letter they look like.
    private static readonly Dictionary<char, char> s_lookAlikes = Build(
        // Cyrillic
        "АA", "ВB", "ЕE", "ЅS", "ІI", "ЈJ", "КK", "МM", "НH", "ОO", "РP", "СC", "ТT", "УY", "ХX", "ԚQ", "ԜW",
        "аa", "еe", "ѕs", "іi", "јj", "оo", "рp", "сc", "уy", "хx", "ԁd", "һh", "ӏl", "ԛq", "ԝw", "ѐe", "ёe", "їi",
        // Greek
        "ΑA", "ΒB", "ΕE", "ΖZ", "ΗH", "ΙI", "ΚK", "ΜM", "ΝN", "ΟO", "ΡP", "ΤT", "ΥY", "ΧX",
        "αa", "ιi", "κk", "νv", "οo", "ρp", "υu", "χx",
        // Latin letters that pass for others
        "ıi", "ɑa", "ɡg", "ʟl", "ɩi");

    /// <summary>The NFKC form of a name; null when the text is not valid Unicode.</summary>
    public static string? Normalize(string? name)
    {
        if (name == null)
            return null;
        try
        {
            return name.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>What uniqueness is decided on: the NFKC name with look-alikes folded, in lower case.</summary>
    public static string Key(string name)
    {
        string normal = Normalize(name) ?? name;
        var builder = new StringBuilder(normal.Length);
        foreach (char ch in normal)
            builder.Append(s_lookAlikes.TryGetValue(ch, out char latin) ? latin : ch);
        return builder.ToString().ToLowerInvariant();
    }

    /// <summary>Whether a character is invisible or reorders text (zero-width joiners, bidi marks).</summary>
    public static bool IsHidden(char ch) => CharUnicodeInfo.GetUnicodeCategory(ch) is UnicodeCategory.Format or UnicodeCategory.Control;

    private static Dictionary<char, char> Build(params string[] pairs)
    {
        var map = new Dictionary<char, char>(pairs.Length);
        foreach (string pair in pairs)
            map.Add(pair[0], pair[1]);
        return map;
    }
}
