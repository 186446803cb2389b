/*
 * Fires an event with no argument or with one of type T, turning calls held as data into delegate
 * calls. For each configured call, Prepare skips a dead target or binds the delegate, then
 * InvokeFixed runs it unless it wants the event's own argument, which Invoke passes itself.
 * Exceptions go to Report or ReportListener, which log them, or rethrow and so end the Invoke when
 * the world's RethrowExceptions is set.
 */
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Events;

/// <summary>A parameterless inspector event.</summary>
[Serializable]
public class InspectorEvent : InspectorEventBase
{
    [NonSerialized] private Action[] _listeners = Array.Empty<Action>();

    /// <summary>
    /// Builds a new array, so an Invoke under way keeps its own; a listener added twice runs twice.
    /// </summary>
    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action listener)
    {
        _listeners = Without(_listeners, listener);
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var list = calls;
        for (int i = 0; i < list.Count; i++)
        {
            var call = list[i];
            if (!Prepare(call)) continue;
            try
            {
                if (!InvokeFixed(call)) ((Action<EngineObject>)call.Bound!)(call.target!);
            }
            catch (Exception e) { Report(call, e); }
        }
        // Read after the configured calls, so a listener they add runs now, while one added by a
        // listener waits for the next Invoke.
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { ReportListener(listeners[i], e); }
        }
    }

    protected override Delegate BindEventArgument(Type targetType, string method) => CallBinder.BindVoid(targetType, method);
}

/// <summary>An inspector event with one argument; calls may take the event's argument or a fixed one.</summary>
[Serializable]
public class InspectorEvent<T> : InspectorEventBase
{
    [NonSerialized] private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        _listeners = Without(_listeners, listener);
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        var list = calls;
        for (int i = 0; i < list.Count; i++)
        {
            var call = list[i];
            if (!Prepare(call)) continue;
            try
            {
                // The cast relies on BindEventArgument below returning this delegate type. With T
                // as int, Invoke(3) passes 3 here, while an Int call with intValue 5 gets 5 from
                // InvokeFixed.
                if (!InvokeFixed(call)) ((Action<EngineObject, T>)call.Bound!)(call.target!, argument);
            }
            catch (Exception e) { Report(call, e); }
        }
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](argument); }
            catch (Exception e) { ReportListener(listeners[i], e); }
        }
    }

    protected override Delegate BindEventArgument(Type targetType, string method) => CallBinder.Bind<T>(targetType, method);
}
