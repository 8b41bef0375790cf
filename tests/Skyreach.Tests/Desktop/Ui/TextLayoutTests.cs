/*
 * Checks how TextLayout.Wrap splits a string into lines, using a measure that gives each character
 * ten pixels so that expected widths can be counted by hand. Lines turns the start and length of
 * each TextLine back into text for comparison, while the other tests read the line widths or the
 * code points handed to the measure.
 */
using Skyreach.Desktop.Ui;

namespace Skyreach.Tests.Desktop.Ui;

public class TextLayoutTests
{
    // Every character ten pixels wide.
    private static readonly Func<int, float> Mono = _ => 10f;

    private static string[] Lines(string text, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, width, Mono, lines);
        return lines.Select(l => text.Substring(l.start, l.length)).ToArray();
    }

    /// <summary>
    /// A width of 0 sets no limit. "Play now" is 8 characters, so it just fits in 80 but breaks at
    /// 70.
    /// </summary>
    [Theory]
    [InlineData("Play now", 0f, new[] { "Play now" })]
    [InlineData("Play now", 80f, new[] { "Play now" })]
    [InlineData("Play now", 70f, new[] { "Play", "now" })]
    [InlineData("one two three four", 90f, new[] { "one two", "three", "four" })]
    [InlineData("first\nsecond", 0f, new[] { "first", "second" })]
    [InlineData("a\r\nb", 0f, new[] { "a", "b" })]
    [InlineData("Supercalifragilistic", 50f, new[] { "Super", "calif", "ragil", "istic" })]
    [InlineData("", 50f, new[] { "" })]
    public void Text_breaks_at_newlines_and_between_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Each_line_knows_its_width()
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap("ab cde", 45f, Mono, lines);
        Assert.Equal([20f, 30f], lines.Select(l => l.width));
    }

    /// <summary>
    /// The emoji takes two chars in the string, so measuring by char would give 40 instead of 30.
    /// </summary>
    [Fact]
    public void A_character_outside_the_basic_plane_is_measured_once()
    {
        var seen = new List<int>();
        var lines = new List<TextLine>();
        TextLayout.Wrap("a\U0001F600b", 0f, cp => { seen.Add(cp); return 10f; }, lines);
        Assert.Equal(['a', 0x1F600, 'b'], seen);
        Assert.Equal(30f, lines[0].width);
    }
}
