using Event_System;

namespace Vantor_Template
{
    /// <summary>
    /// How far the player has come from the start towards the finish, in a straight line, published every physics
    /// step as a fraction for a progress display: 1 − distance(player, finish) / distance(start, finish), shown as 1
    /// within <see cref="threshold"/> of the finish and once the level is won. Not clamped below: behind the start
    /// the value is negative.
    /// </summary>
    public class LevelProgress : Component
    {
        public FloatEvent onUpdateLevelProgress = new();
        public GameTag playerTag;
        public GameTag startTag;
        public GameTag finishTag;
        public Transform? player;
        public Transform? start;
        public Transform? finish;
        /// <summary>Below this remaining fraction the progress shows as complete.</summary>
        public float threshold = 0.03f;
        [Saved] private float _levelDistance;

        /// <summary>Finds player, start and finish by their tags and measures the level. Called from scene data once the level is in place.</summary>
        public void Initialize()
        {
            player = Find(playerTag);
            start = Find(startTag);
            finish = Find(finishTag);
            _levelDistance = start && finish ? Vector3.Distance(start!.Position, finish!.Position) : 0f;
            if (start && finish && _levelDistance <= 0f)
                Log.Error($"LevelProgress on '{Name}': the start and the finish are at one place; no progress is published");
        }

        /// <summary>Every physics step: publishes the progress (nothing while an end is missing or the level has no length).</summary>
        protected override void FixedUpdate()
        {
            if (GameStates.HasWon)
            {
                onUpdateLevelProgress.Invoke(1f);
                return;
            }
            if (!player || !start || !finish || _levelDistance <= 0f) return;
            float q = Vector3.Distance(player!.Position, finish!.Position) / _levelDistance;
            onUpdateLevelProgress.Invoke(q < threshold ? 1f : 1f - q);
        }

        private static Transform? Find(GameTag tag)
        {
            var go = GameObject.FindWithTag(tag.Name());
            return go ? go!.Transform : null;
        }
    }
}
