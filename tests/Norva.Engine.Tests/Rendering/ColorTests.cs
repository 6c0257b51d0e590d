/*
 * Pins the text Color.FromHex reads: six or eight hex digits in either case, leading # signs
 * optional, alpha 255 when left out.
 */
namespace Norva.Engine.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("0E1624", 14, 22, 36, 255)]
    [InlineData("##000000", 0, 0, 0, 255)]
    public void Hex_colours_read_as_their_bytes(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), Color.FromHex(hex));
    }

    /// <summary>
    /// "#12 456" and "#-10000" have the right length, so counting characters is not enough.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#12 456")]
    [InlineData("#-10000")]
    [InlineData("")]
    public void A_colour_that_is_not_hex_is_refused(string hex)
    {
        var ex = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains("#RRGGBB", ex.Message);
    }
}
