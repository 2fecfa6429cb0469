using Sandtable.Desktop.Ui;

namespace Sandtable.Desktop.Tests.Ui;

public sealed class TextWrapTests
{
    // One unit a character: the width says how many characters a line holds.
    private static float Chars(string s) => s.Length;

    [Theory]
    [InlineData("Fight the army of another player.", 12f, new[] { "Fight the", "army of", "another", "player." })]
    [InlineData("Short", 12f, new[] { "Short" })]
    [InlineData("two\nparagraphs here", 40f, new[] { "two", "paragraphs here" })]
    // Between any two Chinese characters, but a comma stays with the one before it.
    [InlineData("挑战其他玩家，胜利提升", 6f, new[] { "挑战其他玩", "家，胜利提升" })]
    // A word longer than the line keeps a line of its own rather than being cut.
    [InlineData("a extraordinarily b", 6f, new[] { "a", "extraordinarily", "b" })]
    public void LinesHoldAsManyPiecesAsFitAndBreakOnlyWhereAllowed(string content, float width, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Lines(content, width, Chars));
    }

    [Theory]
    // Cut where the head and its hyphen fill the line, the rest carried on.
    [InlineData("1 Reinforcements", 8f, new[] { "1", "Reinfor-", "cements" })]
    [InlineData("a extraordinarily b", 6f, new[] { "a", "extra-", "ordi-", "narily", "b" })]
    // Not between a consonant and its vowel, where a syllable's edge is near.
    [InlineData("1 Reinforcements", 11f, new[] { "1", "Reinforce-", "ments" })]
    // Words that fit are never cut; two letters stay on each side of a cut.
    [InlineData("Divine Blessing", 8f, new[] { "Divine", "Blessing" })]
    [InlineData("abcde", 3f, new[] { "ab-", "cde" })]
    // A path has no spaces: it is cut after its separators, which need no hyphen.
    [InlineData("at '/tmp/x1/12345/User.kvs'", 10f, new[] { "at", "'/tmp/x1/", "12345/", "User.kvs'" })]
    public void ATooWideWordIsCutWithAHyphenWhenAsked(string content, float width, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Lines(content, width, Chars, hyphenate: true));
    }
}
