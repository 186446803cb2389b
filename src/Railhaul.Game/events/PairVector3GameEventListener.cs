/// <summary>Answers one <see cref="PairVector3GameEvent"/> while enabled: registers itself when enabled, unregisters when disabled.</summary>
public class PairVector3GameEventListener : Component
{
    public PairVector3GameEvent? Event;

    public Event_System.PairVector3Event Response = new();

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
    public void OnEventRaised(Vantor_Template.PairVector3 value) => Response.Invoke(value);
}
