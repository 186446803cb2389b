using System.Collections;
using Railhaul.Engine.Input;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Vantor_Template
{
    /// <summary>
    /// Slides its object along world X with the pointer pressed on its collider: every drag frame starts a
    /// side-moving routine that moves the object by the pointer's travel (capped by <see cref="maxDragSpeed"/>)
    /// once per physics step until the direction reverses, the button is released or a side wall is touched.
    /// Pinned axes return to <see cref="defaultPosition"/> every drag frame; the release reports long moves.
    /// </summary>
    public class DragObject2D : DisableableBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        [Saved] private bool drag;
        [Saved] private float zdist;
        public InspectorEvent onMouseDown = new();
        public InspectorEvent onMouseUp = new();
        public bool allowMovingX = true, allowMovingY = true, allowMovingZ = true;
        [Saved] private Vector3 defaultPosition;
        [Saved] private Vector3 lastTouchPosition;
        private Rigidbody? _rigidbody;
        /// <summary>Authored; not used.</summary>
        public float forceMultiplier = 1f;
        public float speedMultiplier = 1f;
        public InspectorEvent onLongMove = new();
        public InspectorEvent onLongHorizontalMove = new();
        [Saved] private Vector3 _positionWhenStartedMoving;
        public float longMoveTreshold = 1.5f;
        [Saved] private bool toMakeLongMoveOnMouseUp;
        public bool isLeftSideTouching;
        public bool isRightSideTouching;
        [Saved] private bool _alreadyMadeLongHorizontalMove;
        [Saved] private bool _toMakeTurnAfterLongHorizontalMove;
        public float maxDragSpeed = 1f;

        public bool AllowMovingX { get => allowMovingX; set => allowMovingX = value; }
        public bool AllowMovingY { get => allowMovingY; set => allowMovingY = value; }
        public bool AllowMovingZ { get => allowMovingZ; set => allowMovingZ = value; }
        public bool IsLeftSideTouching { get => isLeftSideTouching; set => isLeftSideTouching = value; }
        public bool IsRightSideTouching { get => isRightSideTouching; set => isRightSideTouching = value; }

        /// <summary>The pointer with x and y clamped to the screen.</summary>
        public Vector3 ClampedMousePosition
        {
            get
            {
                var p = Input.MousePosition;
                return new Vector3(Math.Clamp(p.X, 0f, Screen.Width), Math.Clamp(p.Y, 0f, Screen.Height), p.Z);
            }
        }

        protected override void Awake()
        {
            _rigidbody = GetComponent<Rigidbody>();
            defaultPosition = Transform.Position;
        }

        public void SetDefaultPosition() => defaultPosition = Transform.Position;

        public void OnPointerDown(PointerEventData data)
        {
            if (!IsActive) return;
            drag = true;
            onMouseDown.Invoke();
            lastTouchPosition = ClampedMousePosition;
            _positionWhenStartedMoving = Transform.Position;
            _alreadyMadeLongHorizontalMove = false;
        }

        [NonSerialized] private bool _dragFramePending;

        /// <summary>
        /// The pointer router reports the drag at the start of the frame, before the physics steps; the drag frame
        /// itself runs in Update, after them, so that the live side-moving routines step with this frame's pointer
        /// against the previous drag frame's position (which the drag frame then replaces).
        /// </summary>
        public void OnDrag(PointerEventData data) => _dragFramePending = true;

        protected override void Update()
        {
            if (!_dragFramePending) return;
            _dragFramePending = false;
            DragFrame();
        }

        private void DragFrame()
        {
            if (!drag) return;
            var cam = Camera.Main;
            zdist = cam != null ? Vector3.Distance(cam.Transform.Position, Transform.Position) : 0f;
            if (zdist > 0f)
            {
                SetVelocityZero();
                bool right = Input.MousePosition.X - lastTouchPosition.X > 0f;
                StartRoutine(SideMoving(right));
            }
            var p = Transform.Position;
            if (!allowMovingX) p.X = defaultPosition.X;
            if (!allowMovingY) p.Y = defaultPosition.Y;
            if (!allowMovingZ) p.Z = defaultPosition.Z;
            Transform.Position = p;
            lastTouchPosition = ClampedMousePosition;
            if (!_alreadyMadeLongHorizontalMove && Vector3.Distance(Transform.Position, _positionWhenStartedMoving) > longMoveTreshold)
                _toMakeTurnAfterLongHorizontalMove = true;
        }

        public void OnPointerUp(PointerEventData data)
        {
            _dragFramePending = false;
            onMouseUp.Invoke();
            if (toMakeLongMoveOnMouseUp)
            {
                onLongMove.Invoke();
                toMakeLongMoveOnMouseUp = false;
            }
            if (_toMakeTurnAfterLongHorizontalMove)
            {
                onLongHorizontalMove.Invoke();
                _toMakeTurnAfterLongHorizontalMove = false;
            }
            if (_rigidbody.IsAlive()) _rigidbody.IsKinematic = false;
        }

        private IEnumerator SideMoving(bool right)
        {
            while (true)
            {
                if (!Input.GetMouseButton(0)) yield break;
                if (right ? isRightSideTouching : isLeftSideTouching) yield break;
                float step = (ClampedMousePosition.X - lastTouchPosition.X) * speedMultiplier;
                if (right ? step < 0f : step > 0f) yield break;
                if (MathF.Abs(step) > maxDragSpeed) step = MathF.CopySign(maxDragSpeed, step);
                SetVelocityZero();
                Transform.Translate(new Vector3(step, 0f, 0f), Space.World);
                yield return WaitForFixedUpdate.Instance;
            }
        }

        private void SetVelocityZero()
        {
            if (_rigidbody.IsAlive()) _rigidbody.Velocity = Vector3.Zero;
        }
    }
}
