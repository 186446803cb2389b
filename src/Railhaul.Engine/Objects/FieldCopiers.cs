using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Railhaul.Engine.Objects;

/// <summary>
/// The field copiers the build writes for the classes a clone copies (components and plain serializable records), which
/// the cloner prefers to reflection and to copiers emitted at run time: native builds cannot emit code, and emitting it
/// puts the compiler on a level's first load. Each assembly built on the engine registers its own when it loads.
/// </summary>
public static class FieldCopiers
{
    /// <summary>Copies the saved fields of <paramref name="source"/> into <paramref name="copy"/>, of the same class.</summary>
    public delegate void Copier(object source, object copy, CloneValues values);

    private sealed record Entry(Type? InheritedFrom, Copier Own, Func<object>? Make);

    private static readonly ConcurrentDictionary<Type, Entry> s_registered = new();
    private static readonly ConcurrentDictionary<Type, Copier?> s_resolved = new();
    private static readonly ConcurrentDictionary<Type, Func<object>?> s_constructors = new();

    /// <summary>
    /// Registers the copier of <paramref name="type"/>'s fields declared in its own assembly. The fields of
    /// <paramref name="inheritedFrom"/> (a base class from another assembly, whose private fields that assembly's
    /// build alone sees) are copied first by that class's copier. <paramref name="make"/> calls its parameterless constructor.
    /// </summary>
    public static void Register(Type type, Type? inheritedFrom, Copier copier, Func<object>? make)
        => s_registered[type] = new Entry(inheritedFrom, copier, make);

    /// <summary>The whole copier of <paramref name="type"/>, or null when the build wrote none for it.</summary>
    internal static Copier? Find(Type type)
    {
        if (s_resolved.TryGetValue(type, out var known)) return known;
        return s_resolved.GetOrAdd(type, Resolve(type));
    }

    /// <summary>
    /// The parameterless constructor the build wrote a call of (a component's, a record's public one), or null: native
    /// code otherwise finds and calls it by reflection for every object made.
    /// </summary>
    internal static Func<object>? ConstructorOf(Type type)
    {
        if (s_constructors.TryGetValue(type, out var known)) return known;
        return s_constructors.GetOrAdd(type, EntryOf(type) is { } e ? e.Make : null);
    }

    private static Entry? EntryOf(Type type)
    {
        if (s_registered.TryGetValue(type, out var entry)) return entry;
        // An assembly's registrations run with its module initializer, which a type found by name alone has not run
        // (this waits for one another thread is running; once run, it returns at once).
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return s_registered.TryGetValue(type, out entry) ? entry : null;
    }

    private static Copier? Resolve(Type type)
    {
        var entry = EntryOf(type);
        if (entry is null)
        {
            // The build writes no copier for a generic class (its fields' types are open); one with no saved fields
            // of its own, such as an event typed by its argument, copies what its base class copies.
            if (type.IsGenericType && type.BaseType is { } baseType && SavedFields.Of(type).Length == SavedFields.Of(baseType).Length)
                return Find(baseType);
            return null;
        }
        if (entry.InheritedFrom is null) return entry.Own;
        var inherited = Find(entry.InheritedFrom);
        if (inherited is null) return null;
        var own = entry.Own;
        return (source, copy, values) =>
        {
            inherited(source, copy, values);
            own(source, copy, values);
        };
    }
}

/// <summary>Copies a field's value for a clone the way the cloner does: references inside the clone remapped, lists and records copied.</summary>
public readonly struct CloneValues
{
    private readonly ObjectCloner _cloner;

    internal CloneValues(ObjectCloner cloner) => _cloner = cloner;

    public T Copy<T>(T value) => (T)_cloner.CopyValue(value)!;

    /// <summary>A field typed as an engine object: its clone if it is inside the clone, else itself.</summary>
    public T? CopyObject<T>(T? value) where T : EngineObject => (object?)value is null ? null : (T)_cloner.Remap(value);

    /// <summary>A list field: typed here, so that native code makes it without the list factory's reflection.</summary>
    public List<T>? CopyList<T>(List<T>? list)
    {
        if (list is null) return null;
        if (list.GetType() != typeof(List<T>)) return (List<T>?)_cloner.CopyValue(list);
        if (ObjectCloner.IsPlainValue<T>.Value) return new List<T>(list);
        var copy = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++) copy.Add((T)_cloner.CopyValue(list[i])!);
        return copy;
    }
}
