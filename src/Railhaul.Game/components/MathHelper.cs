namespace Vantor_Template
{
    /// <summary>Clamped steps and angle folding on single floats; angles in degrees.</summary>
    public static class MathHelper
    {
        /// <summary><paramref name="value"/> + <paramref name="increaseBy"/>, but never above <paramref name="limit"/>.</summary>
        public static float SafeIncrease(float value, float increaseBy, float limit)
        {
            float next = value + increaseBy;
            return next <= limit ? next : limit;
        }

        /// <summary><paramref name="value"/> − <paramref name="decreaseBy"/>, but never below <paramref name="limit"/>.</summary>
        public static float SafeDecrease(float value, float decreaseBy, float limit)
        {
            float next = value - decreaseBy;
            return next >= limit ? next : limit;
        }

        /// <summary>Folds an angle into [-180, 180]; 180 and -180 stay as they are.</summary>
        public static float ConvertToAngle180(float input)
        {
            // Whole turns off first. The remainder is exact and equals stepping 360 at a time, but cannot hang on
            // huge values (where subtracting 360 changes nothing); an infinite angle gives NaN.
            if (input > 360f || input < -360f) input %= 360f;
            if (input > 180f) input -= 360f;
            if (input < -180f) input += 360f;
            return input;
        }

        public static Vector3 ConvertVector3To180(Vector3 value)
            => new(ConvertToAngle180(value.X), ConvertToAngle180(value.Y), ConvertToAngle180(value.Z));

        /// <summary>Adds one turn to a negative angle and nothing else: -30 gives 330, -400 gives -40, 400 stays 400.</summary>
        public static float ConvertToAngle360(float input) => input < 0f ? 360f - MathF.Abs(input) : input;

        public static Vector3 ConvertVector3To360(Vector3 value)
            => new(ConvertToAngle360(value.X), ConvertToAngle360(value.Y), ConvertToAngle360(value.Z));
    }
}
