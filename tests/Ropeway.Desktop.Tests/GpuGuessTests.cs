/*
 * Feeds GpuGuess.HardwareLikely a made-up environment lookup and a made-up path check, so the
 * expected guess does not depend on the machine running the test. A second group passes renderer
 * names straight to GpuGuess.IsSoftware.
 */
using Ropeway.Desktop.Rendering;

namespace Ropeway.Desktop.Tests;

public class GpuGuessTests
{
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("1", null, true, false)]
    [InlineData("true", null, true, false)]
    [InlineData("0", null, true, true)]
    [InlineData(null, "llvmpipe", true, false)]
    [InlineData(null, "softpipe", true, false)]
    [InlineData(null, "radeonsi", true, true)]
    public void Multisampling_is_asked_for_only_where_a_graphics_card_may_draw(string? alwaysSoftware, string? gallium, bool gpuDevices, bool expected)
    {
        string? Environment(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => gallium,
            _ => null,
        };

        // The path check gives the same answer for every path. The rows therefore turn on the
        // variables alone: "1" and "true" force software, while "0" counts as not forced.
        Assert.Equal(expected, GpuGuess.HardwareLikely(Environment, _ => gpuDevices));
    }

    [Fact]
    public void A_linux_without_gpu_devices_draws_in_software()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Every path but /dev/dri is reported present and no variable is set, so that one missing
        // path must be enough to rule hardware out.
        Assert.False(GpuGuess.HardwareLikely(_ => null, path => path != "/dev/dri"));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void Mesa_software_renderers_are_known_by_name(string renderer, bool software)
    {
        Assert.Equal(software, GpuGuess.IsSoftware(renderer));
    }
}
