/// <summary>Belongs to its <see cref="ThingRuntimeSet"/> while enabled.</summary>
public class Thing : Component
{
    public ThingRuntimeSet? RuntimeSet;

    protected override void OnEnable()
    {
        if (RuntimeSet.IsAlive()) RuntimeSet.Add(this);
    }

    protected override void OnDisable()
    {
        if (RuntimeSet.IsAlive()) RuntimeSet.Remove(this);
    }
}
