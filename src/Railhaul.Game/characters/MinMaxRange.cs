namespace Vantor_Template
{
    /// <summary>A range of floats authored as <c>{ "Min": 0.8, "Max": 1.2 }</c>.</summary>
    [Serializable]
    public sealed class MinMaxRange
    {
        public float Min;
        public float Max;

        public MinMaxRange() { }

        public MinMaxRange(float min, float max)
        {
            Min = min;
            Max = max;
        }
    }
}
