/// <summary>A cart wreck on the track that scene data can remove.</summary>
public class OldCart : Component
{
    public void Kill() => EngineObject.Destroy(GameObject);
}
