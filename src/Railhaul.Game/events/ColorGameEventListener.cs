using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>Answers one <see cref="ColorGameEvent"/> while enabled: registers itself when enabled, unregisters when disabled.</summary>
public class ColorGameEventListener : Component
{
    public ColorGameEvent? Event;

    public InspectorEvent<Color> Response = new();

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
    public void OnEventRaised(Color value) => Response.Invoke(value);
}
