using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// An image's chain of mipmaps made on the CPU, each level the 2×2 average of the one above, as the GPU's own mipmap
/// pass makes them (a sharper filter rings at transparent edges, and a picture that touches its border then shows a
/// line where a repeating texture wraps). Any thread; the image keeps one buffer, which <see cref="Raylib.UnloadImage"/> frees.
/// </summary>
internal static unsafe class BoxMipmaps
{
    public static void Generate(ref Image image)
    {
        if (image.Mipmaps > 1 || image.Width <= 0 || image.Height <= 0) return;
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            channels = 4;
        }
        int levels = 1;
        long total = (long)image.Width * image.Height * channels;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        long top = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, top);
        byte* src = data, dst = data + top;
        for (int w = image.Width, h = image.Height, level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(src, w, h, dst, nw, nh, channels);
            src = dst;
            dst += (long)nw * nh * channels;
            w = nw;
            h = nh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>One level down: each pixel the rounded mean of the 2×2 (along a side of 1, 2×1) block above it; the odd last pixel of a side is left out.</summary>
    internal static void Halve(byte* src, int w, int h, byte* dst, int nw, int nh, int channels)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                byte* a = src + ((long)y0 * w + x0) * channels, b = src + ((long)y0 * w + x1) * channels;
                byte* c = src + ((long)y1 * w + x0) * channels, d = src + ((long)y1 * w + x1) * channels;
                byte* o = dst + ((long)y * nw + x) * channels;
                for (int k = 0; k < channels; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
            }
        }
    }
}
