/*
 * Checks what the tween extension methods write to transforms, UI components, renderers and
 * materials, and what they must leave alone. A test sets up its objects, starts one or more tweens
 * and steps the TestWorld in 0.1 s frames, usually up to the exact duration, then compares the
 * resulting state. The ease matters only where a half-way value is read, and those tests ask for
 * linear; the others keep the default because they look at the end alone.
 */
using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.Tweening;

/// <summary>What each kind of tween writes: rotations, look-at, local space, one axis, UI and material colours.</summary>
public class TweenTargetTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Rotation_takes_the_shortest_way_to_the_euler_target()
    {
        var go = new GameObject("turner");
        go.Transform.EulerAngles = new Vector3(0, 350, 0);
        go.Transform.TweenRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        _w.Frames(5, Dt);
        // From 350 to 10 is 20 degrees the short way, so half way is 0. DeltaAngle accepts 359.99
        // as well as 0.01, where a plain comparison would fail on the first.
        Assert.Equal(0f, MathHelpers.DeltaAngle(0f, go.Transform.EulerAngles.Y), 2); // through 0, not through 180
        _w.Frames(5, Dt);
        Assert.Equal(10f, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Local_rotation_is_relative_to_the_parent()
    {
        var parent = new GameObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.TweenLocalRotation(new Vector3(0, 45, 0), 0.5f);
        _w.Frames(5, Dt);
        Assert.Equal(45f, child.Transform.LocalEulerAngles.Y, 2);
        // The parent's 90 degrees plus the local 45 give 135 in the world; a tween that wrote
        // world rotation would end on 45 here.
        Assert.Equal(135f, child.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f)]
    [InlineData(true, 0f, 1f, 0f)] // up hint = world forward turns the face toward +Y in the XY plane
    public void Look_at_turns_the_forward_axis_to_the_point(bool forwardUp, float x, float y, float z)
    {
        var go = new GameObject("looker");
        // Begins turned away from +Z, so the first case has to swing half a turn round and cannot
        // pass by standing still.
        go.Transform.Rotation = EulerMath.FromEuler(0, 180, 0);
        var point = new Vector3(x, y, z) * 5f;
        // The second point lies straight up the Y axis, where a Y up direction cannot settle the
        // roll, so that case passes Z as the hint.
        go.Transform.TweenLookAt(point, 0.3f, forwardUp ? Vector3.UnitZ : null);
        _w.Frames(3, Dt);
        var f = go.Transform.Forward;
        Assert.Equal(x, f.X, 3);
        Assert.Equal(y, f.Y, 3);
        Assert.Equal(z, f.Z, 3);
    }

    [Fact]
    public void Local_position_and_local_height_follow_the_parent_space()
    {
        var parent = new GameObject("train");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var member = new GameObject("member");
        member.Transform.SetParent(parent.Transform, false);
        member.Transform.TweenLocalPosition(new Vector3(0, 0, 3), 0.5f);
        // Overlaps the tween above on Y. That one heads for Y = 0, and the expected 2 holds
        // because this one is newer and decides; made in the other order, the height would be
        // lost.
        member.Transform.TweenLocalPositionY(2f, 0.5f);
        _w.Frames(5, Dt);
        Assert.Equal(new Vector3(0, 2, 3), member.Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 2, 3), member.Transform.Position);
    }

    [Fact]
    public void Alpha_tweens_write_only_the_alpha()
    {
        var go = new GameObject("ui");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        // Three different colour channels, so that a tween that overwrote or swapped one of them
        // would show in the comparison.
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        group.Alpha = 0f;
        group.TweenAlpha(1f, 0.5f);
        image.TweenAlpha(0f, 0.5f);
        _w.Frames(5, Dt);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.color);
    }

    [Fact]
    public void Renderer_colour_tween_changes_its_own_copy_not_the_shared_material()
    {
        var shared = new Material { color = Color.White };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        // Both renderers start from the same material instance, so a tween that wrote through it
        // would change the other renderer too.
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        a.TweenMaterialColor(Color.Red, 0.5f);
        b.TweenMaterialAlpha(0f, 0.5f);
        _w.Frames(5, Dt);
        Assert.Equal(Color.Red, a.Material.color);
        // White with only the alpha taken to 0: the red of the other renderer's tween must not
        // appear here.
        Assert.Equal(new Color(1, 1, 1, 0), b.Material.color);
        Assert.Equal(Color.White, shared.color);
        Assert.NotSame(a.Material, b.Material);
    }

    [Fact]
    public void Material_tween_changes_the_material_itself()
    {
        var shared = new Material { color = Color.Black };
        shared.TweenColor(Color.White, 0.2f).SetEase(Ease.Linear);
        _w.Frames(1, Dt);
        // One frame is half of 0.2 s, so black to white stands at 0.5 in each colour channel,
        // while the alpha is 1 at both ends.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), shared.color);
    }

    [Fact]
    public void Vector_and_colour_getter_setter_tweens_reach_their_end()
    {
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = Color.Black;
        Tweens.To(() => v2, x => v2 = x, new Vector2(1, 2), 0.3f);
        Tweens.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 0.3f);
        Tweens.To(() => c, x => c = x, Color.White, 0.3f);
        _w.Frames(3, Dt);
        // Compared without tolerance: the last step must land on the given end itself, not on a
        // sum of frame times that comes close to it.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), Color.White), (v2, v3, c));
    }
}
