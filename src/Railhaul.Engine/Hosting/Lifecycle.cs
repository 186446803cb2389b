/*
 * Moves components through their life by flags in their State, which decide whether a callback is
 * still due. Enable puts a component in the tick lists and, before its first start, in the start
 * queue; RunStarts marks it Started, and the tick passes skip it until then. EngineHost.RunFrame
 * runs the starts, then the fixed, update and late passes, and World.RunDestroys calls DestroyNow
 * after them. Changes to a tree copy its components into a rented list first, because callbacks
 * may alter the hierarchy during the walk.
 */
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Hosting;

/// <summary>
/// Carries out the lifecycle of components: awake, enable, start, the per-tick lists, disable and destroy.
/// Structural changes over a subtree run in two passes (awake every component, then enable them), so an
/// OnEnable sees every sibling awake.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// Enable adds a component to a list only if its type overrides that callback; Disable removes
    /// it from all three, which does nothing where it is absent.
    /// </summary>
    internal readonly CallbackList FixedList = new();
    internal readonly CallbackList UpdateList = new();
    internal readonly CallbackList LateList = new();
    /// <summary>
    /// Can hold a component twice, if it was disabled and enabled again before its first start; the
    /// Started flag turns the second entry into a no-op.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Several lists, not one, because a callback may activate or destroy another tree while an
    /// outer walk still reads its own list.
    /// </summary>
    private readonly Stack<List<Component>> _scratch = new();


    public Lifecycle(World world) => _world = world;

    public int PendingStartCount => _pendingStart.Count;

    // ---- callback invocation with the world's error policy
    private void Call(Component c, Callbacks which)
    {
        try
        {
            // The tick callbacks have no case here and would be ignored; they go through TickCall.
            switch (which)
            {
                case Callbacks.Awake: c.Awake(); break;
                case Callbacks.OnEnable: c.OnEnable(); break;
                case Callbacks.Start: c.Start(); break;
                case Callbacks.OnDisable: c.OnDisable(); break;
                case Callbacks.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            Log.Exception($"{which} of {c.GetType().Name} on '{c.Name}'", e);
        }
    }

    // ---- per-tick passes
    public void RunStarts()
    {
        // Components enabled during a Start get their own Start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || (c.State & ComponentState.Started) != 0) continue;
            if (!c.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not repeated, and set even without an
            // override, because the tick passes require it.
            c.State |= ComponentState.Started;
            if ((ComponentTypeInfo.Of(c.GetType()) & Callbacks.Start) != 0) Call(c, Callbacks.Start);
        }
        // Keep those still waiting (disabled before their first frame).
        _pendingStart.RemoveAll(static c => c.IsDestroyed || (c.State & ComponentState.Started) != 0);
    }

    // The per-tick passes call the components straight from the loop (a struct call, no delegates): this is the
    // hottest loop of the engine.
    public void RunFixedUpdates() => FixedList.ForEach(new TickCall(this, Callbacks.FixedUpdate));
    public void RunUpdates() => UpdateList.ForEach(new TickCall(this, Callbacks.Update));
    public void RunLateUpdates() => LateList.ForEach(new TickCall(this, Callbacks.LateUpdate));

    private readonly struct TickCall : IComponentCall
    {
        private readonly Lifecycle _life;
        private readonly Callbacks _which;

        public TickCall(Lifecycle life, Callbacks which)
        {
            _life = life;
            _which = which;
        }

        public void Call(Component c)
        {
            // A component first enabled during an Update is already in LateList for that frame's
            // late pass; the Started test holds it back until the next RunStarts.
            if (c.IsDestroyed || (c.State & ComponentState.Started) == 0) return;
            if (_life._world.RethrowExceptions) { Tick(c, _which); return; }
            try { Tick(c, _which); }
            catch (Exception e)
            {
                Log.Exception($"{_which} of {c.GetType().Name} on '{c.Name}'", e);
            }
        }

        private static void Tick(Component c, Callbacks which)
        {
            switch (which)
            {
                case Callbacks.FixedUpdate: c.FixedUpdate(); break;
                case Callbacks.Update: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
    }

    // ---- structural changes
    // Objects of a scene that is still being built get no callbacks: ActivateNewTree runs them once the scene is in.
    private static bool IsBuilding(GameObject go) => !go.Scene.IsLoaded;

    public void OnComponentAdded(Component c)
    {
        if (IsBuilding(c.GameObject) || !c.GameObject.ActiveInHierarchy) return;
        Awaken(c);
        // Tested after Awaken, since Awake may have switched the component off.
        if (c.IsActiveAndEnabled) Enable(c);
    }

    /// <summary>Awakes and enables every component of a freshly built tree (clone or scene load), in hierarchy order.</summary>
    public void ActivateNewTree(GameObject root)
    {
        if (!root.ActiveInHierarchy) return;
        var list = Rent();
        CollectActive(root, list);
        // Earlier Awakes may have destroyed or deactivated entries since the list was collected,
        // so the state is tested again here.
        foreach (var c in list)
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
        // An Awake that switched on a disabled sibling has already enabled it; without the
        // EnabledCalled test the sibling would get OnEnable twice.
        foreach (var c in list)
            if (c.IsActiveAndEnabled && (c.State & ComponentState.EnabledCalled) == 0) Enable(c);
        Return(list);
    }

    public void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (IsBuilding(go)) return;
        var list = Rent();
        // When deactivating, the root's own ActiveSelf may already be false, so its test is
        // waived; inactive children are still skipped.
        CollectActive(go, list, includeInactiveRoot: !nowActive);
        if (nowActive)
        {
            foreach (var c in list)
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
            foreach (var c in list)
                if (c.IsActiveAndEnabled && (c.State & ComponentState.EnabledCalled) == 0) Enable(c);
        }
        else
        {
            foreach (var c in list)
            {
                if (c.IsDestroyed) continue;
                Disable(c);
                // Deactivating an object stops its components' routines, whereas
                // OnComponentEnabledChanged makes no such call when only the component is switched
                // off.
                _world.Routines.StopAll(c);
            }
        }
        Return(list);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (IsBuilding(c.GameObject)) return;
        if (c.Enabled)
        {
            if (!c.GameObject.ActiveInHierarchy) return;
            Awaken(c);
            if (c.IsActiveAndEnabled && (c.State & ComponentState.EnabledCalled) == 0) Enable(c);
        }
        else Disable(c);
    }

    private void Awaken(Component c)
    {
        if ((c.State & ComponentState.Awoken) != 0) return;
        // Set before Awake runs, so that an Awake which activates or enables its own component
        // does not start a second one.
        c.State |= ComponentState.Awoken;
        if ((ComponentTypeInfo.Of(c.GetType()) & Callbacks.Awake) != 0) Call(c, Callbacks.Awake);
    }

    private void Enable(Component c)
    {
        // The flag and the lists are set before OnEnable, so an OnEnable that switches its own
        // component off lets Disable undo them.
        c.State |= ComponentState.EnabledCalled;
        var cb = ComponentTypeInfo.Of(c.GetType());
        if ((cb & Callbacks.FixedUpdate) != 0) FixedList.Add(c);
        if ((cb & Callbacks.Update) != 0) UpdateList.Add(c);
        if ((cb & Callbacks.LateUpdate) != 0) LateList.Add(c);
        if ((c.State & ComponentState.Started) == 0) _pendingStart.Add(c);
        if ((cb & Callbacks.OnEnable) != 0) Call(c, Callbacks.OnEnable);
    }

    private void Disable(Component c)
    {
        // Keeps OnDisable paired with an earlier enable: a component that was not enabled gets
        // none.
        if ((c.State & ComponentState.EnabledCalled) == 0) return;
        c.State &= ~ComponentState.EnabledCalled;
        FixedList.Remove(c);
        UpdateList.Remove(c);
        LateList.Remove(c);
        if ((ComponentTypeInfo.Of(c.GetType()) & Callbacks.OnDisable) != 0) Call(c, Callbacks.OnDisable);
    }

    /// <summary>Carries out a destruction now: disables, calls OnDestroy, detaches, marks destroyed.</summary>
    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObjectTree(go); break;
            // Destroying a transform destroys its whole object, children included.
            case Transform t: DestroyObjectTree(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    /// <summary>Removes a tree that was built but never activated (a failed load): no callbacks.</summary>
    public void DiscardUnactivated(GameObject go)
    {
        var list = Rent();
        CollectAll(go, list);
        go.Transform.DetachFromParentForDestroy();
        foreach (var c in list)
        {
            c.IsDestroyed = true;
            c.GameObject.IsDestroyed = true;
        }
        Return(list);
    }

    private void DestroyComponent(Component c)
    {
        // The Destroying flag stops a second destruction requested from this component's own
        // OnDisable or OnDestroy.
        if (c.IsDestroyed || (c.State & ComponentState.Destroying) != 0) return;
        c.State |= ComponentState.Destroying;
        Disable(c);
        _world.Routines.StopAll(c);
        _world.DelayedCalls.Cancel(c, null);
        // A component that was never awoken, for example on an object that was never active, gets
        // no OnDestroy.
        if ((c.State & ComponentState.Awoken) != 0 && (ComponentTypeInfo.Of(c.GetType()) & Callbacks.OnDestroy) != 0)
            Call(c, Callbacks.OnDestroy);
        c.GameObject.RemoveComponentEntry(c);
        c.IsDestroyed = true;
    }

    private void DestroyObjectTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var list = Rent();
        CollectAll(go, list);
        // Mark the whole tree first so callbacks see it as going away, then disable, then destroy.
        foreach (var c in list) c.State |= ComponentState.Destroying;
        // The whole tree is disabled before the first OnDestroy runs. The Destroying mark
        // meanwhile makes DestroyComponent return at once for these components.
        foreach (var c in list)
        {
            Disable(c);
            _world.Routines.StopAll(c);
            _world.DelayedCalls.Cancel(c, null);
        }
        foreach (var c in list)
            if ((c.State & ComponentState.Awoken) != 0 && (ComponentTypeInfo.Of(c.GetType()) & Callbacks.OnDestroy) != 0)
                Call(c, Callbacks.OnDestroy);
        // A callback may have led to a nested destruction of this tree that has already finished;
        // it must not be detached again.
        if (!go.IsDestroyed)
        {
            go.Transform.DetachFromParentForDestroy();
            foreach (var c in list)
            {
                // Marked only after the callbacks, so an OnDestroy still finds the rest of the
                // tree not yet destroyed.
                c.IsDestroyed = true;
                c.GameObject.IsDestroyed = true;
            }
        }
        Return(list);
    }

    private static void CollectActive(GameObject go, List<Component> into, bool includeInactiveRoot = false)
    {
        // Looks at ActiveSelf alone, parents before children. With A active, its child B inactive
        // and B's child C active, the descent stops at B and C is left out.
        if (!includeInactiveRoot && !go.ActiveSelf) return;
        into.AddRange(go.ComponentList);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) CollectActive(child, into);
        }
    }

    private static void CollectAll(GameObject go, List<Component> into)
    {
        // Ignores the active flags, because a component that is inactive now may have been awoken
        // earlier and be due an OnDestroy.
        into.AddRange(go.ComponentList);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectAll(t.GetChild(i).GameObject, into);
    }

    private List<Component> Rent() => _scratch.Count > 0 ? _scratch.Pop() : new List<Component>(32);

    private void Return(List<Component> list)
    {
        // Cleared so that a list waiting for reuse keeps no components alive; the caller must not
        // touch it afterwards.
        list.Clear();
        _scratch.Push(list);
    }
}
