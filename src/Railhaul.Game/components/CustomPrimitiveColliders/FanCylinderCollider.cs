using Railhaul.Engine.Rendering;

namespace CustomPrimitiveColliders
{
    /// <summary>
    /// A cylinder, or a pie slice of one (<see cref="FanAngle"/> below 360), centred on the object's origin with its
    /// middle pointing along +Z, as a convex trigger. Built on creation from the fields, again on each <see cref="ReCreate"/>.
    /// </summary>
    public class FanCylinderCollider : BaseCustomCollider
    {
        [Saved] private float m_radius = 1f;
        [Saved] private float m_height = 1f;
        [Saved] private int m_fanAngle = 135;
        [Saved] private int m_numVertices = 32;

        public float Radius => m_radius;
        public float Height => m_height;
        public int FanAngle => m_fanAngle;
        public int NumVertices => m_numVertices;

        protected override void Awake() => ReCreate(m_radius, m_height, m_fanAngle, m_numVertices);

        /// <summary>Builds the sector mesh from the arguments (corrected into range) and installs it; the fields keep the values used.</summary>
        public void ReCreate(float radius, float height, int fanAngle, int numVertices)
            => Install(CreateMesh(radius, height, fanAngle, numVertices));

        private Mesh CreateMesh(float radius, float height, int fanAngle, int numVertices)
        {
            if (radius <= 0f) radius = 0.01f;
            if (height <= 0f) height = 0.01f;
            fanAngle = Math.Clamp(fanAngle, 1, 360);
            int n = numVertices < 5 ? 4 : numVertices;
            m_radius = radius;
            m_height = height;
            m_fanAngle = fanAngle;
            m_numVertices = n;

            int count = 2 * n + 2;
            var v = new Vector3[count];
            var normals = new Vector3[count];
            var uvs = new Vector2[count];
            var tris = new int[12 * n];
            bool full = fanAngle == 360;
            float step = full ? fanAngle / (float)n : fanAngle / (float)(n - 1);
            var r = EulerMath.FromEuler(0f, step, 0f);
            float half = height / 2f;

            v[0] = new Vector3(0f, -half, 0f);
            v[2 * n + 1] = new Vector3(0f, half, 0f);
            v[1] = new Vector3(radius, -half, 0f);
            v[n + 1] = new Vector3(radius, half, 0f);
            for (int k = 2; k <= n; k++)
            {
                v[k] = Vector3.Transform(v[k - 1], r);
                v[n + k] = Vector3.Transform(v[n + k - 1], r);
            }
            normals[0] = new Vector3(0f, -1f, 0f);
            normals[2 * n + 1] = new Vector3(0f, 1f, 0f);
            uvs[0] = uvs[2 * n + 1] = new Vector2(0.5f, 0.5f);

            int t = 0;
            for (int i = 1; i <= n; i++)
            {
                int next = i == n ? 1 : i + 1;
                if (i < n || full)
                {
                    t = Tri(tris, t, next, i, 0);                 // bottom cap
                    t = Tri(tris, t, n + i, n + next, 2 * n + 1); // top cap
                    t = Tri(tris, t, next, n + next, i);          // side wall
                    t = Tri(tris, t, n + next, n + i, i);
                }
                else
                {
                    t = Tri(tris, t, 1, n + 1, 0);                // the cut at the first edge
                    t = Tri(tris, t, n + 1, 2 * n + 1, 0);
                    t = Tri(tris, t, 0, 2 * n + 1, n);            // the cut at the last edge
                    t = Tri(tris, t, 2 * n + 1, 2 * n, n);
                }
            }

            // Turn the sector about the vertical so that its middle points along +Z.
            int m = n / 2;
            var d = n % 2 == 1 ? v[m + 1] - v[0] : (v[m] - v[0]) + (v[m + 1] - v[0]);
            var q = EulerMath.FromToRotation(d, Vector3.UnitZ);
            for (int k = 0; k < count; k++)
            {
                var turned = Vector3.Transform(v[k], q);
                v[k] = new Vector3(turned.X, v[k].Y, turned.Z);
            }
            for (int k = 1; k <= n; k++)
            {
                normals[k] = v[k];
                normals[n + k] = v[n + k];
                uvs[k] = new Vector2(v[k].X, v[k].Z) / (2f * radius) + new Vector2(0.5f, 0.5f);
                uvs[n + k] = new Vector2(v[n + k].X, v[n + k].Z) / (2f * radius) + new Vector2(0.5f, 0.5f);
            }
            return new Mesh("FanCylinder") { Vertices = v, Normals = normals, Uv = uvs, Triangles = tris };
        }

        private static int Tri(int[] tris, int t, int a, int b, int c)
        {
            tris[t] = a; tris[t + 1] = b; tris[t + 2] = c;
            return t + 3;
        }
    }
}
