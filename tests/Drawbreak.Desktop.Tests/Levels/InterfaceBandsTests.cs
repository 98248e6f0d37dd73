using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Tests.Levels;

public class InterfaceBandsTests
{
    /// <summary>The shipped game scene at 1080×1920 through a camera of half-height 5: the header
    /// and top buttons end 220 px below the top, the bottom buttons 303 px above the bottom (below
    /// the ground's top at y -3.4, so no figure seems to stand on them), and
    /// level makers keep to y in [-3.35, 3.8], which the bands must leave free.</summary>
    [Fact]
    public void The_shipped_interface_covers_the_top_220_and_the_bottom_303_pixels()
    {
        var bands = InterfaceBands.Of(GameContent.Load(Launch.Drawbreak.ContentDir, ComponentAssemblies.All));
        Assert.Equal(5f - 220f / 192f, bands.TopY, 3);
        Assert.Equal(-5f + 303f / 192f, bands.BottomY, 3);
        Assert.True(bands.BottomY < -3.4f, "the ground's top lies above the bottom controls");
        Assert.True(bands.TopY >= 3.8f && bands.BottomY <= -3.35f, $"bands at {bands.TopY} and {bands.BottomY}");
        Assert.Equal("Header, RetryButton, SettingsButton", bands.TopParts);
        Assert.Equal("HintButton, SkipButton, SkinsButton, the banner", bands.BottomParts);
    }
}
