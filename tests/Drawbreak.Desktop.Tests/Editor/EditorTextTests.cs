/*
 * Checks EditorText's fitting, wrapping and column spacing against a made-up font. Measure stands
 * in for the font and is passed to the methods as a function, so no window or real font is needed
 * and the expected cuts can be worked out by hand.
 */
using Drawbreak.Desktop.Editor;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>Texts fitted by the width the font draws them at: a font whose 'W' is three times an
/// 'i' shows the fault of fitting by counting characters.</summary>
public sealed class EditorTextTests
{
    /// <summary>
    /// Widths are 12, 4 or 8. "WW.." measures 12 + 12 + 4 + 4 = 32 and fits in 40, while a third W
    /// would make 44.
    /// </summary>
    private static float Measure(string text) => text.Sum(c => c switch { 'W' or 'M' => 12f, 'i' or 'l' or '.' => 4f, _ => 8f });

    [Theory]
    [InlineData("fits", 40f, "fits")]
    [InlineData("iiiiiiiiii", 40f, "iiiiiiiiii")]
    [InlineData("WWWWWWWWWW", 40f, "WW..")]
    [InlineData("smashItems", 40f, "smas..")]
    [InlineData("WWW", 9f, "..")]
    [InlineData("WWW", 7f, "")]
    public void FitCutsWhereTheDrawnTextWouldRunPastTheBox(string text, float width, string expected)
    {
        // The two dots count towards the width: "smas.." is exactly 40 and fits. When nothing but
        // the dots fits (8 in 9) they stand alone, and in 7 the result is empty.
        var fitted = EditorText.Fit(text, width, Measure);
        Assert.Equal(expected, fitted);
        Assert.True(Measure(fitted) <= width);
    }

    [Theory]
    [InlineData("the quick brown fox", 80f, new[] { "the quick", "brown fox" })]
    [InlineData("one\ntwo three", 200f, new[] { "one", "two three" })]
    [InlineData("'Level/WWWWWWWW' under the band", 48f, new[] { "'Level", "/WWW", "WWWW", "W'", "under", "the", "band" })]
    public void WrapBreaksAtSpacesAndCutsWordsWiderThanTheBox(string text, float width, string[] expected)
    {
        // In a width of 48, "'Level" takes 44 and the slash would make 52, so the word is cut
        // there. "WWWW" fills 48 exactly.
        var lines = EditorText.Wrap(text, width, Measure);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= width, l));
    }

    [Fact]
    public void ATablesColumnsGetTheAdvanceOfItsWidestCharacter()
    {
        // The advance is the widest character plus 1: 12 + 1 for the W, and 4 + 1 in the second
        // table, where the spaces (8 wide) must not count.
        Assert.Equal(13f, EditorText.ColumnAdvance(["level ok", "  Wide  1.5"], Measure));
        Assert.Equal(5f, EditorText.ColumnAdvance(["ii  .l"], Measure));
    }
}
