/// <summary>Puts its object on the layer named <see cref="layer"/>; an unknown name is reported and changes nothing.</summary>
public class SetLayer : Component
{
    public string layer = "Default";

    public void Set()
    {
        int index = Layers.NameToLayer(layer);
        if (index < 0) { Log.Error($"SetLayer on '{GameObject.Name}': there is no layer named '{layer}'"); return; }
        GameObject.Layer = index;
    }
}
