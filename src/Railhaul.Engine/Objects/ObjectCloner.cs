using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Objects;

/// <summary>
/// Clones a template object tree: every object and component, the saved field values deep-copied
/// (lists, arrays and plain serializable records copied; references to objects and components inside the
/// template remapped to their clones; references outside it, and data assets, kept).
/// </summary>
internal sealed class ObjectCloner
{
    private readonly World _world;
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ByInstance.Comparer);
    // The same pairs in the order they were made: the second pass walks them, and forgetting them one by one costs
    // what the clone had, where clearing the map cost what the biggest clone ever had (a level places many small prefabs).
    private readonly List<(EngineObject Src, EngineObject Dst)> _pairs = new();

    public ObjectCloner(World world) => _world = world;

    public GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (!template) throw new ArgumentException("Cannot clone a destroyed or missing template");
        Forget();
        // A destroyed parent counts as none: the clone goes to the active scene as a root.
        if (parent == null) parent = null;
        var root = CloneTree(template, parent != null ? parent.GameObject.Scene : _world.Scenes.ActiveScene, null);
        root.Name = template.Name + "(Clone)";
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;

        CopyClonedFields();
        Forget();

        _world.Lifecycle.ActivateNewTree(root);
        return root;
    }

    /// <summary>
    /// Copies a template into <paramref name="scene"/> under <paramref name="parent"/> keeping its name and local
    /// pose, without any lifecycle callback: scene loading places prefab instances this way and activates the
    /// scene as a whole afterwards.
    /// </summary>
    internal GameObject CloneSilently(GameObject template, Scenes.Scene scene, Transform? parent)
    {
        if (!template) throw new ArgumentException("Cannot clone a destroyed or missing template");
        Forget();
        try
        {
            var root = CloneTree(template, scene, null);
            if (parent != null) root.Transform.SetParent(parent, false);
            CopyClonedFields();
            return root;
        }
        finally
        {
            Forget();
        }
    }

    private void Map(EngineObject src, EngineObject dst)
    {
        _map[src] = dst;
        _pairs.Add((src, dst));
    }

    private void Forget()
    {
        foreach (var (src, _) in _pairs) _map.Remove(src);
        _pairs.Clear();
    }

    /// <summary>Engine objects by identity, hashed by their instance id (an object's first identity hash is slow to make).</summary>
    private sealed class ByInstance : IEqualityComparer<EngineObject>
    {
        public static readonly ByInstance Comparer = new();
        public bool Equals(EngineObject? a, EngineObject? b) => ReferenceEquals(a, b);
        public int GetHashCode(EngineObject o) => o.InstanceId;
    }

    /// <summary>
    /// Copies <paramref name="src"/> and its children, each object put under its parent as soon as it exists, while it
    /// has no children of its own: re-parenting a finished subtree touches all of it, which made deep trees quadratic.
    /// </summary>
    private GameObject CloneTree(GameObject src, Scenes.Scene scene, Transform? parent)
    {
        var go = new GameObject(src.Name, _world, scene)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        go.SetActiveSilently(src.ActiveSelf);
        if (parent != null) go.Transform.SetParent(parent, false);
        var st = src.Transform;
        go.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        go.Transform.LocalScale = st.LocalScale;
        Map(src, go);
        Map(src.Transform, go.Transform);
        for (int i = 1; i < src.ComponentCount; i++)
        {
            var sc = src.ComponentAtIndex(i);
            var dc = go.AddComponentSilently(sc.GetType());
            dc.SetEnabledSilently(sc.Enabled);
            Map(sc, dc);
        }
        for (int i = 0; i < st.ChildCount; i++) CloneTree(st.GetChild(i).GameObject, scene, go.Transform);
        return go;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_holdsReferences = new();

    /// <summary>True for serializable structs with a saved field that is (or holds) a reference.</summary>
    private static bool HoldsReferences(Type type) => s_holdsReferences.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || !t.IsDefined(typeof(SerializableAttribute), false)) return false;
        foreach (var f in SavedFields.Of(t))
        {
            var ft = f.FieldType;
            if (!ft.IsValueType || (ft != t && HoldsReferences(ft))) return true;
        }
        return false;
    });

    /// <summary>How a value of one run-time type is copied.</summary>
    private enum CopyKind
    {
        /// <summary>Kept as it is: strings, plain structs, and anything not scene data (data assets are handled before).</summary>
        Keep,
        /// <summary>A struct holding references: copied field by field so they get remapped.</summary>
        StructWithReferences,
        /// <summary>An array whose elements need no copying of their own: a shallow copy is a deep one.</summary>
        PlainArray,
        Array,
        PlainList,
        List,
        /// <summary>A plain serializable record.</summary>
        Record,
    }

    /// <summary>What a value of a type needs, found once per type: the look-ups by reflection cost more than the copy.</summary>
    private sealed class CopyPlan
    {
        public CopyKind Kind;
        public Type? Element;
        public Func<object, object>? CopyPlainList;
        public Func<int, System.Collections.IList>? NewList;
        public bool HasDefaultConstructor;
        /// <summary>A record's constructor written by the build, which native code calls without reflection.</summary>
        public Func<object>? Make;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CopyPlan> s_plans = new();

    private static CopyPlan PlanOf(Type type) => s_plans.GetOrAdd(type, static t => MakePlan(t));

    private static CopyPlan MakePlan(Type type)
    {
        if (type == typeof(string)) return new CopyPlan { Kind = CopyKind.Keep };
        if (type.IsValueType)
            return new CopyPlan { Kind = HoldsReferences(type) ? CopyKind.StructWithReferences : CopyKind.Keep };
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            return new CopyPlan { Kind = IsPlain(elem) ? CopyKind.PlainArray : CopyKind.Array, Element = elem };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var plan = new CopyPlan { Element = elem };
            if (!RuntimeFeature.IsDynamicCodeSupported) return AheadOfTimeListPlan(type, plan);
            if (IsPlain(elem))
            {
                plan.Kind = CopyKind.PlainList;
                plan.CopyPlainList = (Func<object, object>)typeof(ObjectCloner).GetMethod(nameof(CopyList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                    .MakeGenericMethod(elem).CreateDelegate(typeof(Func<object, object>));
            }
            else
            {
                plan.Kind = CopyKind.List;
                plan.NewList = (Func<int, System.Collections.IList>)typeof(ObjectCloner).GetMethod(nameof(NewList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                    .MakeGenericMethod(elem).CreateDelegate(typeof(Func<int, System.Collections.IList>));
            }
            return plan;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
            return new CopyPlan
            {
                Kind = CopyKind.Record,
                HasDefaultConstructor = type.GetConstructor(Type.EmptyTypes) is not null,
                Make = FieldCopiers.ConstructorOf(type),
            };
        return new CopyPlan { Kind = CopyKind.Keep };
    }

    /// <summary>Values of the type are copied as they are: numbers, enums, strings, structs that hold no reference.</summary>
    private static bool IsPlain(Type type) => type == typeof(string) || (type.IsValueType && !HoldsReferences(type));

    internal static class IsPlainValue<T>
    {
        public static readonly bool Value = IsPlain(typeof(T));
    }

    private static object CopyList<T>(object list) => new List<T>((List<T>)list);

    // Ahead-of-time code cannot make the typed list helpers for every element type: the list comes from the
    // factory and is filled through its non-generic interface.
    private static CopyPlan AheadOfTimeListPlan(Type listType, CopyPlan plan)
    {
        var elem = plan.Element!;
        Func<int, IList> newList = capacity => ListFactory.New(listType, capacity);
        plan.NewList = newList;
        plan.Kind = IsPlain(elem) ? CopyKind.PlainList : CopyKind.List;
        if (plan.Kind == CopyKind.PlainList)
            plan.CopyPlainList = src =>
            {
                var list = (IList)src;
                var copy = newList(list.Count);
                for (int i = 0; i < list.Count; i++) copy.Add(list[i]);
                return copy;
            };
        return plan;
    }

    private static System.Collections.IList NewList<T>(int capacity) => new List<T>(capacity);

    /// <summary>Second pass: field values, once every clone exists and references can be remapped.</summary>
    private void CopyClonedFields()
    {
        foreach (var (src, dst) in _pairs)
            if (src is Component sc && dst is Component dc && src is not Transform)
                CopyFields(sc, dc);
    }

    private void CopyFields(object src, object dst)
    {
        var type = src.GetType();
        if (!type.IsValueType)
        {
            var written = FieldCopiers.Find(type);
            if (written != null)
            {
                written(src, dst, new CloneValues(this));
                return;
            }
            if (s_copiers.TryGetValue(type, out var copier))
            {
                copier(src, dst, this);
                return;
            }
            // A copier is compiled code, and compiling it here would put the JIT on the load's path (the start's
            // first loads meet dozens of classes): this clone goes by reflection and a worker makes the copier.
            // Ahead-of-time code cannot make one, and reflection is the way there.
            if (RuntimeFeature.IsDynamicCodeSupported) RequestCopier(type);
        }
        CopyFieldsByReflection(src, dst);
    }

    /// <summary>The way every class without a copier goes, and what a copier has to match.</summary>
    internal void CopyFieldsByReflection(object src, object dst)
    {
        foreach (var f in SavedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src)));
    }

    /// <summary>Copies the saved fields of one object into another of the same class, each value through the cloner.</summary>
    private delegate void FieldCopier(object src, object dst, ObjectCloner cloner);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldCopier> s_copiers = new();

    // Reading and writing fields by reflection boxed every number and was most of the cost of placing a level's
    // objects: each class gets a small compiled method that moves its plain fields directly.
    [RequiresDynamicCode("A copier is code emitted at run time.")]
    private static FieldCopier CopierOf(Type type) => s_copiers.GetOrAdd(type, static t => MakeCopier(t));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> s_requested = new();

    private static void RequestCopier(Type type)
    {
        if (!s_requested.TryAdd(type, 0)) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t =>
        {
            try { PrepareCopier(t); }
            catch (Exception) { } // the reflection path stays for this class; it copies the same values
        }, type, preferLocal: false);
    }

    private static readonly System.Reflection.MethodInfo s_copyValue =
        typeof(ObjectCloner).GetMethod(nameof(CopyValue), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    [RequiresDynamicCode("A copier is code emitted at run time.")]
    private static FieldCopier MakeCopier(Type type)
    {
        var method = new DynamicMethod("CopySaved_" + type.Name, null,
            new[] { typeof(object), typeof(object), typeof(ObjectCloner) }, typeof(ObjectCloner), skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        foreach (var f in SavedFields.Of(type))
        {
            var ft = f.FieldType;
            il.Emit(OpCodes.Ldloc, dst);
            if (IsPlain(ft))
            {
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, f);
            }
            else
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, f);
                if (ft.IsValueType) il.Emit(OpCodes.Box, ft);
                il.Emit(OpCodes.Call, s_copyValue);
                il.Emit(ft.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, ft);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (FieldCopier)method.CreateDelegate(typeof(FieldCopier));
    }

    /// <summary>
    /// Makes and runs once (on two blank objects, so nothing of the game runs) the field copier of
    /// <paramref name="type"/> and of the plain records its fields hold, so that a load that clones it does not
    /// compile them. Safe on any thread.
    /// </summary>
    internal static void PrepareCopier(Type type) => PrepareCopier(type, new HashSet<Type>(), new ObjectCloner(null!));

    private static void PrepareCopier(Type type, HashSet<Type> done, ObjectCloner blank)
    {
        if (type.IsValueType || type.IsAbstract || type.ContainsGenericParameters || !done.Add(type)) return;
        var written = FieldCopiers.Find(type);
        if (written != null)
            written(RuntimeHelpers.GetUninitializedObject(type), RuntimeHelpers.GetUninitializedObject(type), new CloneValues(blank));
        else if (RuntimeFeature.IsDynamicCodeSupported)
        {
            var copier = CopierOf(type);
            copier(RuntimeHelpers.GetUninitializedObject(type), RuntimeHelpers.GetUninitializedObject(type), blank);
        }
        else return;
        foreach (var f in SavedFields.Of(type))
        {
            var plan = PlanOf(f.FieldType);
            var record = plan.Kind switch
            {
                CopyKind.Record => f.FieldType,
                CopyKind.Array or CopyKind.List => plan.Element,
                _ => null,
            };
            if (record is not null && PlanOf(record).Kind == CopyKind.Record && !typeof(EngineObject).IsAssignableFrom(record))
                PrepareCopier(record, done, blank);
        }
    }

    internal EngineObject Remap(EngineObject value) => _map.TryGetValue(value, out var mapped) ? mapped : value;

    internal object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return Remap(eo);
        }
        var type = value.GetType();
        var plan = PlanOf(type);
        switch (plan.Kind)
        {
            case CopyKind.StructWithReferences:
            {
                // A data struct that holds references (a weighted link to a transform) is copied field by field so
                // the references inside get remapped too.
                var boxed = RuntimeHelpers.GetUninitializedObject(type);
                CopyFields(value, boxed);
                return boxed;
            }
            case CopyKind.PlainArray:
                return ((Array)value).Clone();
            case CopyKind.Array:
            {
                var arr = (Array)value;
                var copy = Array.CreateInstance(plan.Element!, arr.Length);
                // Arrays of references are object arrays underneath: index them without boxing through Array.
                if (arr is object?[] refs)
                {
                    var into = (object?[])copy;
                    for (int i = 0; i < refs.Length; i++) into[i] = CopyValue(refs[i]);
                }
                else
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i)), i);
                return copy;
            }
            case CopyKind.PlainList:
                return plan.CopyPlainList!(value);
            case CopyKind.List:
            {
                var list = (IList)value;
                var copy = plan.NewList!(list.Count);
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i]));
                return copy;
            }
            case CopyKind.Record:
            {
                // Run field initialisers for non-saved state (caches) by constructing when possible.
                var copy = plan.Make != null ? plan.Make()
                    : plan.HasDefaultConstructor ? Activator.CreateInstance(type)! : RuntimeHelpers.GetUninitializedObject(type);
                CopyFields(value, copy);
                if (copy is ICloneRemapped r) r.OnCloned();
                return copy;
            }
            default:
                return value;
        }
    }
}

/// <summary>Implemented by plain records that hold caches derived from their saved fields (re-derived after a clone).</summary>
public interface ICloneRemapped
{
    void OnCloned();
}
