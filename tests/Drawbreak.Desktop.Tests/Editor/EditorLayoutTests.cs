/*
 * Checks the editor window's geometry as plain arithmetic, with no window open. EditorLayout.Of
 * splits a window size into parts, and EditorViewport maps between world and screen inside the
 * view part. The tests compare edges, sizes and a round trip within small tolerances, because the
 * values are floats.
 */
using System.Numerics;
using Drawbreak.Desktop.Editor;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>The editor's window parts at any window size: inside the window, side by side, the
/// level's view never empty, and the view's mapping of the world reversible.</summary>
public sealed class EditorLayoutTests
{
    /// <summary>
    /// The 1 by 1 window is the extreme case: each part must still have a positive size and stay
    /// inside that single pixel.
    /// </summary>
    [Theory]
    [InlineData(1000, 800)]
    [InlineData(540, 960)]
    [InlineData(320, 200)]
    [InlineData(2560, 1440)]
    [InlineData(1, 1)]
    public void EveryPartFitsTheWindow(int width, int height)
    {
        var window = new Vector2(width, height);
        var layout = EditorLayout.Of(window);
        foreach (var part in new[] { layout.Toolbar, layout.Palette, layout.View, layout.Inspector, layout.Status })
        {
            Assert.True(part.Width > 0 && part.Height > 0);
            Assert.True(part.X >= 0 && part.Y >= 0 && part.X + part.Width <= width + 1e-3f && part.Y + part.Height <= height + 1e-3f, $"{part}");
        }
        Assert.Equal(layout.Palette.X + layout.Palette.Width, layout.View.X, 3);
        Assert.Equal(layout.View.X + layout.View.Width, layout.Inspector.X, 3);
        Assert.Equal(layout.Toolbar.Height, layout.View.Y, 3);
        var play = layout.PlayArea(HeadlessBackend.DefaultScreen);
        Assert.True(play.Width <= layout.View.Width + 1e-3f && play.Height <= layout.View.Height + 1e-3f);
        // The play area keeps the default screen's width to height ratio, whatever the shape of
        // the view around it.
        Assert.Equal(HeadlessBackend.DefaultScreen.X / HeadlessBackend.DefaultScreen.Y, play.Width / play.Height, 3);

        var viewport = new EditorViewport(5f, HeadlessBackend.DefaultScreen);
        // Zooming about a point off the centre gives the viewport both a scale and a shift, so the
        // round trip tests the two together.
        viewport.ZoomAt(2f, layout.View.Center + new Vector2(3, -2), layout.View);
        var world = new Vector2(1.25f, -3.5f);
        var back = viewport.ScreenToWorld(viewport.WorldToScreen(world, layout.View), layout.View);
        Assert.True(Vector2.Distance(world, back) < 1e-3f);
    }

    [Fact]
    public void AtZoomOneTheGamesViewFitsTheLevelsView()
    {
        var layout = EditorLayout.Of(new Vector2(1000, 800));
        var viewport = new EditorViewport(5f, HeadlessBackend.DefaultScreen);
        // Two opposite corners suffice: the view is an upright rectangle, so if it holds both, it
        // holds the game's whole view between them.
        var corner = viewport.WorldToScreen(viewport.GameHalfSize, layout.View);
        var opposite = viewport.WorldToScreen(-viewport.GameHalfSize, layout.View);
        Assert.True(layout.View.Contains(corner) && layout.View.Contains(opposite));
    }
}
