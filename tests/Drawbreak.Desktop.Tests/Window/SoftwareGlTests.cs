using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The renderer names that make a large window draw at fewer pixels by default: the
/// software rasterisers of Mesa and Windows, never a GPU's driver.</summary>
public sealed class SoftwareGlTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData(null, false)]
    public void Only_a_software_renderer_counts_as_software(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareGl.IsSoftware(renderer));
}
