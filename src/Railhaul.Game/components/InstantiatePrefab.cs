namespace Vantor_Template
{
    /// <summary>Clones <see cref="prefab"/> on command: here, here with a given rotation, at a point facing a direction, or after a delay.</summary>
    public class InstantiatePrefab : Component
    {
        [Saved] private GameObject? prefab;
        /// <summary>Parent of clones made here; the scene root when empty.</summary>
        public Transform? spawnIn;

        public GameObject? Prefab
        {
            get => prefab;
            set => prefab = value;
        }

        public void Instantiate() => CloneHere();

        /// <summary>Clones here <paramref name="delay"/> seconds from now, where this object is then.</summary>
        public void DelayedInstantiate(float delay) => Invoke(nameof(Instantiate), delay);

        /// <summary>Clones here, then gives the clone the world rotation of the Euler angles <paramref name="rotation"/> (degrees).</summary>
        public void InstantiateWithRotation(Vector3 rotation)
        {
            var clone = CloneHere();
            if (clone) clone!.Transform.Rotation = EulerMath.FromEuler(rotation);
        }

        /// <summary>Clones at <c>a</c> (scene root) with its forward axis along <c>b</c>, its up kept towards the world's up.</summary>
        public void InstantiateLookAt(PairVector3 pairVector3)
        {
            var clone = Clone();
            if (!clone) return;
            var t = clone!.Transform;
            t.Position = pairVector3.a;
            if (pairVector3.b.LengthSquared() > 1e-12f) t.Rotation = EulerMath.LookRotation(pairVector3.b, Vector3.UnitY);
        }

        private GameObject? CloneHere()
        {
            var clone = Clone();
            if (!clone) return null;
            var t = clone!.Transform;
            t.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            if (spawnIn) t.SetParent(spawnIn, true);
            return clone;
        }

        private GameObject? Clone()
        {
            if (!prefab) throw new InvalidOperationException($"InstantiatePrefab on '{Name}' has no prefab to clone");
            var clone = EngineObject.Instantiate(prefab!);
            // A template kept switched off (so that it never plays by itself) still gives a clone that plays.
            if (!clone.ActiveSelf) clone.SetActive(true);
            return clone;
        }
    }
}
