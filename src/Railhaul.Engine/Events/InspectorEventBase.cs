using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Events;

/// <summary>
/// A list of calls configured in scene data, plus listeners added in code. Invoking calls every configured
/// call in list order, then the code listeners; a call whose target was destroyed is skipped. Calls are
/// bound to cached delegates once (at load, or at the first invoke after a clone), never per call.
/// </summary>
[Serializable]
public abstract class InspectorEventBase
{
    public List<EventCall> calls = new();

    public int CallCount => calls.Count;

    /// <summary>Resolves every configured call now; throws naming the first call that cannot be bound.</summary>
    public void Bind()
    {
        foreach (var call in calls) BindCall(call);
    }

    internal void BindCall(EventCall call)
    {
        // Binding needs only the target's type, so a destroyed target still binds; invoking skips it (Prepare).
        if ((object?)call.target is null) throw new InvalidOperationException($"A call to '{call.method}' has no target");
        var type = call.target.GetType();
        if (call.Bound is not null && call.BoundFor == type) return;
        call.Bound = call.argument switch
        {
            CallArgument.None => CallBinder.BindVoid(type, call.method),
            CallArgument.Int => CallBinder.Bind<int>(type, call.method),
            CallArgument.Float => CallBinder.Bind<float>(type, call.method),
            CallArgument.String => CallBinder.Bind<string>(type, call.method),
            CallArgument.Bool => CallBinder.Bind<bool>(type, call.method),
            CallArgument.Object => CallBinder.Bind<EngineObject?>(type, call.method),
            _ => BindEventArgument(type, call.method),
        };
        call.BoundFor = type;
    }

    /// <summary>Binds a call that takes the event's own argument (or nothing, for parameterless events).</summary>
    protected abstract Delegate BindEventArgument(Type targetType, string method);

    /// <summary>Runs a configured call that does not take the event's argument. Returns false if it does.</summary>
    protected bool InvokeFixed(EventCall call)
    {
        var t = call.target!;
        switch (call.argument)
        {
            case CallArgument.None: ((Action<EngineObject>)call.Bound!)(t); return true;
            case CallArgument.Int: ((Action<EngineObject, int>)call.Bound!)(t, call.intValue); return true;
            case CallArgument.Float: ((Action<EngineObject, float>)call.Bound!)(t, call.floatValue); return true;
            case CallArgument.String: ((Action<EngineObject, string>)call.Bound!)(t, call.stringValue); return true;
            case CallArgument.Bool: ((Action<EngineObject, bool>)call.Bound!)(t, call.boolValue); return true;
            case CallArgument.Object: ((Action<EngineObject, EngineObject?>)call.Bound!)(t, call.objectValue ? call.objectValue : null); return true;
            default: return false;
        }
    }

    /// <summary>Binds if needed; false when the target is gone (the call is skipped).</summary>
    protected bool Prepare(EventCall call)
    {
        if (!call.target) return false;
        BindCall(call);
        return true;
    }

    /// <summary>A code listener that throws is treated as a configured call that throws: the others still run.</summary>
    protected static void ReportListener(Delegate listener, Exception e)
    {
        var name = $"{listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        if (World.HasCurrent && World.Current.RethrowExceptions) throw new InvalidOperationException($"Event listener {name} threw: {e.Message}", e);
        Log.Exception($"Event listener {name}", e);
    }

    /// <summary>The listener array without the first occurrence of <paramref name="listener"/> (a new array: a running
    /// invoke keeps walking the old one).</summary>
    protected static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return listeners;
        var copy = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, copy, 0, i);
        Array.Copy(listeners, i + 1, copy, i, listeners.Length - i - 1);
        return copy;
    }

    protected static void Report(EventCall call, Exception e)
    {
        if (World.HasCurrent && World.Current.RethrowExceptions) throw new InvalidOperationException($"Event call {call} threw", e);
        Log.Exception($"Event call {call}", e);
    }
}
