namespace Vantor_Template
{
    /// <summary>Fires <see cref="delayedEvent"/> once a countdown started by <see cref="StartStopwatch"/> has run out.</summary>
    public class DelayedEvent : Component
    {
        public InspectorEvent delayedEvent = new();
        // A signal lamp restarts its countdown every cycle for the whole level: the countdowns are reused.
        private CountdownRoutines? _countdowns;

        protected override void Awake()
        {
            _countdowns = MakeCountdowns();
            // One countdown made now and handed back: a hazard's first trip happens in play.
            ((IDisposable)_countdowns.Rent(0f)).Dispose();
        }

        /// <summary>
        /// Counts <paramref name="time"/> seconds down by the frame steps, the step of this frame included; 0 or less
        /// fires at once. Every call runs its own countdown.
        /// </summary>
        public void StartStopwatch(float time)
        {
            // Started before it awoke (called on a template): made here as before.
            _countdowns ??= MakeCountdowns();
            StartRoutine(_countdowns.Rent(time));
        }

        private CountdownRoutines MakeCountdowns() => new(tick: null, end: () => delayedEvent.Invoke(), wait: null);
    }
}
