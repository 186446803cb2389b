using Railhaul.Engine.Rendering;

namespace CustomPrimitiveColliders
{
    /// <summary>Base of the components that build a solid's mesh at run time and install it on a convex trigger mesh collider of their object.</summary>
    public abstract class BaseCustomCollider : Component
    {
        private MeshCollider? m_meshCollider;
        // The mesh this component built last: only that one is ours to destroy (a clone starts out holding its
        // template's mesh, which it must leave alone).
        private Mesh? _builtMesh;

        /// <summary>The object's mesh collider (found or added on first use), always convex and a trigger.</summary>
        protected MeshCollider meshCollider
        {
            get
            {
                if (!m_meshCollider.IsAlive())
                {
                    var found = GetComponent<MeshCollider>();
                    m_meshCollider = found ? found : GameObject.AddComponent<MeshCollider>();
                    m_meshCollider!.Convex = true;
                    m_meshCollider.IsTrigger = true;
                }
                return m_meshCollider!;
            }
        }

        /// <summary>The collider's current mesh (null before the first build).</summary>
        public Mesh? Mesh => m_meshCollider.IsAlive() ? m_meshCollider.SharedMesh : null;

        /// <summary>Replaces the collider's mesh by <paramref name="mesh"/>, destroying the previous one (a mesh is never shared).</summary>
        protected void Install(Mesh mesh)
        {
            var collider = meshCollider;
            var old = collider.SharedMesh;
            if (old.IsAlive())
            {
                collider.SharedMesh = null;
                if (ReferenceEquals(old, _builtMesh))
                {
                    old.Triangles = Array.Empty<int>();
                    old.Vertices = Array.Empty<Vector3>();
                    EngineObject.Destroy(old);
                }
            }
            collider.SharedMesh = mesh;
            _builtMesh = mesh;
        }
    }
}
