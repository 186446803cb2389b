using System.Numerics;
using Raylib_cs;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using EColor = Railhaul.Engine.Rendering.Color;
using Image = Railhaul.Engine.UI.Image;
using Transform = Railhaul.Engine.Objects.Transform;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// A red panel with a second panel drawn over it: the red one is left out only where nothing of it could show, and
/// the picture is the one drawing both would give.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UICoverTests
{
    private const int Size = 200;
    private static readonly Raylib_cs.Color Grey = new(200, 200, 200, 255);
    private static readonly Raylib_cs.Color Red = new(255, 0, 0, 255);
    private static readonly Raylib_cs.Color Blue = new(0, 0, 255, 255);

    public enum Cover { Whole, Translucent, Smaller, HalfFilled, Clipped, FadedGroup, DrawnFirst }

    private static void Build(Transform canvas, Cover cover)
    {
        var lo = new Vector2(0.25f, 0.25f);
        var hi = new Vector2(0.75f, 0.75f);
        void Red() => UIFrame.Child(canvas, "Under", lo, hi).AddComponent<Image>().color = new EColor(1f, 0f, 0f, 1f);
        if (cover != Cover.DrawnFirst) Red();
        var parent = canvas;
        if (cover == Cover.Clipped)
        {
            // A mask that shows only the left half of the cover.
            var mask = UIFrame.Child(canvas, "Mask", Vector2.Zero, new Vector2(0.5f, 1f));
            mask.AddComponent<RectMask>();
            parent = mask.Transform;
            lo = Vector2.Zero;
            hi = new Vector2(2f, 1f);
        }
        if (cover == Cover.Smaller) hi = new Vector2(0.7f, 0.75f);
        var go = cover == Cover.Clipped ? UIFrame.Child(parent, "Cover", lo, hi) : UIFrame.Child(parent, "Cover", lo - new Vector2(0.05f), hi + new Vector2(cover == Cover.Smaller ? 0f : 0.05f));
        var img = go.AddComponent<Image>();
        img.color = new EColor(0f, 0f, 1f, cover == Cover.Translucent ? 0.5f : 1f);
        if (cover == Cover.HalfFilled) img.FillAmount = 0.5f;
        if (cover == Cover.FadedGroup) go.AddComponent<CanvasGroup>().Alpha = 0.5f;
        if (cover == Cover.DrawnFirst) Red();
    }

    [DisplayTheory]
    [InlineData(Cover.Whole, 1)]
    [InlineData(Cover.Translucent, 0)]
    [InlineData(Cover.Smaller, 0)]
    [InlineData(Cover.HalfFilled, 0)]
    [InlineData(Cover.Clipped, 0)]
    [InlineData(Cover.FadedGroup, 0)]
    [InlineData(Cover.DrawnFirst, 0)]
    public void A_panel_is_left_out_only_where_an_opaque_one_over_it_hides_all_of_it(Cover cover, int hidden)
    {
        UIFrame.Draw(Size, Grey, canvas => Build(canvas, cover), (image, stats) =>
        {
            Assert.Equal(hidden, stats.HiddenImages);
            // Where the red panel shows in each case: its right edge (past the smaller, half-filled and clipped
            // covers), and through the translucent ones.
            var right = Raylib.GetImageColor(image, Size * 73 / 100, Size / 2);
            var middle = Raylib.GetImageColor(image, Size * 40 / 100, Size / 2);
            switch (cover)
            {
                case Cover.Whole:
                    Assert.Equal(Blue, right);
                    Assert.Equal(Blue, middle);
                    break;
                case Cover.Translucent or Cover.FadedGroup:
                    Assert.InRange(right.R, 120, 135);
                    Assert.InRange(right.B, 120, 135);
                    break;
                case Cover.Smaller or Cover.HalfFilled or Cover.Clipped:
                    Assert.Equal(Red, right);
                    Assert.Equal(Blue, middle);
                    break;
                case Cover.DrawnFirst:
                    Assert.Equal(Red, right);
                    Assert.Equal(Red, middle);
                    break;
            }
        });
    }

    /// <summary>
    /// Opaque bands over the red panel (anchors x0, y0, x1, y1, y up; one or two bands): the red is drawn only where
    /// it shows, so each probe across it (<paramref name="probes"/>: R red, B blue, at a quarter, half and three
    /// quarters of its height, or of its width for a tall band) keeps the colour drawing it whole would give.
    /// </summary>
    [DisplayTheory]
    [InlineData(new[] { 0.2f, 0.6f, 0.8f, 0.8f }, false, "RRB")] // over its top
    [InlineData(new[] { 0.2f, 0.2f, 0.8f, 0.4f }, false, "BRR")] // over its bottom
    [InlineData(new[] { 0.2f, 0.45f, 0.8f, 0.55f }, false, "RBR")] // across its middle, touching neither edge
    [InlineData(new[] { 0.2f, 0.2f, 0.4f, 0.8f }, true, "BRR")] // over its left side
    [InlineData(new[] { 0.6f, 0.2f, 0.8f, 0.8f }, true, "RRB")] // over its right side
    [InlineData(new[] { 0.2f, 0.6f, 0.8f, 0.8f, 0.2f, 0.2f, 0.8f, 0.4f }, false, "BRB")] // top and bottom
    public void A_panel_partly_under_opaque_bands_shows_where_they_leave_it(float[] bands, bool across, string probes)
    {
        UIFrame.Draw(Size, Grey, canvas =>
        {
            UIFrame.Child(canvas, "Under", new Vector2(0.25f), new Vector2(0.75f)).AddComponent<Image>().color = new EColor(1f, 0f, 0f, 1f);
            for (int i = 0; i < bands.Length; i += 4)
                UIFrame.Child(canvas, "Band", new Vector2(bands[i], bands[i + 1]), new Vector2(bands[i + 2], bands[i + 3]))
                    .AddComponent<Image>().color = new EColor(0f, 0f, 1f, 1f);
        }, (image, _) =>
        {
            for (int k = 0; k < 3; k++)
            {
                float t = 0.375f + 0.125f * k; // of the window, inside the red's 0.25 to 0.75
                int x = across ? (int)(t * Size) : Size / 2;
                int y = across ? Size / 2 : Size - 1 - (int)(t * Size); // the screen image is top-down
                Assert.Equal(probes[k] == 'R' ? Red : Blue, Raylib.GetImageColor(image, x, y));
            }
        });
    }
}
