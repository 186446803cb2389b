namespace Vantor_Template
{
    /// <summary>Hides <see cref="toActivate"/> at start and shows them together a random time after <see cref="Activate"/>.</summary>
    public class RandomDelayedActivate : Component
    {
        public float min = 0.5f;
        public float max = 2f;
        public GameObject[] toActivate = Array.Empty<GameObject>();
        public InspectorEvent onFinish = new();

        protected override void Start()
        {
            for (int i = 0; i < toActivate.Length; i++)
                if (toActivate[i]) toActivate[i].SetActive(false);
        }

        /// <summary>Draws a delay from [min, max] (game random numbers) and shows the objects then; each call schedules its own.</summary>
        public void Activate() => Invoke(nameof(DelayedActivate), GameRandom.Range(min, max));

        private void DelayedActivate()
        {
            for (int i = 0; i < toActivate.Length; i++)
                if (toActivate[i]) toActivate[i].SetActive(true);
            onFinish.Invoke();
        }
    }
}
