using System.Collections;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Objects;

/// <summary>
/// Base of every component. The engine calls the overridden callbacks only, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is created on an active object (or when its object first becomes active).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled and its object active in the hierarchy (right after Awake the first time).</item>
/// <item><see cref="Start"/>: once, at the start of the first frame in which the component is enabled, before any physics step or update of that frame.</item>
/// <item><see cref="FixedUpdate"/>: every physics step, before the physics world steps.</item>
/// <item><see cref="Update"/>: every frame.</item>
/// <item><see cref="LateUpdate"/>: every frame, after all updates, routines and delayed calls.</item>
/// <item><see cref="OnDisable"/>: each time the component stops being enabled and active (also before destruction).</item>
/// <item><see cref="OnDestroy"/>: once, when the destruction is carried out at the end of the frame (only if Awake ran).</item>
/// </list>
/// The full frame order lives in <see cref="EngineHost.RunFrame"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    // "Attached", not "alive": set once and kept after destruction, so a stale component still reaches its object
    // and its name. Tested by reference ((object?) casts) for that reason.
    private GameObject? _gameObject;

    internal ComponentState State;

    public GameObject GameObject => (object?)_gameObject is not null ? _gameObject : throw new InvalidOperationException("Component is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => (object?)_gameObject is not null ? _gameObject.Name : "";
        set { if ((object?)_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>The component's own switch; callbacks run only while it is on and the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || !CanBeDisabled) return;
            _enabled = value;
            if ((object?)_gameObject is not null && !IsDestroyed) World.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && (object?)_gameObject is not null && _gameObject.ActiveInHierarchy;

    /// <summary>False for components without an enabled switch (the transform).</summary>
    protected virtual bool CanBeDisabled => true;

    internal World World => GameObject.World;

    internal void Attach(GameObject go) => _gameObject = go;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    // ---- lifecycle callbacks: override only what you need; the engine works out once per type which are overridden.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- searches, forwarded to the object
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- timed routines
    /// <summary>Runs the routine up to its first wait at once, then resumes it as its waits allow. Stops when this object is deactivated or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- delayed calls of own operations by name
    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time. Each call schedules independently.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);
}

[Flags]
internal enum ComponentState : byte
{
    None = 0,
    Awoken = 1,
    Started = 2,
    EnabledCalled = 4,
    Destroying = 8,
}
