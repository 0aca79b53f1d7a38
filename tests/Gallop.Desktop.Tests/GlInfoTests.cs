/*
 * Checks GlInfo.IsSoftware against renderer strings; the AMD row is the telling one, since it
 * mentions LLVM just as the llvmpipe row does and is still a GPU, so "LLVM" alone must not decide
 * the answer.
 */
using Gallop.Desktop.Rendering;

namespace Gallop.Desktop.Tests;

/// <summary>Rigs are culled on the CPU only for the rasterisers that run on it.</summary>
public class GlInfoTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    public void Software_rasterisers_are_told_from_gpus_by_name(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
