/// <summary>Answers one <see cref="GameObjectGameEvent"/> while enabled: registers itself when enabled, unregisters when disabled.</summary>
public class GameObjectGameEventListener : Component
{
    public GameObjectGameEvent? Event;

    public Event_System.GameObjectEvent Response = new();

    protected override void OnEnable()
    {
        if (Event.IsAlive()) Event.RegisterListener(this);
        else Log.Error($"{GetType().Name} on '{GameObject.Name}' names no event channel");
    }

    protected override void OnDisable()
    {
        if (Event.IsAlive()) Event.UnregisterListener(this);
    }

    /// <summary>Called by the channel during a raise: invokes <see cref="Response"/> with the value.</summary>
    public virtual void OnEventRaised(GameObject value) => Response.Invoke(value);
}
