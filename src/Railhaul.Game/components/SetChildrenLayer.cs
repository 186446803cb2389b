/// <summary>Puts its object and every descendant (depth first, in child order) on a layer by name; an unknown name is reported and changes nothing.</summary>
public class SetChildrenLayer : Component
{
    public void SetLayer(string layer)
    {
        int index = Layers.NameToLayer(layer);
        if (index < 0) { Log.Error($"SetChildrenLayer on '{GameObject.Name}': there is no layer named '{layer}'"); return; }
        Apply(Transform, index);
    }

    private static void Apply(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) Apply(t.GetChild(i), layer);
    }
}
