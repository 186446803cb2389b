using System.Numerics;
using Railhaul.Desktop.Rendering;

namespace Railhaul.Desktop.Tests;

/// <summary>What the renderer leaves out as out of view, and how large it judges a shape on the screen.</summary>
public sealed class ViewVolumeTests
{
    // A portrait view like the game's: 60° high, 9:16, 0.3 to 100 units, 960 pixels high. At 10 units ahead it
    // reaches 5.77 up and down and 3.25 to each side.
    private static ViewVolume View(Quaternion rotation) => new(Vector3.Zero, rotation, 60f, 9f / 16f, 0.3f, 100f, 960);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]       // behind the eye
    [InlineData(0f, 0f, -0.5f, 1f, true)]      // round the eye: reaches past the near plane
    [InlineData(0f, 0f, 150f, 10f, false)]     // beyond the far plane
    [InlineData(0f, 0f, 105f, 10f, true)]      // reaches back over the far plane
    [InlineData(4f, 0f, 10f, 0.5f, false)]     // right of the view: 0.72 past its side
    [InlineData(4f, 0f, 10f, 1f, true)]        // the same, large enough to reach in
    [InlineData(-4f, 0f, 10f, 1f, true)]       // and on the left
    [InlineData(0f, 6.5f, 10f, 0.5f, false)]   // above the view: 0.63 past its top
    [InlineData(0f, -6.5f, 10f, 0.7f, true)]   // below it, large enough to reach in
    [InlineData(3f, 5f, 10f, 0.1f, true)]      // inside near a corner
    public void A_sphere_is_left_out_only_when_wholly_outside_the_view(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View(Quaternion.Identity).Sees(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]        // straight ahead
    [InlineData(2.5f, 0f, 10f, 0.5f, true)]    // near the right side, 0.71 clear of it
    [InlineData(2.5f, 0f, 10f, 1f, false)]     // the same, large enough to cross it
    [InlineData(-2.5f, 0f, 10f, 1f, false)]    // and on the left
    [InlineData(0f, 5f, 10f, 0.5f, true)]      // near the top, 0.67 clear of it
    [InlineData(0f, -5f, 10f, 1f, false)]      // near the bottom, crossing it
    [InlineData(0f, 0f, 0.5f, 0.5f, false)]    // reaching past the near plane
    [InlineData(0f, 0f, 85f, 10f, true)]       // deep in the view
    [InlineData(0f, 0f, 95f, 10f, false)]      // reaching past the far plane
    [InlineData(0f, 0f, -5f, 1f, false)]       // behind the eye
    [InlineData(4f, 0f, 10f, 0.5f, false)]     // wholly outside
    public void A_sphere_is_taken_as_wholly_inside_only_when_it_crosses_no_side(float x, float y, float z, float radius, bool inside)
    {
        Assert.Equal(inside, View(Quaternion.Identity).Contains(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        // Turned a quarter round Y, the camera looks along +X; what was ahead is now at its side.
        var view = View(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.True(view.Sees(new Vector3(10f, 0f, 0f), 0.5f));
        Assert.False(view.Sees(new Vector3(0f, 0f, 10f), 0.5f));
    }

    [Theory]
    [InlineData(1f, 10f, 0f, 83.1f)]       // 480 pixels over tan 30° is 831 pixels a unit at one unit away
    [InlineData(1f, 20f, 0f, 41.6f)]       // half as large twice as far
    [InlineData(1f, 11f, 1f, 83.1f)]       // judged at the sphere's near side, never smaller than it can come out
    public void Sizes_on_the_screen_are_judged_at_the_near_side(float size, float z, float radius, float pixels)
    {
        Assert.Equal(pixels, View(Quaternion.Identity).Pixels(size, new Vector3(0f, 0f, z), radius), 0.1f);
    }

    [Fact]
    public void A_shape_round_the_eye_counts_as_endlessly_large()
    {
        Assert.Equal(float.PositiveInfinity, View(Quaternion.Identity).Pixels(0.1f, new Vector3(0f, 0f, 0.5f), 1f));
    }
}
