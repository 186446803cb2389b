using System.Collections;

namespace Vantor_Template
{
    /// <summary>Fires <see cref="onStep"/> at once and then after every physics step until the time given is used up.</summary>
    public class ContinuousRepeating : Component
    {
        public InspectorEvent onStep = new();

        /// <summary>Repeats for <paramref name="time"/> seconds; 0 or less fires nothing. Every call runs on its own.</summary>
        public void StartRepeating(float time) => StartRoutine(Repeat(time));

        private IEnumerator Repeat(float leftTime)
        {
            while (leftTime > 0f)
            {
                onStep.Invoke();
                leftTime -= Time.DeltaTime;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }
}
