using System.Collections;

namespace Vantor_Template
{
    /// <summary>
    /// Lays clones of <see cref="prefab"/> one after another ahead of itself while it moves: each one step along its
    /// horizontal forward from the last (and <see cref="offsetBetween"/>.y higher), at most one per
    /// <see cref="timeInterval"/>, and only while the last one is within <see cref="maxDistanceToSpawn"/>. With a
    /// <see cref="poolSize"/> the oldest clone is moved to the front once that many exist, so a long run makes no new
    /// objects.
    /// </summary>
    public class SpawnObjectsWhileMoving : DisableableBehaviour
    {
        public GameObject? prefab;
        public Transform? parent;
        public Vector3 lastSpawnedPosition;
        public Vector3 offsetBetween;
        public float maxDistanceToSpawn = 5f;
        public bool toSpawn;
        private bool _isAlreadySpawning;
        public Vector3 startOffset;
        public Vector3 rotation;
        public float timeInterval = 0.3f;
        private RoutineHandle? _spawning;
        public InspectorEvent onSpawn = new();
        /// <summary>How many clones are kept and sent round again; 0 clones anew every time.</summary>
        public int poolSize;

        private readonly List<GameObject> _pool = new();
        private int _oldest;
        private WaitForSeconds? _pause;

        public bool ToSpawn
        {
            get => toSpawn;
            set
            {
                toSpawn = value;
                if (!value) _isAlreadySpawning = false;
            }
        }

        /// <summary>Clones laid so far that still exist (the pool, when pooling).</summary>
        public int PooledCount => _pool.Count;

        /// <summary>Starts spawning unless a routine was started before and not stopped by <see cref="SetMode"/>(false). <paramref name="amount"/> is not used.</summary>
        public void StartSpawning(int amount)
        {
            if (_spawning is not null) return;
            _spawning = StartRoutine(Spawning());
        }

        /// <summary>True switches spawning on and starts a routine; false switches it off, stops the routine and re-anchors the next run.</summary>
        public void SetMode(bool value)
        {
            if (value)
            {
                toSpawn = true;
                _spawning = StartRoutine(Spawning());
                return;
            }
            toSpawn = false;
            _isAlreadySpawning = false;
            if (_spawning is RoutineHandle handle)
            {
                StopRoutine(handle);
                _spawning = null;
            }
        }

        private IEnumerator Spawning()
        {
            while (toSpawn)
            {
                var t = Transform;
                if (!_isAlreadySpawning)
                {
                    lastSpawnedPosition = t.Position + startOffset;
                    _isAlreadySpawning = true;
                }
                if (Vector3.Distance(t.Position, lastSpawnedPosition) > maxDistanceToSpawn)
                {
                    yield return null;
                    continue;
                }
                var forward = t.Forward;
                var position = new Vector3(lastSpawnedPosition.X + forward.X, lastSpawnedPosition.Y + offsetBetween.Y, lastSpawnedPosition.Z + forward.Z);
                var clone = NextClone();
                clone.Transform.SetPositionAndRotation(position, EulerMath.FromEuler(t.EulerAngles + rotation));
                lastSpawnedPosition = clone.Transform.Position;
                onSpawn.Invoke();
                yield return Pause();
            }
        }

        private GameObject NextClone()
        {
            if (!prefab) throw new InvalidOperationException($"SpawnObjectsWhileMoving on '{Name}' has no prefab to clone");
            if (poolSize > 0)
            {
                DropDestroyed();
                if (_pool.Count >= poolSize)
                {
                    var reused = _pool[_oldest];
                    _oldest = (_oldest + 1) % _pool.Count;
                    if (reused.TryGetComponent(out Rigidbody body))
                    {
                        body.Velocity = Vector3.Zero;
                        body.AngularVelocity = Vector3.Zero;
                    }
                    return reused;
                }
            }
            var clone = EngineObject.Instantiate(prefab!, parent ? parent : null);
            if (!clone.ActiveSelf) clone.SetActive(true);
            if (poolSize > 0) _pool.Add(clone);
            return clone;
        }

        // Clones destroyed by others (a level unloading their parent, a timer on the clone) leave the ring.
        private void DropDestroyed()
        {
            for (int i = _pool.Count - 1; i >= 0; i--)
            {
                if (_pool[i]) continue;
                _pool.RemoveAt(i);
                if (_oldest > i) _oldest--;
            }
            if (_oldest >= _pool.Count) _oldest = 0;
        }

        private WaitForSeconds Pause()
        {
            if (_pause is null || _pause.Seconds != timeInterval) _pause = new WaitForSeconds(timeInterval);
            return _pause;
        }
    }
}
