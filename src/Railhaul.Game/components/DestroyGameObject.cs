/// <summary>Before its first frame, asks for its own object to be destroyed <see cref="afterTime"/> seconds of game time later (0: at the end of that frame).</summary>
public class DestroyGameObject : Component
{
    [Saved] private float afterTime = 0f;

    protected override void Start()
    {
        Destroy(GameObject, afterTime);
    }
}
