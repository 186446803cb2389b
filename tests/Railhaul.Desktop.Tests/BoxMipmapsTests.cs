using Raylib_cs;
using Railhaul.Desktop.Rendering;

namespace Railhaul.Desktop.Tests;

/// <summary>Mipmaps made on the CPU: each level the rounded 2×2 mean of the one above, down to one pixel.</summary>
public sealed unsafe class BoxMipmapsTests
{
    public static TheoryData<int, int, int, byte[], byte[]> Halvings => new()
    {
        // width, height, channels, level, the level below it
        { 2, 2, 1, [10, 20, 30, 41], [25] },
        { 2, 2, 4, [0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0, 255, 255, 255, 255], [128, 128, 128, 128] },
        // A side of 1 stays 1: the block is the pixel pair along the other side.
        { 4, 1, 1, [0, 100, 200, 255], [50, 228] },
        // An odd side: the level below rounds its size down, and the pixel past the last whole block is left out.
        { 3, 1, 2, [0, 10, 20, 30, 200, 250], [10, 20] },
    };

    [Theory]
    [MemberData(nameof(Halvings))]
    public void A_level_is_the_mean_of_the_blocks_above(int w, int h, int channels, byte[] level, byte[] expected)
    {
        Assert.Equal(expected, Halve(level, w, h, channels));
    }

    private static byte[] Halve(byte[] level, int w, int h, int channels)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var below = new byte[nw * nh * channels];
        fixed (byte* src = level)
        fixed (byte* dst = below)
            BoxMipmaps.Halve(src, w, h, dst, nw, nh, channels);
        return below;
    }

    [Theory]
    [InlineData(8, 8, 4)]
    [InlineData(8, 2, 4)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    public void The_chain_goes_down_to_one_pixel(int w, int h, int levels)
    {
        var image = Raylib.GenImageColor(w, h, new Color(200, 100, 50, 255));
        try
        {
            BoxMipmaps.Generate(ref image);
            Assert.Equal(levels, image.Mipmaps);
            // A flat colour stays that colour at every level; the last level is the last pixel of the buffer.
            long size = 0;
            for (int lw = w, lh = h, i = 0; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) size += (long)lw * lh * 4;
            var last = (byte*)image.Data + size - 4;
            Assert.Equal(new byte[] { 200, 100, 50, 255 }, new ReadOnlySpan<byte>(last, 4).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
