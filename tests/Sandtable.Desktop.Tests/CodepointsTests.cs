/*
 * Checks which code points Codepoints.For picks for a text: printable ASCII as a base, plus the
 * text's own characters, sorted and without repeats.
 */
namespace Sandtable.Desktop.Tests;

public sealed class CodepointsTests
{
    [Fact]
    public void WithoutTextHoldsPrintableAscii()
    {
        int[] codepoints = Codepoints.For(null);

        // Space (32) to tilde (126) makes 95.
        Assert.Equal(95, codepoints.Length);
        Assert.Equal(' ', codepoints[0]);
        Assert.Equal('~', codepoints[^1]);
    }

    [Fact]
    public void AddsEachCharacterOfTheTextOnceInOrder()
    {
        // CJK, Hangul, an accented letter, a character outside the basic plane, ASCII repeats and control characters.
        int[] codepoints = Codepoints.For("\uFEFFkey,en\r\n金币,골드,é\t𠀋金币ab\n");

        // The byte order mark is missing from the expected list, and the surrogate pair counts as
        // one entry, 0x2000B.
        int[] extra = [.. codepoints.Where(c => c > 126)];
        Assert.Equal(new[] { 0xE9, 0x5E01, 0x91D1, 0xACE8, 0xB4DC, 0x2000B }, extra);
        Assert.True(codepoints.SequenceEqual(codepoints.Distinct().Order()));
        Assert.DoesNotContain(codepoints, c => c < 32);
    }

    [Fact]
    public void ALoneSurrogateIsDroppedNotTurnedIntoAGlyph()
    {
        int[] codepoints = Codepoints.For("a\uD800b");

        // ASCII already holds a and b, so a replacement character would make 96.
        Assert.Equal(95, codepoints.Length);
    }
}
