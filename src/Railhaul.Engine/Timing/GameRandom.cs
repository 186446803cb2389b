using System.Numerics;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Timing;

/// <summary>Uniform random numbers of the current world; seedable so tests and replays repeat.</summary>
public static class GameRandom
{
    private static Random R => World.Current.Random;

    public static void Seed(int seed) => World.Current.Random = new Random(seed);

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        // NextDouble is [0, 1); scale by 1 + ulp so max itself can come out.
        double t = R.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - (double)min) * t);
    }

    /// <summary>Int in [min, max) with the upper end excluded; returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);

    /// <summary>Float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
