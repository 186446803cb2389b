using System.Collections;

namespace Vantor_Template
{
    /// <summary>
    /// A step-by-step countdown before play (3, 2, 1, GO): shows one step object at a time, each for its interval
    /// of game time, then raises <see cref="onEndEvent"/>. The last step stays shown until the next start or stop.
    /// </summary>
    public sealed class StartGameCounter : Component
    {
        public GameObject[] steps = Array.Empty<GameObject>();
        public float[] intervals = Array.Empty<float>();
        public InspectorEvent customStepEvent = new();
        public InspectorEvent onEndEvent = new();
        public int customStepEventId;

        private RoutineHandle _counterContinuous;

        /// <summary>Hides every step and (re)starts the countdown from the first step.</summary>
        public void StartCounter()
        {
            RefreshCounter();
            _counterContinuous = StartRoutine(Countdown());
        }

        /// <summary>Hides every step, stops a running countdown and raises <see cref="onEndEvent"/> at once.</summary>
        public void StopCounter()
        {
            RefreshCounter();
            onEndEvent.Invoke();
        }

        private void RefreshCounter()
        {
            for (int i = 0; i < steps.Length; i++)
                if (steps[i]) steps[i].SetActive(false);
            if (_counterContinuous.IsValid) StopRoutine(_counterContinuous);
        }

        private IEnumerator Countdown()
        {
            if (steps.Length == 0)
            {
                onEndEvent.Invoke();
                yield break;
            }
            if (intervals.Length < steps.Length)
                Log.Error($"StartGameCounter on '{Name}': {steps.Length} steps but {intervals.Length} intervals; the missing intervals count as 0 seconds");

            // One wait object per step for this run; a countdown starts a few times per level at most.
            var waits = new WaitForSeconds[steps.Length];
            for (int i = 0; i < waits.Length; i++) waits[i] = new WaitForSeconds(i < intervals.Length ? intervals[i] : 0f);
            // The last step stays for the last interval given, which is not the step's own entry when a level
            // gives more intervals than steps.
            var lastWait = new WaitForSeconds(intervals.Length > 0 ? intervals[^1] : 0f);

            Show(0, true);
            if (steps.Length < 2)
            {
                onEndEvent.Invoke();
                yield break;
            }
            for (int i = 1; i < steps.Length; i++)
            {
                yield return waits[i - 1];
                Show(i - 1, false);
                Show(i, true);
                if (i == customStepEventId) customStepEvent.Invoke();
            }
            yield return lastWait;
            onEndEvent.Invoke();
        }

        private void Show(int index, bool visible)
        {
            if (steps[index]) steps[index].SetActive(visible);
        }
    }
}
