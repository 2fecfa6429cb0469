/*
 * Checks how CSV text is split into records and how malformed ones are reported. The Read helper
 * collects both the records and the line numbers passed to the error callback.
 */
using Sandtable.Engine.Localization;

namespace Sandtable.Engine.Tests.Localization;

public class CsvReaderTests
{
    private static (List<CsvRecord> Records, List<int> ErrorLines) Read(string text)
    {
        var errors = new List<int>();
        var records = CsvReader.Read(text, (line, _) => errors.Add(line));
        return (records, errors);
    }

    [Fact]
    public void QuotedCellsKeepCommasQuotesAndLineBreaks()
    {
        // The text mixes a byte order mark, both kinds of line ending and a last record without
        // one.
        string text = "\uFEFFkey,en\r\n"
            + "a,\"Hello, world\"\r\n"
            + "b,\"Say \"\"hi\"\"\"\n"
            + "c,\"two\nlines\",\n"
            + "\n"
            + "d,\"\"\n"
            + "e,plain";
        var (records, errors) = Read(text);

        Assert.Empty(errors);
        Assert.Equal(
            new[] { "key|en", "a|Hello, world", "b|Say \"hi\"", "c|two\nlines|", "d|", "e|plain" },
            records.Select(r => string.Join("|", r.Cells)));
        // Records know where they start even after a cell that spans lines.
        Assert.Equal(new[] { 1, 2, 3, 4, 7, 8 }, records.Select(r => r.Line));
    }

    [Theory]
    [InlineData("a,ok\nb,\"never closed\nc,lost", "a", 2)]
    [InlineData("a,\"x\"y\nb,ok", "b", 1)]
    [InlineData("a,x\"y\nb,ok", "b", 1)]
    [InlineData("a,\"one\ntwo\"\nb,\"x\" \nc,ok", "a c", 3)]
    public void MalformedRecordIsSkippedAndReportedAtItsLine(string text, string keptKeys, int errorLine)
    {
        var (records, errors) = Read(text);

        Assert.Equal(keptKeys, string.Join(" ", records.Select(r => r.Cells[0])));
        Assert.Equal(new[] { errorLine }, errors);
    }
}
