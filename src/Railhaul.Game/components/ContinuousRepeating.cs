namespace Vantor_Template
{
    /// <summary>Fires <see cref="onStep"/> at once and then after every physics step until the time given is used up.</summary>
    public class ContinuousRepeating : Component
    {
        public InspectorEvent onStep = new();
        private CountdownRoutines? _repeats;

        /// <summary>Repeats for <paramref name="time"/> seconds; 0 or less fires nothing. Every call runs on its own.</summary>
        public void StartRepeating(float time)
        {
            _repeats ??= new CountdownRoutines(tick: () => onStep.Invoke(), end: null, wait: WaitForFixedUpdate.Instance);
            StartRoutine(_repeats.Rent(time));
        }
    }
}
