/*
 * Generates a cone mesh from a radius or an opening angle and hands it to the collider of its
 * object. ReCreate runs CreateMesh, which corrects the arguments, stores them in the fields and
 * fills the vertex arrays, then passes the result to the base class's Install, which swaps out the
 * earlier mesh. The fields only record the last build: setting them does not change the mesh.
 */
using Railhaul.Engine.Rendering;

namespace CustomPrimitiveColliders
{
    /// <summary>
    /// A cone trigger: apex at the object's origin, opening along +Z, flat base in the plane z = length. Nothing is
    /// built until <see cref="ReCreate"/> is called (target detection builds it from its view distance and angle).
    /// </summary>
    public class ConeCollider : BaseCustomCollider
    {
        [Saved] private float m_radius = 0.5f;
        [Saved] private float m_length = 1f;
        [Saved] private bool m_useOpenAngle;
        [Saved] private float m_openAngle = 45f;
        [Saved] private int m_numVertices = 32;

        public float Radius => m_radius;
        public float Length => m_length;
        public bool UseOpenAngle => m_useOpenAngle;
        public float OpenAngle => m_openAngle;
        public int NumVertices => m_numVertices;

        /// <summary>Builds the cone mesh from the arguments (corrected into range) and installs it; the fields keep the values used.</summary>
        public void ReCreate(float radius, float length, bool useOpenAngle, float openAngle, int numVertices)
            => Install(CreateMesh(radius, length, useOpenAngle, openAngle, numVertices));

        private Mesh CreateMesh(float radius, float length, bool useOpenAngle, float openAngle, int numVertices)
        {
            // Kept below 180 because the tangent of the half-angle grows without bound as that
            // reaches 90 degrees.
            openAngle = Math.Clamp(openAngle, 1f, 179f);
            if (length <= 0f) length = 0.01f;
            if (radius <= 0f) radius = 0.01f;
            // The angle overrides the radius argument: length 1 with an opening of 90 degrees
            // gives tan(45°), so radius 1.
            if (useOpenAngle) radius = length * MathF.Tan(openAngle / 2f * 0.017453292f);
            int n = numVertices < 5 ? 4 : numVertices;
            m_radius = radius;
            m_length = length;
            m_openAngle = openAngle;
            m_useOpenAngle = useOpenAngle;
            m_numVertices = n;

            // Three blocks of n vertices: apex copies from 0, the rim from n, base centres from
            // 2n. The apex is repeated so that each segment can have its own normal there.
            var positions = new Vector3[3 * n];
            var normals = new Vector3[3 * n];
            var uvs = new Vector2[3 * n];
            var triangles = new int[6 * n];
            float a = MathF.Atan(radius / length);
            float cosA = MathF.Cos(a), sinA = MathF.Sin(a);
            const float TwoPi = 6.2831855f;
            for (int j = 0; j < n; j++)
            {
                float theta = j * TwoPi / n;
                float thetaH = (j + 0.5f) * TwoPi / n;
                positions[j] = Vector3.Zero;
                positions[n + j] = new Vector3(radius * MathF.Cos(theta), radius * MathF.Sin(theta), length);
                positions[2 * n + j] = new Vector3(0f, 0f, length);
                // Perpendicular to the slanted side, since cosA * radius equals sinA * length;
                // taken at the segment's middle angle. With radius and length both 1 it leans 45
                // degrees back towards -Z.
                var lateral = new Vector3(cosA * MathF.Cos(thetaH), cosA * MathF.Sin(thetaH), -sinA);
                normals[j] = lateral;
                normals[n + j] = lateral;
                normals[2 * n + j] = new Vector3(0f, 0f, 1f);
                uvs[j] = new Vector2((float)j / n, 1f);
                uvs[n + j] = new Vector2((float)j / n, 0f);
                uvs[2 * n + j] = new Vector2(0.5f, 0.5f);
                // The next rim vertex, wrapping at the end: with n = 4, segment 3 joins vertex 7
                // back to vertex 4.
                int h = j == n - 1 ? n : n + j + 1;
                int t = 6 * j;
                triangles[t] = n + j; triangles[t + 1] = j; triangles[t + 2] = h;
                triangles[t + 3] = n + j; triangles[t + 4] = h; triangles[t + 5] = 2 * n + j;
            }
            return new Mesh("Cone") { Vertices = positions, Normals = normals, Uv = uvs, Triangles = triangles };
        }
    }
}
