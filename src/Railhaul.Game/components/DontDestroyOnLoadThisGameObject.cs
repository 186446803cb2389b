/// <summary>On creation, keeps its own object (the root it belongs to) alive when scenes are loaded and unloaded.</summary>
public class DontDestroyOnLoadThisGameObject : Component
{
    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
    }
}
