using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// The parameters of an animation state machine: booleans, floats, triggers and the root-motion switch, by name.
/// Drives no clips yet; components that animate read the parameters.
/// </summary>
public sealed class Animator : Component
{
    public bool applyRootMotion;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name ?? ""] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name ?? "", out bool v) && v;

    /// <summary>Sets a float parameter (a blend value such as a speed); setting an existing one allocates nothing.</summary>
    public void SetFloat(string name, float value) => _floats[name ?? ""] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name ?? "", out float v) ? v : 0f;

    public void SetTrigger(string name) => _triggers.Add(name ?? "");

    public void ResetTrigger(string name) => _triggers.Remove(name ?? "");

    /// <summary>True once after <see cref="SetTrigger"/>: reading consumes the trigger, as a transition does.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name ?? "");

    public bool IsTriggerSet(string name) => _triggers.Contains(name ?? "");
}
