using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Events;

/// <summary>One configured call of an inspector event: a target (scene object or component), an operation and its argument.</summary>
[Serializable]
public sealed class EventCall
{
    public EngineObject? target;
    public string method = "";
    public CallArgument argument = CallArgument.EventArgument;
    public int intValue;
    public float floatValue;
    public string stringValue = "";
    public bool boolValue;
    public EngineObject? objectValue;

    [NonSerialized] internal Delegate? Bound;
    [NonSerialized] internal Type? BoundFor;

    public EventCall() { }

    public EventCall(EngineObject target, string method, CallArgument argument = CallArgument.EventArgument)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    // A destroyed target still names its type, which is what the text is for.
    public override string ToString() => $"{((object?)target)?.GetType().Name}.{method}({argument})";
}
