using Railhaul.Engine.Tweening;

namespace Vantor_Template
{
    /// <summary>
    /// The bookkeeping chain (the player's train is one): adds existing objects or clones at a world position and never
    /// moves its members. Entry 0 is the oldest member; "AtBegin" means the newest end.
    /// </summary>
    public class OrderedObjects : Component
    {
        /// <summary>The members, oldest first.</summary>
        public List<GameObject> objects = new();

        /// <summary>Kept for scene data; this chain starts no tweens.</summary>
        public Ease ease = Ease.InOutSine;

        /// <summary>Kept for scene data; this chain does not offset its members.</summary>
        public Vector3 offset;

        public float duration = 1f;

        /// <summary>Parent under which clones are made.</summary>
        public Transform? parent;

        public int GetObjectsAmount => objects.Count;

        /// <summary>Spawns a clone of <paramref name="template"/> at the origin of <see cref="parent"/> and returns it.</summary>
        public GameObject AddAndSpawndNewElementAtBegin(GameObject template) => Spawn(template);

        /// <summary>Spawns a clone of <paramref name="template"/> at the world <paramref name="position"/> and returns it.</summary>
        public GameObject AddAndSpawndNewElementAtBegin(GameObject template, Vector3 position) => Spawn(template, position);

        /// <summary>Joins an existing object: moves it to <paramref name="position"/>, renames it, appends it; returns it.</summary>
        public GameObject AddNewElementAtBegin(GameObject element, Vector3 position)
        {
            element.Transform.Position = position;
            OrderedChain.NameNewMember(element, objects);
            objects.Add(element);
            return element;
        }

        /// <summary>Removes the first entry that is <paramref name="element"/>, if it is a member and still exists; the object is not destroyed.</summary>
        public void RemoveElement(GameObject element)
        {
            if (!element) return;
            int i = OrderedChain.IndexOf(objects, element);
            if (i >= 0) objects.RemoveAt(i);
        }

        public void RemoveLastElement() => OrderedChain.RemoveEnd(objects, first: false);

        public void RemoveFirstElement() => OrderedChain.RemoveEnd(objects, first: true);

        /// <summary>A hook for scene data; does nothing.</summary>
        public void OnSpawn(GameObject template) { }

        private GameObject Spawn(GameObject template)
        {
            var clone = Instantiate(template, parent ? parent : null);
            clone.Transform.LocalPosition = Vector3.Zero;
            OrderedChain.NameNewMember(clone, objects);
            objects.Add(clone);
            return clone;
        }

        private GameObject Spawn(GameObject template, Vector3 position)
        {
            var clone = Instantiate(template, parent ? parent : null);
            clone.Transform.Position = position;
            OrderedChain.NameNewMember(clone, objects);
            objects.Add(clone);
            return clone;
        }
    }
}
