/*
 * Checks how a canvas scales to its window and how elements turn anchors, pivot, offsets and local
 * scale into rectangles. The first two tests call the scale calculation directly, against a
 * reference size of 1080 by 1920. The others build a half-size scene, where one canvas unit covers
 * half a pixel, so mixing up canvas and screen units changes the result.
 */
using System.Numerics;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 3840, 0f, 2f)]
    [InlineData(1080, 2340, 0f, 1f)]       // tall phone, width matched: same width
    [InlineData(1080, 2340, 1f, 1.21875f)] // height matched
    [InlineData(1536, 2048, 0.5f, 1.2317f)] // 3:4 tablet: geometric mean of 1.4222 and 1.0667
    public void The_scale_blends_width_and_height_fits_in_log_space(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1080, 1920), match), 3);
    }

    [Fact]
    public void A_degenerate_screen_scales_by_one()
    {
        Assert.Equal(1f, Canvas.ComputeScale(Vector2.Zero, new Vector2(1080, 1920), 0.5f));
    }

    [Fact]
    public void Rectangles_follow_anchors_pivot_offsets_and_scale()
    {
        using var s = new UITestScene(540, 960);
        var full = s.Canvas.CanvasRect;
        Assert.Equal(new UIRect(0, 0, 1080, 1920), full); // half-size window, canvas still in reference units

        var bar = s.Rect("bar", null, new Vector2(-40, 120), new Vector2(0, -20));
        bar.anchorMin = new Vector2(0, 1); bar.anchorMax = new Vector2(1, 1); bar.pivot = new Vector2(0.5f, 1);
        // The anchors span the top edge, so the width is 1080 - 40 = 1040 and x is 540 - 520 = 20.
        // The pivot hangs the bar from y 1900 down to 1780.
        Assert.Equal(new UIRect(20, 1920 - 20 - 120, 1040, 120), bar.GetCanvasRect());
        Assert.Equal(new UIRect(10, 890, 520, 60), bar.GetScreenRect());

        var child = s.Rect("child", bar.Transform, new Vector2(100, 50), new Vector2(10, 0));
        child.pivot = Vector2.Zero;
        child.anchorMin = child.anchorMax = Vector2.Zero;
        // Measured from the bar's lower left corner: (20, 1780) plus the offset (10, 0).
        Assert.Equal(new UIRect(30, 1780, 100, 50), child.GetCanvasRect());

        child.Transform.LocalScale = new Vector3(2, 2, 1); // scales about the pivot
        Assert.Equal(new UIRect(30, 1780, 200, 100), child.GetCanvasRect());
    }

    [Fact]
    public void An_element_can_be_placed_over_a_screen_point()
    {
        using var s = new UITestScene(540, 960);
        var marker = s.Rect("marker", null, new Vector2(50, 50), Vector2.Zero);
        marker.SetScreenPosition(new Vector2(100, 200));
        var r = marker.GetScreenRect();
        Assert.Equal(100f, r.Center.X, 3);
        Assert.Equal(200f, r.Center.Y, 3);
    }
}
