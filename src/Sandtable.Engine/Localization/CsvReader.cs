/*
 * Splits CSV text into records in a single forward pass. Read owns the position and the line
 * counter and hands them by reference to the helpers, which advance them. ReadQuoted and ReadPlain
 * consume one cell each, stop at the comma, line break or end of text, and return null or an error
 * message. On an error Read drops the cells gathered so far, reports the record and resumes on a
 * later line.
 */
using System.Text;

namespace Sandtable.Engine.Localization;

/// <summary>One record of a CSV text and the line it starts on (1-based).</summary>
internal readonly record struct CsvRecord(int Line, string[] Cells);

/// <summary>
/// Reads RFC 4180 text: comma-separated cells, optional double quotes around a cell, "" for a
/// quote inside one, and commas and line breaks allowed inside quotes. A malformed record is
/// reported and skipped up to the end of its line; blank lines are skipped.
/// </summary>
internal static class CsvReader
{
    public static List<CsvRecord> Read(string text, Action<int, string> onMalformed)
    {
        var records = new List<CsvRecord>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        // Skips a byte order mark, which would otherwise become part of the first cell and spoil a
        // comparison with it.
        int i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        int line = 1;
        while (i < text.Length)
        {
            int startLine = line;
            cells.Clear();
            string? error = null;
            while (true)
            {
                cell.Clear();
                if (i < text.Length && text[i] == '"')
                    error = ReadQuoted(text, ref i, ref line, cell);
                else
                    error = ReadPlain(text, ref i, cell);
                if (error != null)
                    break;
                cells.Add(cell.ToString());
                // A comma always opens another cell, even at the end of the text: "a," gives "a"
                // and an empty cell.
                if (i < text.Length && text[i] == ',')
                {
                    i++;
                    continue;
                }
                SkipLineBreak(text, ref i, ref line);
                break;
            }

            if (error != null)
            {
                // Reports the line the record began on, since a quoted cell may have moved the
                // counter further down.
                onMalformed(startLine, error);
                SkipRestOfLine(text, ref i, ref line);
                continue;
            }
            // A blank line reads as one empty cell; a line holding only "" looks the same and is
            // dropped too.
            if (cells.Count == 1 && cells[0].Length == 0)
                continue;
            records.Add(new CsvRecord(startLine, cells.ToArray()));
        }
        return records;
    }

    private static string? ReadQuoted(string text, ref int i, ref int line, StringBuilder cell)
    {
        i++;
        while (true)
        {
            if (i >= text.Length)
                return "a quoted cell is never closed";
            char c = text[i];
            if (c == '"')
            {
                // A doubled quote stands for one and keeps the cell open: "a""b" reads as a"b.
                if (i + 1 < text.Length && text[i + 1] == '"')
                {
                    cell.Append('"');
                    i += 2;
                    continue;
                }
                i++;
                break;
            }
            if (c == '\n')
                line++;
            cell.Append(c);
            i++;
        }
        // Even a space between the closing quote and the comma makes the record malformed.
        if (i < text.Length && text[i] is not (',' or '\r' or '\n'))
            return "text after a closing quote";
        return null;
    }

    private static string? ReadPlain(string text, ref int i, StringBuilder cell)
    {
        while (i < text.Length && text[i] is not (',' or '\r' or '\n'))
        {
            if (text[i] == '"')
                return "a quote inside an unquoted cell";
            cell.Append(text[i]);
            i++;
        }
        return null;
    }

    private static void SkipLineBreak(string text, ref int i, ref int line)
    {
        // Takes "\r\n" as one break, so the line counter rises once.
        if (i < text.Length && text[i] == '\r')
            i++;
        if (i < text.Length && text[i] == '\n')
            i++;
        line++;
    }

    private static void SkipRestOfLine(string text, ref int i, ref int line)
    {
        while (i < text.Length && text[i] != '\n')
            i++;
        if (i < text.Length)
        {
            i++;
            line++;
        }
    }
}
