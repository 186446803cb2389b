using Event_System;

namespace Vantor_Template
{
    /// <summary>
    /// How far the player has come from the start towards the finish, in a straight line, published every physics
    /// step as a fraction for a progress display: 1 once the level is won or the player is within
    /// <see cref="threshold"/> of the finish. Not clamped below: behind the start it goes negative.
    /// </summary>
    public sealed class LevelProgress : Component
    {
        public FloatEvent onUpdateLevelProgress = new();
        public GameTag playerTag = GameTag.Untagged;
        public GameTag startTag = GameTag.Untagged;
        public GameTag finishTag = GameTag.Untagged;
        public Transform? player;
        public Transform? start;
        public Transform? finish;
        public float threshold = 0.03f;
        private float _levelDistance;

        public float LevelDistance => _levelDistance;

        /// <summary>Finds the player, start and finish by tag and measures the distance between start and finish. Called from scene data.</summary>
        public void Initialize()
        {
            player = FindByTag(playerTag);
            start = FindByTag(startTag);
            finish = FindByTag(finishTag);
            _levelDistance = start.IsAlive() && finish.IsAlive() ? Vector3.Distance(start.Position, finish.Position) : 0f;
            if (start.IsAlive() && finish.IsAlive() && !(_levelDistance > 0f))
                Log.Error($"LevelProgress on '{Name}': start '{start.Name}' and finish '{finish.Name}' are at the same place; no progress is published");
        }

        /// <summary>Every physics step: publishes the progress (nothing while an object is missing).</summary>
        protected override void FixedUpdate()
        {
            if (GameStates.HasWon)
            {
                onUpdateLevelProgress.Invoke(1f);
                return;
            }
            if (!player.IsAlive() || !start.IsAlive() || !finish.IsAlive() || !(_levelDistance > 0f)) return;
            float q = Vector3.Distance(player.Position, finish.Position) / _levelDistance;
            onUpdateLevelProgress.Invoke(q < threshold ? 1f : 1f - q);
        }

        private static Transform? FindByTag(GameTag tag)
        {
            var go = GameObject.FindWithTag(tag.Name());
            return go.IsAlive() ? go.Transform : null;
        }
    }
}
