namespace Vantor_Template
{
    /// <summary>A one-shot delay in game time: raises <see cref="onEndStopwatch"/> when it expires. Starts stack; a stop cancels them all.</summary>
    public sealed class CustomStopwatch : Component
    {
        public InspectorEvent onEndStopwatch = new();

        /// <summary>Schedules one more expiry <paramref name="value"/> seconds from now; earlier ones stay pending.</summary>
        public void StartStopwatch(float value) => Invoke(nameof(EndStopwatch), value);

        /// <summary>Cancels every pending expiry of this stopwatch.</summary>
        public void StopStopwatch() => CancelInvoke(nameof(EndStopwatch));

        private void EndStopwatch() => onEndStopwatch.Invoke();
    }
}
