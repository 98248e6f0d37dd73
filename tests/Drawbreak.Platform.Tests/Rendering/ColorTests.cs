/*
 * Checks that Color.Parse accepts # with six or eight hex digits in either case, and rejects other
 * forms with a message naming the expected one.
 */
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Platform.Tests.Rendering;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void ParsesHexWithAndWithoutAlpha(string text, int r, int g, int b, int a)
    {
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Color.Parse(text).ToBytes());
        // ToString has to produce text that Parse reads back to an equal colour.
        Assert.Equal(Color.Parse(text), Color.Parse(Color.Parse(text).ToString()));
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    [InlineData("#FF8000FF00")]
    [InlineData("")]
    public void RejectsOtherForms(string text)
    {
        var ex = Assert.Throws<FormatException>(() => Color.Parse(text));
        Assert.Contains("#RRGGBB", ex.Message);
    }
}
