using System.Collections;

namespace Vantor_Template
{
    /// <summary>Fires <see cref="delayedEvent"/> once a countdown started by <see cref="StartStopwatch"/> has run out.</summary>
    public class DelayedEvent : Component
    {
        public InspectorEvent delayedEvent = new();

        /// <summary>
        /// Counts <paramref name="time"/> seconds down by the frame steps, the step of this frame included; 0 or less
        /// fires at once. Every call runs its own countdown.
        /// </summary>
        public void StartStopwatch(float time) => StartRoutine(Countdown(time));

        private IEnumerator Countdown(float leftTime)
        {
            while (leftTime > 0f)
            {
                leftTime -= Time.DeltaTime;
                yield return null;
            }
            delayedEvent.Invoke();
        }
    }
}
