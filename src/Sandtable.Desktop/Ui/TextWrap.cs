using System.Text;

namespace Sandtable.Desktop.Ui;

/// <summary>Greedy line breaking: as many words (or CJK characters) on a line as fit the width.</summary>
internal static class TextWrap
{
    /// <summary>The lines of <paramref name="content"/>, each at most <paramref name="maxWidth"/> wide by <paramref name="measure"/> where a break allows.</summary>
    public static List<string> Lines(string content, float maxWidth, Func<string, float> measure)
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
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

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
