/*
 * Pins the results of EaseFunctions.Evaluate, which maps a time from 0 to 1 to an eased value. One
 * theory compares curves with values worked out by hand, one checks the two ends of every Ease
 * member, and one derives each Out curve from its In partner. The last test covers the optional
 * overshoot argument. The tests share no state and need no world.
 */
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Tests.Tweening;

public class EaseFunctionTests
{
    // Values worked out by hand from the curves' definitions, two or three points per family.
    public static TheoryData<Ease, float, float> KnownPoints => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },   // 0.29289
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },        // 0.70711
        { Ease.InOutSine, 0.25f, (1f - MathF.Cos(MathF.PI / 4f)) / 2f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.Unset, 0.5f, 0.75f },                              // the default is OutQuad
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.75f, 0.96875f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InExpo, 0.5f, 0.03125f },                          // 2^-5
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },                     // 2^-5 / 2
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },            // 0.13397
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.25f, (1f - MathF.Sqrt(0.75f)) / 2f },
        { Ease.OutElastic, 0.5f, 1.015625f },                     // 2^-5 · sin(150°) + 1
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.InOutElastic, 0.5f, 0.5f },                        // symmetric about the midpoint
        { Ease.InOutElastic, 0.25f, 0.0119694f },                 // −(2^−5 · sin(−6.125 · 2π/4.5)) / 2
        { Ease.InBack, 0.5f, -0.0876975f },                       // 2.70158 · 0.125 − 1.70158 · 0.25
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.OutBounce, 0.2f, 7.5625f * 0.04f },                // first arc: n · t²
        { Ease.InOutBounce, 0.25f, 0.1171875f },
    };

    /// <summary>
    /// Compares to four decimals, which the rounded constants in the table allow for. InOutQuad at
    /// 0.25, for example, is 2 · 0.25² = 0.125, and at 0.75 it is 1 − 2 · 0.25² = 0.875.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Curve_passes_through_known_point(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Reads the members from the enum itself, so a new ease is checked at both ends without an
    /// edit here. Its known points still have to be added by hand.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        // The ends need care in some families: the plain exponential 2^(10(t − 1)) gives about
        // 0.00098 at 0, which would fail at five decimals.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_curve_is_the_in_curve_mirrored(Ease inEase, Ease outEase)
    {
        // Samples near 0.1, 0.3, 0.5, 0.7 and 0.9. For the quadratic pair at 0.1, 1 − 0.9² = 0.19
        // must equal OutQuad(0.1).
        for (float t = 0.1f; t < 1f; t += 0.2f)
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 4);
    }

    [Fact]
    public void Back_overshoot_can_be_chosen()
    {
        // InBack is t² · ((s + 1) · t − s), so an overshoot s of 0 leaves the plain cube, 0.125,
        // where the default dips to −0.0877.
        Assert.Equal(0.5f * 0.5f * 0.5f, EaseFunctions.Evaluate(Ease.InBack, 0.5f, overshoot: 0f), 5);
    }
}
