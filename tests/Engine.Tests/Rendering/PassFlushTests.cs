/*
 * Checks the counter that tells a renderer when to flush in the middle of a pass. Every sets the
 * piece size in triangles, Drew adds a draw's index count and answers whether to flush now, and
 * TargetChanged starts the count again. IsSoftware decides from the renderer's name whether this
 * applies.
 */
using Handheld.Engine.Rendering;
using Xunit;

namespace Handheld.Engine.Tests.Rendering;

public sealed class PassFlushTests
{
    [Fact]
    public void Flushes_once_per_piece_of_triangles_and_starts_again_at_a_new_target()
    {
        var flush = new PassFlush();
        flush.Every(100);
        // 100 triangles = 300 indices: draws of 120 indices flush on the third, then count afresh.
        Assert.Equal(new[] { false, false, true, false, false, true }, Enumerable.Range(0, 6).Select(_ => flush.Drew(120)).ToArray());

        Assert.False(flush.Drew(240));
        flush.TargetChanged();
        // The 240 counted before the target change is forgotten, or this would make 480 and flush.
        // The next 60 reach exactly 300, which is enough.
        Assert.False(flush.Drew(240));
        Assert.True(flush.Drew(60));

        // One draw larger than a piece flushes right after it.
        Assert.True(flush.Drew(10_000));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_size_of_zero_or_less_never_flushes(int triangles)
    {
        var flush = new PassFlush();
        flush.Every(triangles);
        Assert.False(flush.enabled);
        // With the counter off even a huge draw gives false, as does one that was never given a
        // size.
        Assert.False(flush.Drew(int.MaxValue / 2));
        Assert.False(new PassFlush().Drew(1_000_000));
    }

    [Fact]
    public void A_new_size_drops_what_was_counted_under_the_old_one()
    {
        var flush = new PassFlush();
        flush.Every(100);
        Assert.False(flush.Drew(290));
        // Setting the same size again also clears the count: 290 + 20 = 310 would otherwise flush.
        flush.Every(100);
        Assert.False(flush.Drew(20));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_software_rasterisers_get_their_passes_in_pieces(string? renderer, bool software) =>
        Assert.Equal(software, PassFlush.IsSoftware(renderer));
}
