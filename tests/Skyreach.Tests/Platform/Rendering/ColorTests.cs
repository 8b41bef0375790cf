/*
 * Checks that Color.FromHex reads six or eight hex digits into the colour that Color.FromBytes
 * builds, and throws FormatException otherwise.
 */
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Platform.Rendering;

public class ColorTests
{
    /// <summary>
    /// The '#' is optional, and a missing fourth pair means alpha 255; 40 hex gives 64.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800040", 255, 128, 0, 64)]
    [InlineData("#0f6878", 15, 104, 120, 255)]
    public void A_hex_colour_reads_as_its_bytes(string hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));

    /// <summary>
    /// "# 12345" has six characters after the '#', so length alone cannot refuse it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("0x1234")]
    [InlineData("# 12345")]
    public void Text_that_is_not_six_or_eight_hex_digits_is_refused(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
}
