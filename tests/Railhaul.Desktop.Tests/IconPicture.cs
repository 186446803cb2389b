/*
 * Judges a rendered icon by its pixels, so tests need no reference picture. One pass checks that
 * the border is clear and gathers the box, colours and brightness of the opaque pixels; the
 * assertions then test size, centring, silhouette and shading on those totals. Counting by kind
 * uses the same opacity limit, alpha 250.
 */
using Raylib_cs;

namespace Railhaul.Desktop.Tests;

/// <summary>What a rendered vehicle icon looks like: a lit model filling the square, on a transparent background.</summary>
internal static class IconPicture
{
    public static void AssertModelOnTransparentBackground(Image image)
    {
        int w = image.Width, h = image.Height;
        // The box starts inside out, so the first opaque pixel sets all four sides. With none it
        // stays so, hence the emptiness check before any division.
        int x0 = w, x1 = -1, y0 = h, y1 = -1, opaque = 0;
        var colours = new HashSet<uint>();
        long sum = 0, sumSq = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                bool edge = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                if (edge) Assert.True(c.A == 0, $"the background at ({x}, {y}) is not transparent: {c}");
                // Partly transparent pixels, such as soft edges, count neither as model nor,
                // inside the two-pixel border, as a fault.
                if (c.A < 250) continue;
                opaque++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                int l = c.R + c.G + c.B;
                sum += l; sumSq += (long)l * l;
            }
        Assert.True(opaque > 0, "the icon is empty");
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        Assert.True(Math.Max(bw, bh) >= w * 0.8, $"the model fills only {bw}×{bh} of the {w}×{h} square");
        Assert.True(Math.Abs((x0 + x1) / 2.0 - w / 2.0) < w * 0.08 && Math.Abs((y0 + y1) / 2.0 - h / 2.0) < h * 0.08,
            $"the model is not centred: it covers x {x0}..{x1}, y {y0}..{y1}");
        // A solid rectangle would give 1, a thin diagonal far less.
        double share = (double)opaque / (bw * bh);
        Assert.True(share is > 0.3 and < 0.97, $"the model covers {share:P0} of its own box: not the silhouette of a model seen at an angle");
        // Mean of squares less squared mean: brightnesses 300 and 360 give mean 330, sd 30.
        double mean = (double)sum / opaque, sd = Math.Sqrt((double)sumSq / opaque - mean * mean);
        Assert.True(colours.Count > 40 && sd > 15, $"the model is flat ({colours.Count} colours, brightness sd {sd:0.0}): not lit");
    }

    /// <summary>How many opaque pixels are of the given kind.</summary>
    public static int Count(Image image, Func<Color, bool> kind)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.A >= 250 && kind(c)) n++;
            }
        return n;
    }
}
