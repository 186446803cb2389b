using Vantor_Template;

/// <summary>Puts its object and every descendant (depth first, in child order) on a layer by name; an unknown name is reported and changes nothing.</summary>
public class SetChildrenLayer : Component
{
    public void SetLayer(string layer)
    {
        int index = Layers.NameToLayer(layer);
        if (index < 0) { Log.Error($"SetChildrenLayer on '{GameObject.Name}': there is no layer named '{layer}'"); return; }
        GameObject.SetLayerRecursively(index);
    }
}
