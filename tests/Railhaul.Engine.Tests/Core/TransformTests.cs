/*
 * Checks world and local poses against values worked out by hand: axes, Euler conversion,
 * parenting, sibling order, aiming, movement and point conversion. Make places a root object in
 * the world, the tests then attach or turn it, and Near compares the result with room for float
 * rounding. The order of setting and parenting matters: a pose set before SetParent is either kept
 * in the world or read again as local values, depending on worldPositionStays.
 */
using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The tolerance limits the length of the difference, not each component. A NaN makes the
    /// comparison false and so fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Plain difference without wrapping, so 359.999 and 0 degrees count as far apart.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The object is still a root while these are set, so its world and local values agree.
    /// Omitting the scale gives one on each axis.
    /// </summary>
    private static Transform Make(string name, Vector3 position, Vector3 euler, Vector3? scale = null)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        t.EulerAngles = euler;
        t.LocalScale = scale ?? Vector3.One;
        return t;
    }

    [Fact]
    public void Axes_follow_the_left_handed_y_up_convention()
    {
        var t = Make("t", Vector3.Zero, new Vector3(0, 90, 0));
        Near(Vector3.UnitX, t.Forward);   // heading 90: forward turns to the right
        Near(-Vector3.UnitZ, t.Right);
        // Assigning Euler angles replaces the whole rotation; the heading of 90 set before does
        // not add to it.
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);  // tilt 90: nose down
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);     // bank 90: right side up
        Near(-Vector3.UnitX, t.Up);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 270f, 315f)]
    [InlineData(300f, 120f, 5f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(271f, 359f, 180f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var e = EulerMath.ToEuler(q);
        // Compared as rotations first, because different angle triples can describe the same one.
        Assert.True(EulerMath.Angle(q, EulerMath.FromEuler(e)) < 0.01f, $"{x},{y},{z} came back as {e}");
        Assert.InRange(e.X, 0f, 360f);
        // Unambiguous angles come back as they were given.
        if (x < 89.5f || x > 270.5f)
        {
            // Outside this range the angles may come back changed: a tilt of 120 alone is the same
            // rotation as tilt 60 with heading and bank both 180.
            Near(x, e.X, 0.01f);
            Near(y, e.Y, 0.01f);
            Near(z, e.Z, 0.01f);
        }
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = EulerMath.FromEuler(30, 60, 45);
        // With System.Numerics the right-hand quaternion acts first, so this product banks by 45,
        // tilts by 30 and then turns by 60.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60 * MathHelpers.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathHelpers.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45 * MathHelpers.Deg2Rad);
        Assert.True(EulerMath.Angle(q, manual) < 0.01f);
        // Gimbal: a 90 degree tilt folds the bank into the heading and still describes the same rotation.
        var g = EulerMath.FromEuler(90, 30, 20);
        // At tilt 90 only heading minus bank counts: 30 and 20 describe the same rotation as 10
        // and 0. The angles may therefore differ, and only the rotations are compared.
        Assert.True(EulerMath.Angle(g, EulerMath.FromEuler(EulerMath.ToEuler(g))) < 0.05f);
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_when_asked()
    {
        var parent = Make("p", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = Make("c", new Vector3(10, 0, 5), new Vector3(0, 45, 0));
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Position);
        Near(45f, child.EulerAngles.Y);
        // The child lies at (0, 0, 5) from the parent, whose right axis is world -Z. That is -5
        // along right, and the scale of 2 halves it to -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition); // 5 units in front of a parent turned right and scaled 2
        // The local scale is divided by the parent's 2, so that 0.5 times 2 gives back the world
        // scale of one checked next.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        Near(Vector3.One, child.LossyScale);

        // Moving the parent carries the child.
        parent.Position += new Vector3(0, 1, 0);
        Near(new Vector3(10, 1, 5), child.Position);

        // Unparenting with world pose kept.
        child.SetParent(null, true);
        Near(new Vector3(10, 1, 5), child.Position);
        Near(45f, child.EulerAngles.Y);
    }

    [Fact]
    public void Parenting_without_keeping_world_pose_keeps_the_local_values()
    {
        var parent = Make("p", new Vector3(10, 0, 0), new Vector3(0, 90, 0));
        var child = Make("c", new Vector3(0, 0, 1), Vector3.Zero);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), child.LocalPosition);
        // The local (0, 0, 1) now runs along the parent's forward, world +X, so 10 + 1 gives 11.
        Near(new Vector3(11, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Assert.Same(child, parent.GetChild(0));
        // The child already hangs under this parent, so the reverse link would close a loop in the
        // hierarchy and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var p = Make("p", Vector3.Zero, Vector3.Zero);
        var a = Make("a", Vector3.Zero, Vector3.Zero);
        var b = Make("b", Vector3.Zero, Vector3.Zero);
        var c = Make("c", Vector3.Zero, Vector3.Zero);
        a.SetParent(p); b.SetParent(p); c.SetParent(p);
        Assert.Equal(new[] { "a", "b", "c" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
        Assert.Same(b, p.Find("b"));
        // Moving c to the front shifts the others by one: c is 0, a is 1 and b goes from 1 to 2.
        Assert.Equal(2, b.GetSiblingIndex());
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upright()
    {
        var t = Make("t", new Vector3(1, 0, 1), Vector3.Zero);
        t.LookAt(new Vector3(1, 0, 11));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-4, 5, 1));
        // The target minus the position (1, 0, 1) is (-5, 5, 0), a climb of 45 degrees towards -X.
        Near(Vector3.Normalize(new Vector3(-5, 5, 0)), t.Forward);
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0f);
        // A level right axis means no bank. The check on Up is needed as well, because an
        // upside-down pose also has a level right axis.
        Near(0f, t.Right.Y);
        // Straight up: still a valid rotation.
        t.LookAt(new Vector3(1, 10, 1));
        Near(Vector3.UnitY, t.Forward);
        // At its own position: unchanged.
        var before = t.Rotation;
        // The direction has zero length here and cannot be normalized. The comparison is exact
        // because the rotation must stay untouched.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Translate_and_rotate_in_world_or_own_axes()
    {
        var parent = Make("p", Vector3.Zero, new Vector3(0, 90, 0));
        var t = Make("t", Vector3.Zero, Vector3.Zero);
        t.SetParent(parent, false);

        t.Translate(new Vector3(0, 0, 1)); // own forward, which is world +X
        Near(new Vector3(1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 1), t.Position);

        t.Rotate(new Vector3(90, 0, 0)); // tilt about own right (world -Z): nose down
        Near(-Vector3.UnitY, t.Forward);
        // Resetting the local rotation returns t to its parent's heading, forward along world +X,
        // so each following turn starts from the same pose.
        t.LocalRotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0), Space.World); // heading about world up
        // The parent's heading of 90 plus 90 about world up makes 180.
        Near(-Vector3.UnitZ, t.Forward);
        t.LocalRotation = Quaternion.Identity;
        t.Rotate(Vector3.UnitX, 90f, Space.World); // about world X, not the own right
        // Forward lies on the turning axis and stays put while up swings from +Y to +Z. A turn
        // about the own right axis would have moved forward.
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitZ, t.Up);
    }

    [Fact]
    public void Transform_point_and_inverse_agree_under_rotation_and_scale()
    {
        // Unequal scales under a rotated parent skew the child's space, a case that equal scales
        // would not exercise.
        var p = Make("p", new Vector3(3, 4, 5), new Vector3(10, 20, 30), new Vector3(2, 3, 4));
        var c = Make("c", Vector3.Zero, new Vector3(5, 0, 0), new Vector3(0.5f, 1, 1));
        c.SetParent(p, false);
        c.LocalPosition = new Vector3(1, 2, 3);
        var local = new Vector3(0.3f, -0.7f, 2f);
        var world = c.TransformPoint(local);
        Near(local, c.InverseTransformPoint(world), 1e-3f);
        Near(c.Position, p.TransformPoint(c.LocalPosition), 1e-3f);
        Near(Vector3.Normalize(c.TransformDirection(Vector3.UnitZ)), c.Forward);

        // A grandchild under the skewed child lands where it is put.
        var g = Make("g", Vector3.Zero, Vector3.Zero);
        g.SetParent(c, false);
        // Setting a world position has to go back through the skewed parent space to find the
        // local one; reading it again shows whether the two directions agree.
        g.Position = new Vector3(7, -1, 2);
        Near(new Vector3(7, -1, 2), g.Position, 1e-3f);
        var free = Make("free", new Vector3(-3, 2, 9), Vector3.Zero);
        free.SetParent(c, worldPositionStays: true);
        Near(new Vector3(-3, 2, 9), free.Position, 1e-3f);
    }
}
