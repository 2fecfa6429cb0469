using System.Text;

namespace Sandtable.Desktop.Ui;

/// <summary>Greedy line breaking: as many words (or CJK characters) on a line as fit the width.</summary>
internal static class TextWrap
{
    /// <summary>
    /// The lines of <paramref name="content"/>, each at most <paramref name="maxWidth"/> wide by
    /// <paramref name="measure"/> where a break allows. With <paramref name="hyphenate"/> a word
    /// wider than a whole line is cut with a hyphen instead of keeping a line too wide.
    /// </summary>
    public static List<string> Lines(string content, float maxWidth, Func<string, float> measure, bool hyphenate = false)
    {
        var lines = new List<string>();
        foreach (string paragraph in content.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (string piece in Pieces(paragraph))
            {
                if (line.Length == 0)
                {
                    line.Append(piece.TrimStart());
                    if (hyphenate)
                        CutLongWord(line, lines, maxWidth, measure);
                    continue;
                }
                string candidate = line + piece;
                if (measure(candidate.TrimEnd()) <= maxWidth)
                {
                    line.Append(piece);
                    continue;
                }
                lines.Add(line.ToString().TrimEnd());
                line.Clear().Append(piece.TrimStart());
                if (hyphenate)
                    CutLongWord(line, lines, maxWidth, measure);
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    // Moves the longest heads of a too-wide word that fit onto lines of their own: cut after a
    // path's or name's separator as it stands, else between two letters with a hyphen, leaving at
    // least two characters on each side of a cut. A hyphen cut that would part a consonant from
    // the vowel after it ("Reinforcem-ents") moves back to the syllable's edge ("Reinforce-ments")
    // when that keeps at least half the line.
    private static void CutLongWord(StringBuilder line, List<string> lines, float maxWidth, Func<string, float> measure)
    {
        while (line.Length >= 4 && measure(line.ToString()) > maxWidth)
        {
            string word = line.ToString();
            int cut = LongestCut(word, maxWidth, measure, atSeparator: true);
            bool hyphen = cut < 0;
            if (hyphen)
                cut = LongestCut(word, maxWidth, measure, atSeparator: false);
            if (cut < 0)
                return;
            if (hyphen)
            {
                for (int syllable = cut; syllable >= Math.Max(2, (cut + 1) / 2); syllable--)
                {
                    if (char.IsLetter(word[syllable - 1]) && char.IsLetter(word[syllable]) && !(IsConsonant(word[syllable - 1]) && IsVowel(word[syllable])))
                    {
                        cut = syllable;
                        break;
                    }
                }
            }
            lines.Add(hyphen ? word[..cut] + "-" : word[..cut]);
            line.Clear().Append(word[cut..]);
        }
    }

    private static int LongestCut(string word, float maxWidth, Func<string, float> measure, bool atSeparator)
    {
        for (int cut = word.Length - 2; cut >= 2; cut--)
        {
            bool allowed = atSeparator
                ? word[cut - 1] is '/' or '\\' or '.' or '_' or '-'
                : char.IsLetter(word[cut - 1]) && char.IsLetter(word[cut]);
            if (allowed && measure(atSeparator ? word[..cut] : word[..cut] + "-") <= maxWidth)
                return cut;
        }
        return -1;
    }

    private static bool IsVowel(char c) => "aeiouyAEIOUY".Contains(c);

    private static bool IsConsonant(char c) => char.IsAsciiLetter(c) && !IsVowel(c);

    /// <summary>Breakable pieces: a word with the space before it, or a single Chinese or Japanese character (with any punctuation after it).</summary>
    private static IEnumerable<string> Pieces(string text)
    {
        var piece = new StringBuilder();
        foreach (Rune rune in text.EnumerateRunes())
        {
            bool wide = IsWide(rune.Value);
            bool space = rune.Value == ' ';
            if ((space || wide) && piece.Length > 0 && !IsClosingPunctuation(rune.Value))
            {
                yield return piece.ToString();
                piece.Clear();
            }
            piece.Append(rune.ToString());
        }
        if (piece.Length > 0)
            yield return piece.ToString();
    }

    private static bool IsWide(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    // Kept on the line of the character before them.
    private static bool IsClosingPunctuation(int codepoint) => codepoint is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '…';
}
