using System.Numerics;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Tests.UI;

public sealed class ImageFillTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void CoveredAreaMatchesTheAmountWhereGeometryMakesItLinear(FillMethod method, float amount)
    {
        // On a square, radial fill is linear in area at multiples of 1/8 (edge midpoints and corners).
        Assert.Equal(amount, ImageFill.Area(ImageFill.Triangles(method, amount)), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NothingShowsAtZeroOrInvalidAmounts(float amount)
    {
        Assert.Empty(ImageFill.Triangles(FillMethod.Radial360, amount));
        Assert.Empty(ImageFill.Triangles(FillMethod.Horizontal, amount));
    }

    [Theory]
    // origin, clockwise, a point that must be covered, one that must not (amount 0.25)
    [InlineData(0, true, 0.8f, 0.8f, 0.2f, 0.8f)]   // from the top clockwise: top-right quadrant
    [InlineData(0, false, 0.2f, 0.8f, 0.8f, 0.8f)]  // from the top anticlockwise: top-left quadrant
    [InlineData(1, true, 0.8f, 0.2f, 0.8f, 0.8f)]   // from the right clockwise: bottom-right
    [InlineData(2, true, 0.2f, 0.2f, 0.8f, 0.2f)]   // from the bottom clockwise: bottom-left
    public void RadialSweepStartsAtItsOriginAndTurnsItsWay(int origin, bool clockwise, float inX, float inY, float outX, float outY)
    {
        var tris = ImageFill.Triangles(FillMethod.Radial360, 0.25f, origin, clockwise);
        Assert.True(ImageFill.Covers(tris, new Vector2(inX, inY)));
        Assert.False(ImageFill.Covers(tris, new Vector2(outX, outY)));
    }

    [Fact]
    public void RadialFillOfThreeQuartersLeavesOnlyTheLastQuadrant()
    {
        var tris = ImageFill.Triangles(FillMethod.Radial360, 0.75f);
        Assert.Equal(0.75f, ImageFill.Area(tris), 4);
        Assert.False(ImageFill.Covers(tris, new Vector2(0.2f, 0.8f)));
        Assert.True(ImageFill.Covers(tris, new Vector2(0.2f, 0.2f)));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 1, 0.9f, 0.5f, 0.1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0.9f, 0.5f, 0.1f)]
    public void LinearFillFromTheFarEdge(FillMethod method, int origin, float inX, float inY, float outX, float outY)
    {
        var tris = ImageFill.Triangles(method, 0.4f, origin);
        Assert.True(ImageFill.Covers(tris, new Vector2(inX, inY)));
        Assert.False(ImageFill.Covers(tris, new Vector2(outX, outY)));
    }
}
