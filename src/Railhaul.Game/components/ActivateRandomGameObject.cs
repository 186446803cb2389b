namespace Vantor_Template
{
    /// <summary>Leaves exactly one object of <see cref="set"/> active, chosen by the game's random numbers, at once or after a random delay.</summary>
    public class ActivateRandomGameObject : Component
    {
        public GameObject[] set = Array.Empty<GameObject>();
        public bool useRandomTime;
        public float minTime;
        public float maxTime;
        public InspectorEvent onActivate = new();

        public void ActivateOneRandomObject()
        {
            if (useRandomTime) Invoke(nameof(DelayedActivateOneRandomObject), GameRandom.Range(minTime, maxTime));
            else DelayedActivateOneRandomObject();
        }

        private void DelayedActivateOneRandomObject()
        {
            int chosen = GameRandom.Range(0, set.Length);
            for (int i = 0; i < set.Length; i++)
                if (set[i]) set[i].SetActive(i == chosen);
            onActivate.Invoke();
        }
    }
}
