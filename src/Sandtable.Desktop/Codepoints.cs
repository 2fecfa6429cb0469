using System.Globalization;
using System.Text;

namespace Sandtable.Desktop;

/// <summary>The codepoints a glyph atlas needs: printable ASCII plus every character of the game's texts.</summary>
internal static class Codepoints
{
    public const int FirstAscii = 32;
    public const int LastAscii = 126;

    /// <summary>Sorted, distinct codepoints of printable ASCII and of <paramref name="text"/>, without control or format characters (a byte-order mark has no glyph).</summary>
    public static int[] For(string? text)
    {
        var set = new SortedSet<int>();
        for (int c = FirstAscii; c <= LastAscii; c++)
            set.Add(c);
        if (text != null)
        {
            // Runes keep characters outside the basic plane whole; a lone surrogate becomes U+FFFD and is dropped.
            foreach (Rune rune in text.EnumerateRunes())
            {
                if (rune.Value < FirstAscii || Rune.IsControl(rune) || rune == Rune.ReplacementChar
                    || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
                    continue;
                set.Add(rune.Value);
            }
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }
}
