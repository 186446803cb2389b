using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Railhaul.Engine.Objects;

namespace Railhaul.Generators.Tests;

/// <summary>
/// The field copiers the build writes must copy what the cloner's reflection copies: the same fields (no more), each
/// value deep or shallow by the same rules, references outside the clone kept.
/// </summary>
public sealed class FieldCopierTests
{
    private static readonly Assembly[] s_assemblies = { typeof(Component).Assembly, typeof(LockCameraX).Assembly };

    /// <summary>Every class a clone copies field by field: components (not the transform, copied apart) and serializable records.</summary>
    public static TheoryData<string> ClonedClasses()
    {
        var data = new TheoryData<string>();
        foreach (var a in s_assemblies)
            foreach (var t in a.GetTypes())
                if (IsCloned(t)) data.Add(t.AssemblyQualifiedName!);
        return data;
    }

    private static bool IsCloned(Type t)
    {
        if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || t == typeof(Transform)) return false;
        // A class private to another class cannot be named by code outside it: it stays with reflection.
        for (var n = t; n.IsNested; n = n.DeclaringType!)
            if (!(n.IsNestedPublic || n.IsNestedAssembly)) return false;
        if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return false;
        if (typeof(Component).IsAssignableFrom(t)) return true;
        return t.IsDefined(typeof(SerializableAttribute), false) && !typeof(EngineObject).IsAssignableFrom(t)
               && !typeof(Delegate).IsAssignableFrom(t);
    }

    [Theory]
    [MemberData(nameof(ClonedClasses))]
    public void Written_copier_copies_what_reflection_copies(string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true)!;
        var copier = FieldCopiers.Find(type);
        Assert.NotNull(copier);

        var source = RuntimeHelpers.GetUninitializedObject(type);
        var filler = new Filler();
        foreach (var f in SavedFields.Of(type)) f.SetValue(source, filler.Make(f.FieldType, 0));

        var cloner = new ObjectCloner(null!);
        var written = RuntimeHelpers.GetUninitializedObject(type);
        copier(source, written, new CloneValues(cloner));
        var reflected = RuntimeHelpers.GetUninitializedObject(type);
        cloner.CopyFieldsByReflection(source, reflected);

        // Every instance field, saved or not: a copier that writes one reflection leaves alone is as wrong as one it misses.
        foreach (var f in AllInstanceFields(type))
        {
            var s = f.GetValue(source);
            var w = f.GetValue(written);
            var r = f.GetValue(reflected);
            Assert.True(SameCopy(w, r, 0), $"{type.Name}.{f.Name}: written copier gave {Describe(w)}, reflection {Describe(r)}");
            if (s is not null && !s.GetType().IsValueType)
                Assert.True(ReferenceEquals(w, s) == ReferenceEquals(r, s), $"{type.Name}.{f.Name}: shared with the source in one copy only");
        }
    }

    /// <summary>
    /// The constructor written for a class makes what reflection makes: a component through its parameterless
    /// constructor, a record only through a public one (a record without is copied uninitialised, so none is written).
    /// </summary>
    [Theory]
    [MemberData(nameof(ClonedClasses))]
    public void Written_constructor_makes_what_reflection_makes(string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true)!;
        var make = FieldCopiers.ConstructorOf(type);
        bool component = typeof(Component).IsAssignableFrom(type);
        var ctor = component
            ? type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            : type.GetConstructor(Type.EmptyTypes);
        // A private constructor cannot be called from outside the class: reflection keeps it.
        if (ctor is null || ctor.IsPrivate)
        {
            Assert.True(make is null || !component, $"{type.Name} has no constructor reflection would call, yet one was written");
            if (ctor is null) Assert.Null(make);
            return;
        }
        Assert.NotNull(make);
        var made = make();
        var reflected = ctor.Invoke(null);
        Assert.Equal(type, made.GetType());
        // The engine object's identity (its instance id) differs from one object to the next; the class's own state may not.
        foreach (var f in AllInstanceFields(type))
            if (f.DeclaringType != typeof(EngineObject) && f.DeclaringType != typeof(Component))
                Assert.True(SameCopy(f.GetValue(made), f.GetValue(reflected), 0), $"{type.Name}.{f.Name} differs from the constructor's");
    }

    /// <summary>The fixture's sources fill every saved field with a value unlike a blank one, so a missed field shows.</summary>
    [Fact]
    public void Fixture_fills_every_saved_field_of_the_cloned_classes()
    {
        var blank = new List<string>();
        var filler = new Filler();
        foreach (var row in ClonedClasses())
        {
            var type = Type.GetType(row, throwOnError: true)!;
            foreach (var f in SavedFields.Of(type))
            {
                var v = filler.Make(f.FieldType, 0);
                if (v is null || (f.FieldType.IsValueType && v.Equals(RuntimeHelpers.GetUninitializedObject(f.FieldType))))
                    blank.Add($"{type.Name}.{f.Name} ({f.FieldType.Name})");
            }
        }
        Assert.Empty(blank);
    }

    private static IEnumerable<FieldInfo> AllInstanceFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static string Describe(object? v) => v is null ? "null" : $"{v.GetType().Name} {v}";

    /// <summary>Equal values, lists and records of equal values, or the very same engine object.</summary>
    private static bool SameCopy(object? a, object? b, int depth)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.GetType() != b.GetType()) return false;
        if (a is EngineObject || depth > 4) return ReferenceEquals(a, b);
        if (a is string || a.GetType().IsPrimitive || a.GetType().IsEnum) return a.Equals(b);
        if (a is IList la)
        {
            var lb = (IList)b;
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!SameCopy(la[i], lb[i], depth + 1)) return false;
            return true;
        }
        foreach (var f in AllInstanceFields(a.GetType()))
            if (!SameCopy(f.GetValue(a), f.GetValue(b), depth + 1)) return false;
        return true;
    }

    /// <summary>Makes a value unlike the blank one for a field's type.</summary>
    private sealed class Filler
    {
        private int _next = 1;

        public object? Make(Type t, int depth)
        {
            int n = _next++;
            if (t == typeof(string)) return "v" + n;
            if (t == typeof(bool)) return true;
            if (t.IsEnum)
            {
                var values = Enum.GetValues(t);
                foreach (var v in values)
                    if (Convert.ToInt64(v) != 0) return v;
                return Enum.ToObject(t, 1);
            }
            if (t.IsPrimitive || t == typeof(decimal)) return Convert.ChangeType(n % 100 + 1, t);
            if (Nullable.GetUnderlyingType(t) is { } under) return Make(under, depth);
            if (depth > 3) return null;
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(t.GetElementType()!, 2);
                for (int i = 0; i < 2; i++) arr.SetValue(Make(t.GetElementType()!, depth + 1), i);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t)!;
                for (int i = 0; i < 2; i++) list.Add(Make(t.GetGenericArguments()[0], depth + 1));
                return list;
            }
            if (typeof(EngineObject).IsAssignableFrom(t)) return Concrete(t) is { } c ? RuntimeHelpers.GetUninitializedObject(c) : null;
            if (t == typeof(object)) return "v" + n;
            if (t.IsInterface || t.IsAbstract || typeof(Delegate).IsAssignableFrom(t)) return null;
            var value = RuntimeHelpers.GetUninitializedObject(t);
            var fields = t.IsDefined(typeof(SerializableAttribute), false) ? SavedFields.Of(t)
                : t.GetFields(BindingFlags.Instance | BindingFlags.Public);
            foreach (var f in fields)
                if (!f.IsInitOnly) f.SetValue(value, Make(f.FieldType, depth + 1));
            return value;
        }

        private static Type? Concrete(Type t)
        {
            if (!t.IsAbstract) return t;
            foreach (var a in s_assemblies)
                foreach (var c in a.GetTypes())
                    if (!c.IsAbstract && !c.ContainsGenericParameters && t.IsAssignableFrom(c)) return c;
            return null;
        }
    }
}
