namespace Vantor_Template
{
    /// <summary>
    /// Lines the direct children of its object up into a chain: each child's up axis points at the next child
    /// (<see cref="Allign"/>), and the chain can be re-spaced evenly along those axes (<see cref="AllignDistance"/>).
    /// A level author's tool; the operations can also be called from scene data.
    /// </summary>
    public class AllignChildToNextChild : Component
    {
        /// <summary>The direct children, collected before the first frame and by <see cref="Initiate"/>.</summary>
        public Transform[] children = Array.Empty<Transform>();

        protected override void Start() => Initiate();

        public void Initiate()
        {
            children = Transform.GetFirstLineChildren();
        }

        /// <summary>Turns each child's up axis towards the next child (twist dropped); the last child copies the one before it. Needs two children.</summary>
        public void Allign()
        {
            if (children.Length == 0) Initiate();
            int n = children.Length;
            if (n < 2)
            {
                Log.Error($"AllignChildToNextChild on '{Name}' needs at least two children, has {n}");
                return;
            }
            for (int i = 0; i < n - 1; i++)
            {
                var dir = children[i + 1].Position - children[i].Position;
                children[i].Rotation = EulerMath.FromToRotation(Vector3.UnitY, dir);
            }
            children[n - 1].Rotation = EulerMath.FromToRotation(Vector3.UnitY, children[n - 2].Up);
        }

        /// <summary>Rebuilds the chain from child 0 outward along the children's up axes, spaced by the chain length divided by the number of children.</summary>
        public void AllignDistance()
        {
            int n = children.Length;
            if (n < 2) return;
            float length = 0f;
            for (int i = 0; i < n - 1; i++) length += Vector3.Distance(children[i + 1].Position, children[i].Position);
            float spacing = length / n;
            for (int j = 0; j < n - 1; j++)
                children[j + 1].Position = children[j].Position + children[j].Up * spacing;
        }
    }
}
