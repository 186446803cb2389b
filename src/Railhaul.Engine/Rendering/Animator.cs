using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// The parameters of an animation state machine: booleans, triggers and the root-motion switch, by name.
/// Drives no clips yet; components that animate read the parameters.
/// </summary>
public sealed class Animator : Component
{
    public bool applyRootMotion;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name ?? ""] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name ?? "", out bool v) && v;

    public void SetTrigger(string name) => _triggers.Add(name ?? "");

    public void ResetTrigger(string name) => _triggers.Remove(name ?? "");

    /// <summary>True once after <see cref="SetTrigger"/>: reading consumes the trigger, as a transition does.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name ?? "");

    public bool IsTriggerSet(string name) => _triggers.Contains(name ?? "");
}
