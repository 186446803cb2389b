namespace Vantor_Template
{
    /// <summary>
    /// Every frame, raises the Euler angles (0, −α, 0) that turn an arrow from the viewer's heading towards the
    /// target, α being the signed angle (counter-clockwise positive in the x-z plane) from the viewer's forward
    /// to the target; nothing while the target is closer than <see cref="minDistance"/>.
    /// </summary>
    public class ArrowHelper : Component
    {
        public Transform? target;
        public Transform? viewer;
        public Vector3GameEvent? onTargetMove;
        public float minDistance;

        public void SetTarget(GameObject go)
        {
            target = go ? go.Transform : null;
        }

        protected override void Update()
        {
            if (!target.IsAlive() || !viewer.IsAlive() || !onTargetMove.IsAlive()) return;
            if (Vector3.Distance(viewer.Position, target.Position) < minDistance) return;
            onTargetMove.Raise(new Vector3(0f, -SignedAngle(viewer.Forward, target.Position - viewer.Position), 0f));
        }

        /// <summary>Signed angle in degrees from <paramref name="forward"/> to <paramref name="toTarget"/> on the x-z plane, counter-clockwise (x right, z up) positive.</summary>
        internal static float SignedAngle(Vector3 forward, Vector3 toTarget)
        {
            var f = new Vector2(forward.X, forward.Z);
            var d = new Vector2(toTarget.X, toTarget.Z);
            if (f.LengthSquared() < 1e-12f || d.LengthSquared() < 1e-12f) return 0f;
            f = Vector2.Normalize(f);
            d = Vector2.Normalize(d);
            float cross = f.X * d.Y - f.Y * d.X;
            float dot = Vector2.Dot(f, d);
            return MathF.Atan2(cross, dot) * 180f / MathF.PI;
        }
    }
}
