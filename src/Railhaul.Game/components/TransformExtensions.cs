namespace Vantor_Template
{
    /// <summary>Hierarchy helpers on transforms and scene objects.</summary>
    public static class TransformExtensions
    {
        /// <summary>A new array of the direct children, in child order; grandchildren are not included.</summary>
        public static Transform[] GetFirstLineChildren(this Transform transform)
        {
            var result = new Transform[transform.ChildCount];
            for (int i = 0; i < result.Length; i++) result[i] = transform.GetChild(i);
            return result;
        }

        /// <summary>Sets the layer of <paramref name="obj"/> and, depth first in child order, of every descendant. An empty object is skipped.</summary>
        public static void SetLayerRecursively(this GameObject? obj, int newLayer)
        {
            if (!obj.IsAlive()) return;
            obj.Layer = newLayer;
            var t = obj.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child) SetLayerRecursively(child.GameObject, newLayer);
            }
        }

        /// <summary>
        /// As <see cref="SetLayerRecursively(GameObject?, int)"/> with the layer named by a single-layer mask
        /// (base-2 logarithm of the mask, rounded). An empty mask names no layer and changes nothing.
        /// </summary>
        public static void SetLayerRecursively(this GameObject? obj, LayerMask newLayer)
        {
            uint bits = unchecked((uint)newLayer.value);
            if (bits == 0)
            {
                Log.Warning($"SetLayerRecursively on '{(obj.IsAlive() ? obj.Name : "")}': the layer mask is empty; no layer changed");
                return;
            }
            int layer = (int)Math.Round(Math.Log2(bits));
            SetLayerRecursively(obj, Math.Min(layer, Layers.Count - 1));
        }
    }
}
