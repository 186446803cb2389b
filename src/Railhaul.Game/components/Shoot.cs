namespace Vantor_Template
{
    /// <summary>
    /// Fires a volley at a target, at most once per <see cref="delayBetweenShoots"/> seconds of level time: one
    /// bullet per muzzle, turned from the muzzle towards the target and launched with <see cref="firePower"/> per
    /// unit of its mass. Bullets that have gone out of play (a <see cref="Projectile"/> puts itself away when it hits
    /// or its time is up; a bullet without one, when it is inactive) are sent again before a new one is cloned, so
    /// steady fire makes no objects.
    /// </summary>
    public sealed class Shoot : DisableableBehaviour
    {
        public GameObject? bulletPrefab;
        public float delayBetweenShoots = 0.1f;
        public Transform[] muzzles = Array.Empty<Transform>();
        public float firePower = 350f;
        public InspectorEvent onShoot = new();
        /// <summary>Whose shots these are: given to each bullet's <see cref="Core.DamageInfo"/>; when left empty, the topmost object above the shooter (the vehicle a turret sits on).</summary>
        public GameObject? owner;
        private float _lastShootTime;

        private readonly List<GameObject> _bullets = new();

        /// <summary>Bullets cloned so far (in play or put away).</summary>
        public int BulletCount => _bullets.Count;

        public void ShootAtGameObject(GameObject target)
        {
            if (!isActive || !target) return;
            float now = GameObject.Scene.TimeSinceLoad;
            if (now - _lastShootTime < delayBetweenShoots) return;
            var aim = target.Transform.Position;
            foreach (var muzzle in muzzles)
            {
                if (!muzzle) continue;
                var bullet = TakeBullet(muzzle.Position, Transform.Rotation);
                if (bullet == null) continue;
                bullet.Transform.LookAt(aim, Vector3.UnitY);
                var body = bullet.GetComponent<Rigidbody>();
                if (!body)
                {
                    Log.Error($"Shoot on '{Name}': the bullet '{bullet.Name}' has no rigid body and cannot be launched");
                    continue;
                }
                body!.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.AddForce(bullet.Transform.Forward * firePower * body.Mass);
                var info = bullet.GetComponent<Core.DamageInfo>();
                if (info) info!.damageMaker = owner ? owner : Transform.Root.GameObject;
                var projectile = bullet.GetComponent<Projectile>();
                if (projectile) projectile!.Launch();
                _lastShootTime = now;
            }
            onShoot.Invoke();
        }

        private GameObject? TakeBullet(Vector3 at, Quaternion rotation)
        {
            foreach (var b in _bullets)
            {
                if (!b || InPlay(b)) continue;
                b.Transform.SetPositionAndRotation(at, rotation);
                b.SetActive(true);
                return b;
            }
            if (!bulletPrefab) return null;
            var clone = Instantiate(bulletPrefab!, at, rotation);
            clone.SetActive(true);
            _bullets.Add(clone);
            return clone;
        }

        private static bool InPlay(GameObject bullet)
        {
            var projectile = bullet.GetComponent<Projectile>();
            return projectile ? projectile!.InPlay && bullet.ActiveSelf : bullet.ActiveSelf;
        }

        protected override void OnDestroy()
        {
            // Bullets in flight belong to the shooter.
            foreach (var b in _bullets) if (b) Destroy(b);
            _bullets.Clear();
        }
    }
}
