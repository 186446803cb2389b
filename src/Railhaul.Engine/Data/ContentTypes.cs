using System.Reflection;

namespace Railhaul.Engine.Data;

/// <summary>
/// Resolves the type names written in content ("LevelManager", "Vantor_Template.LevelManager") to types of the
/// assemblies built on the engine. A full name always works; a short name works when it is unique, and a class
/// of the global namespace wins over namespaced ones of the same name. Indexes lazily and again whenever more
/// assemblies have been loaded, so the game's assembly only has to be loaded (or <see cref="Register"/>ed).
/// </summary>
public static class ContentTypes
{
    private static readonly object s_lock = new();
    private static readonly HashSet<Assembly> s_registered = new();
    private static Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);
    private static int s_indexedAssemblyCount = -1;
    private static readonly Dictionary<(string, Type), (Type? Type, string? Problem)> s_resolved = new();

    /// <summary>Makes sure the types of <paramref name="assembly"/> are found, even before anything else loads it.</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_lock)
        {
            if (s_registered.Add(assembly)) s_indexedAssemblyCount = -1;
        }
    }

    /// <summary>The type named <paramref name="name"/> that derives from <paramref name="baseType"/>, or an explanation of why there is none.</summary>
    public static Type? Resolve(string name, Type baseType, out string? problem)
    {
        // Every placed prefab override names its component: answer repeated questions from a cache.
        lock (s_lock)
        {
            EnsureIndexed();
            if (s_resolved.TryGetValue((name, baseType), out var hit))
            {
                problem = hit.Problem;
                return hit.Type;
            }
        }
        var type = ResolveUncached(name, baseType, out problem);
        lock (s_lock) s_resolved[(name, baseType)] = (type, problem);
        return type;
    }

    private static Type? ResolveUncached(string name, Type baseType, out string? problem)
    {
        problem = null;
        var candidates = Lookup(name);
        if (candidates.Count == 0)
        {
            problem = $"unknown type '{name}'";
            return null;
        }
        var fitting = candidates.Where(baseType.IsAssignableFrom).ToList();
        if (fitting.Count == 0)
        {
            problem = $"type '{candidates[0].FullName}' is not a {Describe(baseType)}";
            return null;
        }
        if (fitting.Count > 1)
        {
            var global = fitting.Where(t => string.IsNullOrEmpty(t.Namespace)).ToList();
            if (global.Count == 1) return global[0];
            problem = $"type name '{name}' is ambiguous ({string.Join(", ", fitting.Select(t => t.FullName))}): write the full name";
            return null;
        }
        var found = fitting[0];
        if (found.IsAbstract || found.ContainsGenericParameters)
        {
            problem = $"type '{found.FullName}' is abstract";
            return null;
        }
        return found;
    }

    private static string Describe(Type baseType) => baseType == typeof(Objects.Component) ? "component"
        : baseType == typeof(Objects.DataAsset) ? "data asset"
        : baseType.Name;

    private static List<Type> Lookup(string name)
    {
        lock (s_lock)
        {
            EnsureIndexed();
            var result = new List<Type>();
            if (s_byFullName.TryGetValue(name, out var exact)) { result.Add(exact); return result; }
            if (s_byShortName.TryGetValue(name, out var list)) result.AddRange(list);
            return result;
        }
    }

    private static volatile bool s_assembliesChanged = true;

    static ContentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => s_assembliesChanged = true;

    private static bool BuiltOnEngine(Assembly asm, string? engineName)
    {
        if (s_registered.Contains(asm)) return true;
        try { return asm.GetReferencedAssemblies().Any(r => r.Name == engineName); }
        catch (PlatformNotSupportedException)
        {
            // Ahead-of-time code keeps no assembly references: the registered assemblies and the executable's are those built on the engine.
            return asm == Assembly.GetEntryAssembly();
        }
    }

    private static void EnsureIndexed()
    {
        // Listing the loaded assemblies costs more than a look-up: do it only when one was loaded since.
        if (!s_assembliesChanged && s_indexedAssemblyCount >= 0) return;
        s_assembliesChanged = false;
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == s_indexedAssemblyCount) return;
        var engine = typeof(ContentTypes).Assembly;
        var engineName = engine.GetName().Name;
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        var byShort = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in loaded.Concat(s_registered).Distinct())
        {
            if (asm.IsDynamic) continue;
            if (asm != engine && !BuiltOnEngine(asm, engineName)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || t.FullName is null) continue;
                if (!typeof(Objects.EngineObject).IsAssignableFrom(t) && !t.IsDefined(typeof(SerializableAttribute), false)) continue;
                var full = t.FullName.Replace('+', '.');
                byFull.TryAdd(full, t);
                // Nested types (helpers private to a class, test fixtures) answer to their full name only.
                if (t.IsNested) continue;
                if (!byShort.TryGetValue(t.Name, out var list)) byShort[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
        s_resolved.Clear();
        s_byFullName = byFull;
        s_byShortName = byShort;
        s_indexedAssemblyCount = loaded.Length;
    }
}
