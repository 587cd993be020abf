using Pelloria.Desktop.Rendering;

namespace Pelloria.Desktop.Tests;

public sealed class SoftwareGlTests
{
    // Names as drivers report them: the processor-only ones are drawn by SDL's software renderer instead,
    // a graphics card's keep OpenGL.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("virgl (Mesa Intel(R) Xe Graphics)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AProcessorOnlyGlDriverIsToldByItsName(string? name, bool software) =>
        Assert.Equal(software, SoftwareGl.IsSoftware(name));
}
