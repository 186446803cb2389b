namespace Vantor_Template
{
    /// <summary>
    /// A pilot for a <see cref="FlightController"/> on the same object: in <see cref="BotState.Walk"/> it flies
    /// along a chain of waypoints; with smart path finding it may start a fight at a waypoint and from then on
    /// (<see cref="BotState.Attack"/>) chases an object carrying <see cref="enemyTag"/>.
    /// </summary>
    public sealed class AIFlight : Component
    {
        [Saved] private WayPath? waypath;
        [Saved] private Waypoint? currentWayPoint;
        [Saved] private float minimalDistanceToNextWaypoint = 0.05f;
        private FlightController? _flightController;
        public MinMaxRange speedmultiplier = new();
        public BotState botState = BotState.Idle;
        public bool useRandomFirstPoint;
        public bool useSmartPathFinding;
        public GameObject? attackedTarget;
        public GameTag enemyTag = GameTag.Untagged;
        public float chanceToStartFight;
        public LayerMask checkPlayerVisibilityMask;


        public WayPath? Waypath
        {
            get => waypath;
            set => waypath = value;
        }

        public Waypoint? CurrentWayPoint => currentWayPoint ? currentWayPoint : null;

        public float MinimalDistanceToNextWaypoint
        {
            get => minimalDistanceToNextWaypoint;
            set => minimalDistanceToNextWaypoint = value;
        }

        protected override void Awake()
        {
            _flightController = GetComponent<FlightController>();
            if (!_flightController.IsAlive()) Log.Error($"AIFlight on '{Name}' needs a FlightController on its object; it will not steer");
        }

        protected override void Start()
        {
            if (waypath.IsAlive() && waypath.PathNodeCount > 0)
                currentWayPoint = waypath.PathNode(useRandomFirstPoint ? GameRandom.Range(0, waypath.PathNodeCount) : 0);
            if (_flightController.IsAlive()) _flightController.speedMultiplier = GameRandom.Range(speedmultiplier.Min, speedmultiplier.Max);
        }

        public void StartWalk() => botState = BotState.Walk;

        protected override void Update()
        {
            switch (botState)
            {
                case BotState.Walk: Walk(); break;
                case BotState.Attack: Attack(); break;
            }
        }

        private void Walk()
        {
            bool has = currentWayPoint;
            float distance = has ? Vector3.Distance(Transform.Position, currentWayPoint!.Transform.Position) : 0f;
            if (distance < minimalDistanceToNextWaypoint)
            {
                // The draw is made only when smart path finding allows a fight at all.
                if (useSmartPathFinding && GameRandom.Value < chanceToStartFight)
                {
                    botState = BotState.Attack;
                    return;
                }
                if (has && currentWayPoint!.nextWayPoint) currentWayPoint = currentWayPoint.nextWayPoint;
            }
            if (currentWayPoint.IsAlive()) FlyTowards(currentWayPoint.Transform.Position);
        }

        private void Attack()
        {
            if (!attackedTarget.IsAlive() || !attackedTarget.ActiveInHierarchy) attackedTarget = PickTarget();
            if (attackedTarget.IsAlive()) FlyTowards(attackedTarget.Transform.Position);
        }

        /// <summary>A random active object with the enemy tag other than this craft; none while fewer than two carry it.</summary>
        private GameObject? PickTarget()
        {
            var candidates = TagSearch.Find(enemyTag.Name());
            GameObject? picked = null;
            if (candidates.Count >= 2)
            {
                // With two or more candidates at least one is not this craft, so the draw ends.
                do picked = candidates[GameRandom.Range(0, candidates.Count)];
                while (ReferenceEquals(picked, GameObject));
            }
            candidates.Clear();
            return picked;
        }

        private void FlyTowards(Vector3 point)
        {
            if (!_flightController.IsAlive()) return;
            var t = Transform;
            var to = point - t.Position;
            float h = MathHelpers.SignedAngle(t.Forward, to, t.Up);
            float w = MathHelpers.SignedAngle(t.Forward, to, t.Right);
            _flightController.HorizontalSteer(h);
            _flightController.VerticalSteer(w);
        }
    }
}
