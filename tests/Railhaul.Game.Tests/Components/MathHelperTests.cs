/*
 * Checks the numeric helpers for angles, limits, vectors and cones, and then the helpers that work
 * on object trees and chains of children. MathHelperTests calls pure functions and needs no world;
 * TransformHelperTests builds trees in a TestWorld through Child and borrows AssertNear from the
 * first class. Most cases sit on a boundary, such as a value exactly at a limit, a zero vector or
 * a destroyed object, so a changed comparison shows up there first.
 */
using System.Numerics;
using Railhaul.Engine.Mathematics;
using Core;
using Railhaul.Engine.Objects;
using Vantor_Template;

namespace Railhaul.Game.Tests.Components;

public sealed class MathHelperTests
{
    /// <summary>
    /// Whole turns are removed until the angle lies in the range: -725 + 720 = -5. Both ends belong
    /// to the range and keep their sign, so 540 gives 180 while -540 gives -180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-725f, -5f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(360f, 0f)]
    [InlineData(720f, 0f)]
    [InlineData(-540f, -180f)]
    [InlineData(45f, 45f)]
    public void Angles_fold_into_plus_minus_180(float input, float expected)
    {
        Assert.Equal(expected, MathHelper.ConvertToAngle180(input), 3);
    }

    [Fact]
    public void Huge_angles_fold_instead_of_looping_for_ever()
    {
        // Subtracting 360 from 1e30 changes nothing in float: a turn-by-turn loop would never end.
        foreach (var huge in new[] { 1e30f, -1e30f, float.MaxValue })
        {
            float r = MathHelper.ConvertToAngle180(huge);
            Assert.InRange(r, -180f, 180f);
        }
        // Infinity has no remainder, so NaN is the accepted answer rather than an exception or an
        // endless loop.
        Assert.True(float.IsNaN(MathHelper.ConvertToAngle180(float.PositiveInfinity)));
        Assert.True(float.IsNaN(MathHelper.ConvertToAngle180(float.NaN)));
    }

    /// <summary>
    /// Only a single turn is added: -400 becomes -40 and is still negative, and 400 is not reduced.
    /// Callers cannot count on a result between 0 and 360.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(-400f, -40f)]
    [InlineData(400f, 400f)]
    [InlineData(0f, 0f)]
    public void Angle_360_adds_one_turn_to_negatives_only(float input, float expected)
    {
        Assert.Equal(expected, MathHelper.ConvertToAngle360(input), 4);
    }

    [Fact]
    public void Vector_angle_conversions_work_per_component()
    {
        Assert.Equal(new Vector3(270, 10, 0), MathHelper.ConvertVector3To360(new Vector3(-90, 10, -360)));
        Assert.Equal(new Vector3(-170, 170, 0), MathHelper.ConvertVector3To180(new Vector3(190, -190, 360)));
    }

    /// <summary>
    /// The sum is capped: 0.9 + 0.2 = 1.1 gives 1, and 0.8 + 0.2 lands on the limit itself.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.2f, 1f, 1f)]
    [InlineData(0.2f, 0.2f, 1f, 0.4f)]
    [InlineData(0.8f, 0.2f, 1f, 1f)]
    public void Safe_increase_stops_at_the_limit(float value, float by, float limit, float expected)
    {
        Assert.Equal(expected, MathHelper.SafeIncrease(value, by, limit), 5);
    }

    /// <summary>
    /// The step is given as a positive amount here too: -0.9 - 0.2 = -1.1 is held at -1.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 0.2f, -1f, -1f)]
    [InlineData(0.5f, 0.2f, -1f, 0.3f)]
    public void Safe_decrease_stops_at_the_limit(float value, float by, float limit, float expected)
    {
        Assert.Equal(expected, MathHelper.SafeDecrease(value, by, limit), 5);
    }

    /// <summary>
    /// All the calls start from the same v or u, so a helper that changed its receiver would break
    /// the assertion after it. SetZ on a Vector2 yields a Vector3.
    /// </summary>
    [Fact]
    public void Component_swaps_replace_one_component()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        Assert.Equal(new Vector2(1, 2), v.xy());
        var u = new Vector2(1, 2);
        Assert.Equal(new Vector2(9, 2), u.SetX(9));
        Assert.Equal(new Vector2(1, 9), u.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), u.SetZ(9));
    }

    [Fact]
    public void Nearest_points_on_axis_and_line()
    {
        // The receiver is the direction, then come the point and a point on the line. (3, 4, 5) -
        // (1, 1, 1) = (2, 3, 4), of which 4 lies along Z, so the result is (1, 1, 1 + 4).
        AssertNear(new Vector3(1, 1, 5), new Vector3(0, 0, 2).NearestPointOnLine(new Vector3(3, 4, 5), new Vector3(1, 1, 1)));
        AssertNear(new Vector3(0, 0, 5), new Vector3(0, 0, 2).NearestPointOnAxis(new Vector3(3, 4, 5)));
        // Promised unit length but not: scaled accordingly, no check.
        AssertNear(new Vector3(0, 0, 20), new Vector3(0, 0, 2).NearestPointOnAxis(new Vector3(3, 4, 5), isNormalized: true));
        // An axis of zero length has no direction; the answer must be the origin and not NaN,
        // which AssertNear would reject.
        AssertNear(Vector3.Zero, Vector3.Zero.NearestPointOnAxis(new Vector3(3, 4, 5)));
    }

    /// <summary>
    /// The vector has length 5 exactly, so at distance 5 it is neither longer nor shorter.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 5f, false, false)]
    [InlineData(3f, 4f, 4.9f, true, false)]
    [InlineData(3f, 4f, 5.1f, false, true)]
    public void Length_comparisons_are_strict(float x, float y, float distance, bool longer, bool shorter)
    {
        var v = new Vector3(x, y, 0);
        Assert.Equal(longer, v.IsLongerThan(distance));
        Assert.Equal(shorter, v.IsShorterThan(distance));
    }

    [Fact]
    public void Fast_distance_is_the_euclidean_distance()
    {
        // The differences are 3, 4 and 12, and the root of 9 + 16 + 144 is 13.
        Assert.Equal(13f, VectorHelper.FastDistance(new Vector3(1, 2, 3), new Vector3(4, 6, 15)), 5);
    }

    /// <summary>
    /// The 30° are measured from the axis to the side, so 21.8° is inside. The axis passed has
    /// length 3, which must not affect the angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, 10f, false)]  // not strictly nearer than the range
    [InlineData(5f, 0f, 5f, false)]   // 45 degrees
    [InlineData(2f, 0f, 5f, true)]    // about 21.8 degrees
    [InlineData(0f, 0f, -5f, false)]  // behind
    [InlineData(0f, 0f, 0f, true)]    // at the origin
    public void Cone_test(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, GeometryHelper.IsPointInsideCone(new Vector3(x, y, z), Vector3.Zero, new Vector3(0, 0, 3), 30f, 10f));
    }

    [Fact]
    public void Pairs_carry_their_two_vectors()
    {
        var p = new PairVector2(new Vector2(1, 2), new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), p.b);
        var q = new PairVector3(Vector3.One, Vector3.UnitY);
        Assert.Equal(Vector3.UnitY, q.b);
    }

    /// <summary>
    /// Compares the distance between the points, not each component. A NaN in either vector fails,
    /// since no comparison with NaN is true.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters to the last test because
/// it counts logged errors.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class TransformHelperTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The position is set after the parent and in world space, so the numbers in the tests are
    /// world coordinates.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var c = new GameObject(name);
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.Position = position;
        return c;
    }

    [Fact]
    public void First_line_children_are_the_direct_children_in_order()
    {
        var root = new GameObject("root");
        var a = Child(root, "a", Vector3.Zero);
        var b = Child(root, "b", Vector3.Zero);
        Child(a, "grandchild", Vector3.Zero);
        var kids = root.Transform.GetFirstLineChildren();
        Assert.Equal(new[] { a.Transform, b.Transform }, kids);
        // A new array comes back per call, so a caller may change its copy without disturbing
        // others.
        Assert.NotSame(kids, root.Transform.GetFirstLineChildren());
    }

    [Fact]
    public void Layer_is_set_on_the_whole_tree_by_index_or_single_layer_mask()
    {
        var root = new GameObject("root");
        var a = Child(root, "a", Vector3.Zero);
        var aa = Child(a, "aa", Vector3.Zero);
        root.SetLayerRecursively(GameLayers.PlayerCarParts);
        Assert.All(new[] { root, a, aa }, g => Assert.Equal(8, g.Layer));

        root.SetLayerRecursively(new LayerMask(1 << 11));
        Assert.All(new[] { root, a, aa }, g => Assert.Equal(11, g.Layer));
        // Bit 31 is the sign bit, so this mask is a negative int and must still resolve to layer
        // 31.
        root.SetLayerRecursively(new LayerMask(1 << 31));
        Assert.Equal(31, aa.Layer);

        root.SetLayerRecursively(new LayerMask(0)); // names no layer: nothing changes
        Assert.Equal(31, root.Layer);

        // The helper is an extension method, so it can be called on null and must return quietly.
        GameObject? none = null;
        none.SetLayerRecursively(3);
        EngineObject.Destroy(a);
        _w.Frames(1);
        a.SetLayerRecursively(4); // destroyed counts as empty
        Assert.Equal(31, a.Layer);
    }

    [Fact]
    public void Chain_spacing_rebuilds_along_up_axes_with_length_over_count()
    {
        var root = new GameObject("chain");
        var layout = root.AddComponent<AllignChildToNextChild>();
        Child(root, "0", new Vector3(0, 0, 0));
        Child(root, "1", new Vector3(0, 1, 0));
        Child(root, "2", new Vector3(0, 3, 0));
        // Lets the component collect its children, which AllignDistance then spaces.
        _w.Frames(1);
        Assert.Equal(3, layout.children.Length);
        // The length is 1 + 2 = 3 and is divided by the three children, not by the two gaps, so
        // the spacing is 1 and the chain ends at 2 instead of 3.
        layout.AllignDistance();
        MathHelperTests.AssertNear(new Vector3(0, 1, 0), layout.children[1].Position);
        MathHelperTests.AssertNear(new Vector3(0, 2, 0), layout.children[2].Position);
    }

    [Fact]
    public void Chain_align_points_each_up_axis_at_the_next_child()
    {
        var root = new GameObject("chain");
        var a = Child(root, "a", new Vector3(0, 0, 0));
        var b = Child(root, "b", new Vector3(1, 0, 0));
        var c = Child(root, "c", new Vector3(1, 0, 2));
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); // a twist that must be dropped
        var layout = root.AddComponent<AllignChildToNextChild>();
        layout.Allign(); // children not collected yet: collects them first
        MathHelperTests.AssertNear(Vector3.UnitX, a.Transform.Up);
        MathHelperTests.AssertNear(Vector3.UnitZ, b.Transform.Up);
        MathHelperTests.AssertNear(Vector3.UnitZ, c.Transform.Up);
        // The last child has no next one to point at and takes over the whole rotation of the
        // child before it.
        Assert.True(EulerMath.Angle(b.Transform.Rotation, c.Transform.Rotation) < 0.01f);
        Assert.True(EulerMath.Angle(EulerMath.FromToRotation(Vector3.UnitY, Vector3.UnitX), a.Transform.Rotation) < 0.01f);

        // Spacing after aligning: L = 3, s = 1, from a outward along the new up axes.
        layout.AllignDistance();
        MathHelperTests.AssertNear(new Vector3(1, 0, 0), b.Transform.Position);
        MathHelperTests.AssertNear(new Vector3(1, 0, 1), c.Transform.Position);
    }

    [Fact]
    public void Chain_align_with_one_child_changes_nothing_and_logs()
    {
        var root = new GameObject("chain");
        var only = Child(root, "only", new Vector3(0, 0, 0));
        var layout = root.AddComponent<AllignChildToNextChild>();
        var before = only.Transform.Rotation;
        // One child leaves nothing to point at or to space. The two calls together may log just
        // one error.
        var errors = Flow.LevelManagerTests.CaptureErrors(() => { layout.Allign(); layout.AllignDistance(); });
        Assert.Single(errors);
        Assert.Equal(before, only.Transform.Rotation);
    }
}
