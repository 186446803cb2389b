namespace Railhaul.Engine.Events;

/// <summary>What an inspector-event call passes to its operation.</summary>
public enum CallArgument
{
    /// <summary>The event's own argument (parameterless events: nothing).</summary>
    EventArgument,
    /// <summary>Nothing: a parameterless operation.</summary>
    None,
    Int,
    Float,
    String,
    Bool,
    /// <summary>A fixed reference to an engine object (scene object, component, data asset, sprite).</summary>
    Object,
}
