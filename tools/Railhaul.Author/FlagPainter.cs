/*
 * Draws into one RGBA buffer that Paint reuses for every flag. Each design is built in layers,
 * from a background that covers the canvas to the shapes on top, so the order of the calls decides
 * what shows, and the border has to come last. Nothing clears the buffer between flags, so a
 * design that left pixels uncovered would show the previous one there.
 */
namespace Railhaul.Author;

/// <summary>
/// Paints the country flags of the rival labels: simple stripe, cross and emblem designs of our own, on a 3:2
/// canvas with a thin dark border so that light flags stay visible on snow and sky.
/// </summary>
public sealed class FlagPainter
{
    public const int Width = 96, Height = 64;

    private readonly byte[] _rgba = new byte[Width * Height * 4];

    public ReadOnlySpan<byte> Pixels => _rgba;

    /// <summary>Paints the flag of <paramref name="country"/> (replacing what was painted before).</summary>
    public FlagPainter Paint(CountryType country)
    {
        switch (country)
        {
            case CountryType.Russia: Horizontal(White, RussiaBlue, Red); break;
            case CountryType.Finland: Fill(White); NordicCross(FinlandBlue, 0, 10); break;
            case CountryType.France: Vertical(FranceBlue, White, Red); break;
            case CountryType.Germany: Horizontal(Black, Red, Gold); break;
            case CountryType.Greece: Greece(); break;
            case CountryType.Japan: Fill(White); Disc(Width / 2f, Height / 2f, 19f, Red); break;
            case CountryType.Norway: Fill(Red); NordicCross(White, 0, 16); NordicCross(NorwayBlue, 0, 8); break;
            case CountryType.SouthKorea: Korea(); break;
            case CountryType.UnitedKingdom: Union(); break;
            case CountryType.USA: Usa(); break;
            default: throw new ArgumentOutOfRangeException(nameof(country), country, "no flag design");
        }
        Border();
        return this;
    }

    // ---- colours (R, G, B)
    private static readonly (byte, byte, byte) White = (250, 250, 250), Black = (20, 20, 20), Red = (214, 40, 40),
        Gold = (255, 204, 0), RussiaBlue = (0, 57, 166), FranceBlue = (0, 45, 150), FinlandBlue = (0, 53, 128),
        NorwayBlue = (0, 40, 104), GreeceBlue = (13, 94, 175), KoreaBlue = (0, 52, 120), UnionBlue = (1, 33, 105),
        UsaBlue = (40, 50, 110), UsaRed = (178, 34, 52);

    private void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        // The cast turns a negative coordinate into a huge one, so a single comparison rejects
        // both sides: -1 becomes 4294967295.
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        _rgba[i] = c.R; _rgba[i + 1] = c.G; _rgba[i + 2] = c.B; _rgba[i + 3] = 255;
    }

    /// <summary>
    /// x1 and y1 are exclusive, so neighbouring bands can share an edge value without overlapping.
    /// </summary>
    private void Rect(int x0, int y0, int x1, int y1, (byte, byte, byte) c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++) Set(x, y, c);
    }

    private void Fill((byte, byte, byte) c) => Rect(0, 0, Width, Height, c);

    private void Horizontal(params (byte, byte, byte)[] bands)
    {
        // Multiplying before dividing leaves no gap when the height does not divide evenly: three
        // bands start at 0, 21 and 42, and the last takes the spare row up to 64.
        for (int i = 0; i < bands.Length; i++) Rect(0, Height * i / bands.Length, Width, Height * (i + 1) / bands.Length, bands[i]);
    }

    private void Vertical(params (byte, byte, byte)[] bands)
    {
        for (int i = 0; i < bands.Length; i++) Rect(Width * i / bands.Length, 0, Width * (i + 1) / bands.Length, Height, bands[i]);
    }

    /// <summary>A cross set towards the hoist (the left), <paramref name="thickness"/> pixels wide.</summary>
    private void NordicCross((byte, byte, byte) c, int shift, int thickness)
    {
        // With no shift the bars centre on x 36 and y 32. A thickness of 16 covers x 28 to 43 and
        // one of 8 covers 32 to 39, so Norway's blue cross keeps 4 white pixels on each side.
        int cx = Width * 3 / 8 + shift, cy = Height / 2;
        Rect(cx - thickness / 2, 0, cx + (thickness + 1) / 2, Height, c);
        Rect(0, cy - thickness / 2, Width, cy + (thickness + 1) / 2, c);
    }

    private void Disc(float cx, float cy, float r, (byte, byte, byte) c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Measured from the pixel's centre, so a disc around the canvas middle comes out
                // symmetrical.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) Set(x, y, c);
            }
    }

    private void Greece()
    {
        for (int i = 0; i < 9; i++) Rect(0, Height * i / 9, Width, Height * (i + 1) / 9, i % 2 == 0 ? GreeceBlue : White);
        // 35 pixels, which is where the fifth stripe ends. The 7-pixel bars of the cross cover 14
        // to 20 and leave 14 pixels on either side.
        int canton = Height * 5 / 9;
        Rect(0, 0, canton, canton, GreeceBlue);
        int bar = Height / 9;
        Rect(canton / 2 - bar / 2, 0, canton / 2 + (bar + 1) / 2, canton, White);
        Rect(0, canton / 2 - bar / 2, canton, canton / 2 + (bar + 1) / 2, White);
    }

    private void Korea()
    {
        Fill(White);
        float cx = Width / 2f, cy = Height / 2f, r = 15f;
        // The emblem: red above, blue below, the halves meeting in a wave.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy > r * r) continue;
                // One full sine period across the disc. y grows downwards, so on the left, where
                // the wave reaches -4, blue rises above the centre, and on the right red dips 4
                // pixels below it.
                float wave = 4f * MathF.Sin(dx / r * MathF.PI);
                Set(x, y, dy < wave ? Red : KoreaBlue);
            }
        // Four groups of bars, one at each corner, set on the diagonals.
        (int, int)[] corners = [(-1, -1), (1, -1), (-1, 1), (1, 1)];
        foreach (var (sx, sy) in corners)
        {
            for (int bar = 0; bar < 3; bar++)
            {
                float along = 24f + bar * 4f;
                // Half steps move less than a pixel on either axis, so the stroke has no holes.
                for (float t = -6f; t <= 6f; t += 0.5f)
                {
                    // Perpendicular to the diagonal through the centre.
                    float px = cx + sx * along * 0.83f + t * 0.55f * sy;
                    float py = cy + sy * along * 0.55f - t * 0.83f * sx;
                    Set((int)px, (int)py, Black);
                    Set((int)px + 1, (int)py, Black);
                }
            }
        }
    }

    private void Union()
    {
        Fill(UnionBlue);
        // White goes first and wider, so 4 pixels of it frame the red on each side; the upright
        // crosses then cover the middle of both.
        Diagonals(White, 6f);
        Diagonals(Red, 2f);
        Rect(Width / 2 - 8, 0, Width / 2 + 8, Height, White);
        Rect(0, Height / 2 - 8, Width, Height / 2 + 8, White);
        Rect(Width / 2 - 5, 0, Width / 2 + 5, Height, Red);
        Rect(0, Height / 2 - 5, Width, Height / 2 + 5, Red);
    }

    private void Diagonals((byte, byte, byte) c, float halfWidth)
    {
        float len = MathF.Sqrt(Width * Width + Height * Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Distance from the pixel centre to a corner-to-corner line; d2 mirrors y for the
                // other one. Pixel (10, 0) gives 624 / 115.4 = 5.4, inside the white half width of
                // 6 but outside the red one of 2.
                float d1 = MathF.Abs(px * Height - py * Width) / len;
                float d2 = MathF.Abs(px * Height - (Height - py) * Width) / len;
                if (d1 <= halfWidth || d2 <= halfWidth) Set(x, y, c);
            }
    }

    private void Usa()
    {
        for (int i = 0; i < 13; i++) Rect(0, Height * i / 13, Width, Height * (i + 1) / 13, i % 2 == 0 ? UsaRed : White);
        // 38 by 34 pixels; 34 is where the seventh stripe ends.
        int cw = Width * 2 / 5, ch = Height * 7 / 13;
        Rect(0, 0, cw, ch, UsaBlue);
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 6; col++)
            {
                // Odd rows shift 2 pixels right. Their last column starts at 3 + 26 + 2 = 31, so
                // its 2-pixel star still ends inside the 38-pixel field.
                int x = 3 + col * (cw - 6) / 6 + (row % 2) * 2, y = 3 + row * (ch - 6) / 5;
                Rect(x, y, x + 2, y + 2, White);
            }
    }

    private void Border()
    {
        var dark = ((byte)40, (byte)40, (byte)40);
        for (int x = 0; x < Width; x++) { Set(x, 0, dark); Set(x, Height - 1, dark); }
        for (int y = 0; y < Height; y++) { Set(0, y, dark); Set(Width - 1, y, dark); }
    }
}
