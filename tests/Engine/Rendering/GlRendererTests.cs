/*
 * Checks which GL renderer names count as rasterisers running on the CPU; an empty or null name
 * counts as not software, so a driver that reports no name is treated like real graphics hardware.
 */
using Nomlings.Desktop.Rendering;

namespace Nomlings.Tests.Engine.Rendering;

public sealed class GlRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_rasterisers_that_run_on_the_cpu_count_as_software(string? renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}
