namespace Railhaul.Engine.Tweening;

/// <summary>One entry of a sequence's timeline: a part (tween or sequence) or a callback, at a time.</summary>
internal struct SequenceItem
{
    public TweenBase? Part;
    public Action? Callback;
    /// <summary>Seconds from the sequence's start at which the part begins (its own delay included) or the callback runs.</summary>
    public float Start;
}

/// <summary>
/// A timeline of parts and callbacks. Rendering a time eases it by the sequence's own ease (Linear unless set),
/// then places every part at its own local time; each part applies its own ease. Going forward the parts are
/// visited in order of addition, going backward (yoyo, restart) in reverse, so that the earliest part writes last.
/// </summary>
internal sealed class SequenceCore : TweenBase
{
    // Room for a few items from the start, so a sequence made ahead (TweenManager.Prewarm) takes its first items
    // without growing in play.
    internal readonly List<SequenceItem> Items = new(4);
    private float _lastInsertTime;
    private float _lastTime = -1f;
    private bool _silent;

    internal SequenceCore() => Ease = Ease.Linear;

    internal void AddPart(TweenBase part, float at)
    {
        if (Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing");
        if (!part.InUse || part.Stopped) throw new InvalidOperationException("Cannot add a tween that has already ended to a sequence");
        if (part.Parent is not null) throw new InvalidOperationException("The tween is already part of a sequence");
        if (part.Started || !part.InPending) throw new InvalidOperationException("Only a tween that has not played yet can join a sequence: add it right after creating it");
        for (TweenBase? s = this; s is not null; s = s.Parent)
            if (ReferenceEquals(s, part)) throw new InvalidOperationException("A sequence cannot contain itself");
        if (at < 0f) at = 0f;
        part.Parent = this;
        Items.Add(new SequenceItem { Part = part, Start = at + part.Delay });
        Duration = Math.Max(Duration, at + part.Delay + part.NestedLength);
        _lastInsertTime = at;
    }

    internal void Append(TweenBase part) => AddPart(part, Duration);

    internal void Join(TweenBase part) => AddPart(part, _lastInsertTime);

    internal void AppendInterval(float seconds)
    {
        EnsureEditable();
        if (seconds > 0f) Duration += seconds;
    }

    internal void PrependInterval(float seconds)
    {
        EnsureEditable();
        if (!(seconds > 0f)) return;
        var items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Start += seconds;
            items[i] = item;
        }
        _lastInsertTime += seconds;
        Duration += seconds;
    }

    internal void InsertCallback(float at, Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        if (at < 0f) at = 0f;
        Items.Add(new SequenceItem { Callback = callback, Start = at });
        Duration = Math.Max(Duration, at);
    }

    private void EnsureEditable()
    {
        if (Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing");
    }

    protected override bool Startup() => true;

    protected override bool Render(float time)
    {
        float t = time;
        if (Ease != Ease.Linear && Duration > 0f)
            t = Math.Clamp(EaseFunctions.Evaluate(Ease, time / Duration, Overshoot) * Duration, 0f, Duration);
        var items = Items;
        if (t >= _lastTime)
        {
            for (int i = 0; i < items.Count; i++)
                if (!Visit(items[i], t, forward: true)) return false;
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
                if (!Visit(items[i], t, forward: false)) return false;
        }
        _lastTime = t;
        return true;
    }

    /// <summary>False only when a part lost its target; a stop by a callback is seen by the caller through <see cref="TweenBase.Stopped"/>.</summary>
    private bool Visit(in SequenceItem item, float t, bool forward)
    {
        if (IsRootStopped()) return true;
        var part = item.Part;
        if (part is null)
        {
            bool crossed = forward ? _lastTime < item.Start && item.Start <= t : t < item.Start && item.Start <= _lastTime;
            if (crossed && !_silent) Manager.Invoke(item.Callback);
            return true;
        }
        float local = t - item.Start;
        if (local < 0f && !part.Started) return true;
        return part.GotoNested(local);
    }

    protected override bool RestartCycle()
    {
        _silent = true;
        try
        {
            if (!Render(0f)) return false;
        }
        finally { _silent = false; }
        _lastTime = -1f; // callbacks at the very start run again in the new cycle
        return true;
    }

    internal override bool Concerns(object target)
    {
        if (ReferenceEquals(Identity, target) || ReferenceEquals(Link, target)) return true;
        var items = Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Part is { } p && p.Concerns(target)) return true;
        return false;
    }

    internal override void ResetForPool()
    {
        var items = Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Part is { } p) Manager.Release(p);
        items.Clear();
        _lastInsertTime = 0f;
        _lastTime = -1f;
        _silent = false;
        base.ResetForPool();
        Ease = Ease.Linear;
    }
}
