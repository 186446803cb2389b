using System.Collections.Concurrent;
using System.Reflection;

namespace Railhaul.Engine.Objects;

/// <summary>The fields of a type that are scene data: public instance fields and non-public ones marked <see cref="SavedAttribute"/>, base class first.</summary>
public static class SavedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type) => s_cache.GetOrAdd(type, Compute);

    private static FieldInfo[] Compute(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool saved = f.IsPublic || f.IsDefined(typeof(SavedAttribute), inherit: false);
                if (saved) result.Add(f);
            }
        }
        return result.ToArray();
    }

    /// <summary>The field filled by the data key <paramref name="name"/>: its own name or a former one.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        foreach (var f in Of(type))
            foreach (var r in f.GetCustomAttributes<RenamedFromAttribute>())
                if (r.OldName == name) return f;
        return null;
    }
}
