/*
 * Checks the values that UI elements and renderers keep, with no drawing or input: clamped alpha
 * and fill, the slider's notifications and a renderer's private material copy. The tests make bare
 * objects, set properties and read them back at once; only the destroyed-material check has to run
 * a frame first.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.UI;

/// <summary>The data side of UI elements and materials: clamping, change notifications, per-renderer copies.</summary>
public class UiDataTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// NaN fails ordered comparisons, so a clamp built only from less-than and greater-than tests
    /// could let it through; the last case requires 0 instead.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Alpha_and_fill_are_clamped_to_0_1(float given, float stored)
    {
        var go = new GameObject("ui");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        group.Alpha = given;
        image.FillAmount = given;
        Assert.Equal((stored, stored), (group.Alpha, image.FillAmount));
    }

    /// <summary>
    /// Traced: 4 is reported, the repeated 4 is not, 25 is cut to 10, the silent 2 is missing from
    /// the list, 6.6 rounds to 7, and the new maximum of 5 pulls 7 down to 5.
    /// </summary>
    [Fact]
    public void Slider_clamps_rounds_and_notifies_only_real_changes()
    {
        var slider = new GameObject("slider").AddComponent<Slider>();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.MaxValue = 10f;
        slider.Value = 4f;
        slider.Value = 4f;
        slider.Value = 25f;
        slider.SetValueWithoutNotify(2f);
        slider.wholeNumbers = true;
        slider.Value = 6.6f;
        slider.MaxValue = 5f; // the value follows the shrinking range
        Assert.Equal(new[] { 4f, 10f, 7f, 5f }, seen);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void Renderer_makes_its_own_material_copy_once_and_again_after_a_new_shared_material()
    {
        var shared = new Material { color = Color.Blue, mainTexture = "Textures/ore.png" };
        var r = new GameObject("cart").AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        Assert.False(r.HasOwnMaterial);
        var own = r.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Same(own, r.sharedMaterial);
        Assert.Equal((Color.Blue, "Textures/ore.png"), (own.color, own.mainTexture));
        own.color = Color.Red;
        Assert.Equal(Color.Blue, shared.color);
        var other = new Material { color = Color.Green };
        // Assigning a shared material drops the own copy, so the next read of Material copies the
        // green one instead of returning the red.
        r.sharedMaterial = other;
        Assert.NotSame(own, r.Material);
        Assert.Equal(Color.Green, r.Material.color);
        // A destroyed own copy is no copy: the renderer says so and makes a fresh one on the next use.
        var copy = r.Material;
        EngineObject.Destroy(copy);
        _w.Frames(1);
        Assert.False(r.HasOwnMaterial);
        // This read makes the new copy, which is why HasOwnMaterial is false before it and true
        // after.
        Assert.True(r.Material);
        Assert.NotSame(copy, r.Material);
        Assert.True(r.HasOwnMaterial);
    }

    [Fact]
    public void Renderer_without_material_gets_a_default_one()
    {
        var r = new GameObject("plain").AddComponent<MeshRenderer>();
        Assert.Equal(Color.White, r.Material.color);
    }
}
