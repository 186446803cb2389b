/*
 * Checks that taking a picture from the decoder gives the same pixels whether or not it was
 * prefetched, and null for a missing or undecodable file. xUnit builds a new instance per case, so
 * each one gets its own folder with a gradient picture and a text file named as a PNG.
 */
using Raylib_cs;
using Railhaul.Desktop.Rendering;

namespace Railhaul.Desktop.Tests;

/// <summary>Images decoded ahead on workers for the renderer to upload: the same picture as one decoded when asked for.</summary>
public sealed unsafe class ImageDecoderTests : IDisposable
{
    private readonly TempFolder _content = new("railhaul-image-decoder-");

    public ImageDecoderTests()
    {
        // The gradient varies in alpha as well as colour, so the byte comparison covers all four
        // channels.
        var image = Raylib.GenImageGradientLinear(16, 8, 0, new Color(255, 0, 0, 255), new Color(0, 0, 255, 128));
        Raylib.ExportImage(image, Path.Combine(_content.Path, "pic.png"));
        Raylib.UnloadImage(image);
        File.WriteAllText(Path.Combine(_content.Path, "not-a-picture.png"), "text");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Copies the whole mipmap chain, four bytes a pixel, halving each side down to 1. For 16×8
    /// that is 128 + 32 + 8 + 2 + 1 = 171 pixels, 684 bytes.
    /// </summary>
    private static byte[] Bytes(Image image)
    {
        long size = 0;
        for (int w = image.Width, h = image.Height, i = 0; i < image.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) size += (long)w * h * 4;
        return new ReadOnlySpan<byte>(image.Data, (int)size).ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_comes_with_its_mipmaps_prefetched_or_not(bool prefetch)
    {
        using var decoder = new ImageDecoder(_content.Path);
        if (prefetch) decoder.Prefetch("pic.png");
        var taken = decoder.Take("pic.png");
        var direct = ImageDecoder.Decode(Path.Combine(_content.Path, "pic.png"));
        Assert.NotNull(taken);
        Assert.NotNull(direct);
        try
        {
            Assert.Equal((16, 8, 5, PixelFormat.UncompressedR8G8B8A8), (taken.Value.Width, taken.Value.Height, taken.Value.Mipmaps, taken.Value.Format));
            Assert.Equal(Bytes(direct.Value), Bytes(taken.Value));
        }
        finally
        {
            // Pixel data is native memory that the garbage collector does not free, so both images
            // are unloaded even when an assertion fails.
            Raylib.UnloadImage(taken.Value);
            Raylib.UnloadImage(direct.Value);
        }
    }

    [Theory]
    [InlineData("missing.png")]
    [InlineData("not-a-picture.png")]
    public void What_is_no_picture_comes_back_as_none(string path)
    {
        using var decoder = new ImageDecoder(_content.Path);
        decoder.Prefetch(path);
        Assert.Null(decoder.Take(path));
        // Asking again must give null too, not only the first time after the prefetch.
        Assert.Null(decoder.Take(path));
    }
}
