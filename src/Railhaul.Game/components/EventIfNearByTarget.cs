/*
 * Tracks whether a target is in reach and turns changes into events. Start takes a first reading
 * and prepares the cone's collider; Update then polls, searching by tag first where asked, or in
 * trigger mode just repeats the stay event for the target recorded by OnTriggerEnterTarget. These
 * paths share target and isAlreadyNear, the flag that tells an entry from a stay. The two trigger
 * methods have to be called from elsewhere, and do not look at detectingType.
 */
using CustomPrimitiveColliders;
using Event_System;

namespace Vantor_Template
{
    /// <summary>
    /// Raises enter, stay (every frame) and exit events while a target is near: closer than
    /// <see cref="distanceToCheck"/> (sphere) or inside the cone of <see cref="coneHolder"/> (half-angle
    /// <see cref="coneAngle"/>, length <see cref="distanceToCheck"/>). The target is a given object, the first
    /// tagged object found near, or whatever trigger events report. A cone also gets a trigger cone collider on the
    /// holder before the first frame, built with <see cref="coneAngle"/> as its full opening angle.
    /// </summary>
    public sealed class EventIfNearByTarget : DisableableBehaviour
    {
        public ShapeType shapeType = ShapeType.Sphere;
        public float coneAngle = 45f;
        [RenamedFrom("cone")] public Transform? coneHolder;
        public bool isAlreadyNear;
        public DetectState detectingType = DetectState.ByTransform;
        public Vector3 position;
        public Transform? target;
        public GameTag gameTag = GameTag.Untagged;
        public float distanceToCheck = 1f;
        [RenamedFrom("onEnterNearByTarget")] public GameObjectEvent onEnterCloseToTarget = new();
        [RenamedFrom("onStayNearByTarget")] public GameObjectEvent onStayCloseToTarget = new();
        [RenamedFrom("onExitNearByTarget")] public GameObjectEvent onExitCloseToTarget = new();
        public bool toShowGizmos;
        public bool useColliding = true;
        public ConeCollider? _coneCollider;
        public List<GameObject> objectsInTrigger = new();

        /// <summary>Distance to the target now: to <see cref="target"/> or <see cref="position"/>; infinite without one and in trigger mode.</summary>
        public float DistanceToTarget => detectingType switch
        {
            DetectState.ByTransform or DetectState.Tag => target.IsAlive() ? Vector3.Distance(Transform.Position, target.Position) : float.PositiveInfinity,
            DetectState.ByPoint => Vector3.Distance(Transform.Position, position),
            _ => float.PositiveInfinity,
        };

        protected override void Start()
        {
            // Measured as a plain distance, whatever the shape. A ByTransform sphere target 3 away
            // with a reach of 5 starts as near, so its first Update raises stay without enter.
            isAlreadyNear = DistanceToTarget < distanceToCheck;
            if (shapeType != ShapeType.Cone || !coneHolder.IsAlive()) return;
            var holder = coneHolder.GameObject;
            _coneCollider = holder.GetComponent<ConeCollider>();
            if (!_coneCollider.IsAlive()) _coneCollider = holder.AddComponent<ConeCollider>();
            // Only a newly added collider is set up here; one already present is made a convex
            // trigger by ReCreate, through the base class's meshCollider property.
            if (!holder.GetComponent<MeshCollider>())
            {
                var mesh = holder.AddComponent<MeshCollider>();
                mesh.Convex = true;
                mesh.IsTrigger = true;
            }
            // The radius of 0 is a placeholder, replaced by one computed from the angle: reach 10
            // and coneAngle 45 give 10 * tan(22.5°), about 4.14.
            _coneCollider.ReCreate(0f, distanceToCheck, true, coneAngle, 32);
        }

        protected override void Update()
        {
            if (!isActive) return;
            switch (detectingType)
            {
                case DetectState.Tag:
                    // Searches every frame until a target is held, and again once it is gone or
                    // its tag has changed. A find raises enter and sets the flag, so the
                    // CheckTarget that follows adds a stay in the same frame, not a second enter.
                    if (!target.IsAlive() || target.GameObject.Tag != gameTag.Name()) SearchByTag();
                    CheckTarget();
                    break;
                case DetectState.ByTransform:
                    CheckTarget();
                    break;
                case DetectState.Trigger:
                    if (isAlreadyNear && target.IsAlive()) onStayCloseToTarget.Invoke(target.GameObject);
                    break;
            }
        }

        private bool IsNear(Vector3 point) => shapeType == ShapeType.Cone
            ? coneHolder.IsAlive() && GeometryHelper.IsPointInsideCone(point, coneHolder.Position, coneHolder.Forward, coneAngle, distanceToCheck)
            : Vector3.Distance(Transform.Position, point) < distanceToCheck;

        private void CheckTarget()
        {
            if (!target) return;
            // Held in a local so that stay and enter name the same object even if a handler
            // changes the target in between.
            var t = target!;
            if (IsNear(t.Position))
            {
                // Stay comes before enter on the frame a target arrives, so stay handlers cannot
                // count on enter having run.
                onStayCloseToTarget.Invoke(t.GameObject);
                if (!isAlreadyNear)
                {
                    onEnterCloseToTarget.Invoke(t.GameObject);
                    isAlreadyNear = true;
                }
            }
            else if (isAlreadyNear)
            {
                onExitCloseToTarget.Invoke(t.GameObject);
                // Dropping the target makes Tag mode search afresh next frame; ByTransform mode
                // checks nothing more until a target is set again.
                target = null;
                isAlreadyNear = false;
            }
        }

        private void SearchByTag()
        {
            var candidates = TagSearch.Find(gameTag.Name());
            GameObject? found = null;
            // The first candidate in reach wins, not the nearest.
            foreach (var go in candidates)
                if (IsNear(go.Transform.Position)) { found = go; break; }
            candidates.Clear();
            if (found == null) return;
            target = found.Transform;
            onEnterCloseToTarget.Invoke(found);
            isAlreadyNear = true;
        }

        /// <summary>
        /// Raises no event and leaves isAlreadyNear as it was; a null or destroyed object clears
        /// the target.
        /// </summary>
        public void SetTarget(GameObject go) => target = go ? go.Transform : null;

        public void OnTriggerEnterTarget(GameObject go)
        {
            if (!isActive || !go) return;
            // Only the first object in becomes the target and raises enter; later ones just join
            // the list.
            if (!isAlreadyNear)
            {
                onEnterCloseToTarget.Invoke(go);
                isAlreadyNear = true;
                target = go.Transform;
            }
            if (!objectsInTrigger.Contains(go)) objectsInTrigger.Add(go);
        }

        public void OnTriggerExitTarget(GameObject go)
        {
            if (!isActive) return;
            objectsInTrigger.Remove(go);
            // The flag holds while anything is still listed: with A and B inside, A leaving raises
            // enter for B, and B leaving then clears the flag.
            if (objectsInTrigger.Count > 0)
            {
                onEnterCloseToTarget.Invoke(objectsInTrigger[0]);
                isAlreadyNear = true;
            }
            else isAlreadyNear = false;
        }
    }
}
