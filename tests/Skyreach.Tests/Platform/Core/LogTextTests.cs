/*
 * Checks the two ways log text is made printable: Escape, for quoted outside text, turns newlines,
 * tabs, control, direction-changing and zero-width characters into visible escapes, while Clean,
 * for a whole message, lets newlines and tabs through.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Core;

public class LogTextTests
{
    [Theory]
    [InlineData("coins", "coins")]
    [InlineData("a\nb", @"a\nb")]
    [InlineData("tab\there", @"tab\there")]
    [InlineData("\u001b[2J\u001b[31mred", @"\u001B[2J\u001B[31mred")]
    [InlineData("bell\u0007 back\u0008 del\u007f c1\u009b", @"bell\u0007 back\u0008 del\u007F c1\u009B")]
    [InlineData("file\u202Etxt.exe", @"file\u202Etxt.exe")]
    [InlineData("zero\u200Bwidth\uFEFF", @"zero\u200Bwidth\uFEFF")]
    [InlineData("ключ 名前 ✓", "ключ 名前 ✓")]
    public void Text_quoted_from_outside_has_every_control_character_escaped(string text, string expected)
    {
        Assert.Equal(expected, LogText.Escape(text));
    }

    [Fact]
    public void A_whole_message_keeps_its_own_lines_and_tabs_but_nothing_else()
    {
        Assert.Equal("first\n\tsecond \\u001B[0m\\r", LogText.Clean("first\n\tsecond \u001b[0m\r"));
    }

    [Fact]
    public void Clean_text_comes_back_as_the_same_string()
    {
        var text = "Saved progress in /home/player/prefs.db is fine.";
        // Same compares references, so text that needs no change must come back without a new
        // string being built.
        Assert.Same(text, LogText.Escape(text));
        Assert.Same(text, LogText.Clean(text));
    }
}
