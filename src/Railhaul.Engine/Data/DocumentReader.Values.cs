/*
 * Turns JSON values into field values, guided by the declared type of the field being filled.
 * ReadFields finds the saved field for each property and passes the value to ReadValue, which
 * tries the reader table for plain types, then the enum, event, reference, list and record
 * branches; a record calls ReadFields again, so nesting recurses. The Where and a growing field
 * path such as "recipes[2].output" travel along so that an error can name the exact spot.
 * References are looked up in _ids at once, so the ids they name must be registered before fields
 * are read, while events are collected in _events.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Railhaul.Engine.Events;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Data;

/// <summary>Field values: JSON read against the declared type of the field it fills.</summary>
internal sealed partial class DocumentReader
{
    /// <summary>
    /// The keys an event call may have; ReadCall both checks against this list and prints it in its
    /// error.
    /// </summary>
    private static readonly string[] s_callKeys = { "target", "method", "argument", "value" };

    /// <summary>Fills the scene-data fields of a component, data asset or record from a JSON object.</summary>
    private void ReadFields(object target, JsonElement fields, Where where, string prefix = "")
    {
        // An empty prefix means the target itself was given something other than an object, so the
        // error names no field.
        if (fields.ValueKind != JsonValueKind.Object)
            throw Fail(where, prefix.Length == 0 ? null : prefix, $"expected an object of field values, found {Describe(fields)}");
        // JSON text may repeat a name, and the loop below would then set the field twice, with the
        // later value winning unnoticed.
        CheckNoDuplicates(fields, where, prefix.Length == 0 ? null : prefix);
        var type = target.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            // ReadRecord has already used "$type" to choose the class; without this skip it would
            // be reported as an unknown field.
            if (p.Name == "$type") continue;
            string fieldPath = prefix.Length == 0 ? p.Name : $"{prefix}.{p.Name}";
            // An unknown name stops the load, so a misspelt field cannot silently keep its
            // default.
            var f = SavedFields.Find(type, p.Name) ?? throw Fail(where, fieldPath, UnknownField(type, p.Name));
            // The current value goes along so that a nested record or event can be filled in
            // place. For a struct field GetValue returns a boxed copy, which is why the result
            // must be stored back even when the same object returns.
            var value = ReadValue(p.Value, f.FieldType, f.GetValue(target), where, fieldPath);
            try { f.SetValue(target, value); }
            catch (ArgumentException e) { throw Fail(where, fieldPath, e.Message); }
        }
    }

    /// <summary>
    /// Builds only the error text: a non-public field of that name gets its own explanation, any
    /// other name gets the list of fields that would work.
    /// </summary>
    private static string UnknownField(Type type, string name)
    {
        // Climbs the base classes one at a time, because reflection on a derived type does not
        // return the private fields of its bases.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return $"field '{name}' of {type.Name} is not scene data (it is private and not marked [Saved])";
        }
        var known = SavedFields.Of(type).Select(f => f.Name).ToArray();
        return known.Length == 0
            ? $"{type.Name} has no field '{name}' (it has no fields that scene data can set)"
            : $"{type.Name} has no field '{name}' (its fields: {string.Join(", ", known)})";
    }

    /// <summary>
    /// The DocumentReader is a parameter, so the lambdas capture no instance and one static table
    /// serves all readers.
    /// </summary>
    private delegate object? ValueReader(DocumentReader reader, JsonElement el, Where where, string field);

    /// <summary>
    /// Makes the table entry for one integer type; the type is captured because ReadWholeNumber
    /// needs it for the range check and the final conversion.
    /// </summary>
    private static ValueReader Whole(Type type) => (r, el, w, f) => r.ReadWholeNumber(el, type, w, f);

    /// <summary>How a field of each plain type is read; families (enums, references, lists, records) follow in <see cref="ReadValue"/>.</summary>
    private static readonly Dictionary<Type, ValueReader> s_readers = new()
    {
        [typeof(string)] = (r, el, w, f) => el.ValueKind == JsonValueKind.String ? el.GetString() : throw r.Expected("text", el, w, f),
        [typeof(bool)] = (r, el, w, f) => el.ValueKind is JsonValueKind.True or JsonValueKind.False ? el.GetBoolean() : throw r.Expected("true or false", el, w, f),
        [typeof(float)] = (r, el, w, f) => (float)r.ReadNumber(el, true, w, f),
        [typeof(double)] = (r, el, w, f) => r.ReadNumber(el, false, w, f),
        [typeof(decimal)] = (r, el, w, f) =>
        {
            if (el.ValueKind != JsonValueKind.Number) throw r.Expected("a number", el, w, f);
            // Parsed straight to decimal instead of through double, which would lose digits beyond
            // about 17.
            return el.TryGetDecimal(out var m) ? m : throw r.Fail(w, f, $"the number {el.GetRawText()} does not fit in a Decimal");
        },
        [typeof(byte)] = Whole(typeof(byte)), [typeof(sbyte)] = Whole(typeof(sbyte)),
        [typeof(short)] = Whole(typeof(short)), [typeof(ushort)] = Whole(typeof(ushort)),
        [typeof(int)] = Whole(typeof(int)), [typeof(uint)] = Whole(typeof(uint)),
        [typeof(long)] = Whole(typeof(long)), [typeof(ulong)] = Whole(typeof(ulong)),
        [typeof(Vector2)] = (r, el, w, f) => { var v = r.ReadFloats(el, 2, 2, w, f, "[x, y]"); return new Vector2(v[0], v[1]); },
        [typeof(Vector3)] = (r, el, w, f) => { var v = r.ReadFloats(el, 3, 3, w, f, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); },
        [typeof(Vector4)] = (r, el, w, f) => { var v = r.ReadFloats(el, 4, 4, w, f, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); },
        [typeof(Quaternion)] = (r, el, w, f) => r.ReadRotation(el, w, f),
        [typeof(Color)] = (r, el, w, f) => r.ReadColor(el, w, f),
        [typeof(LayerMask)] = (r, el, w, f) => r.ReadLayerMask(el, w, f),
        [typeof(SceneReference)] = (r, el, w, f) => r.ReadSceneReference(el, w, f),
    };

    /// <summary>
    /// Chooses a reader by the declared type and returns the value, boxed where needed. Only events
    /// and records use the existing value; plain values, references, arrays and lists are made
    /// anew. The order of the tests matters: Vector3, enums and nullables are also non-primitive
    /// structs, so the record test at the end would claim them if it came earlier.
    /// </summary>
    private object? ReadValue(JsonElement el, Type type, object? existing, Where where, string field)
    {
        if (s_readers.TryGetValue(type, out var read)) return read(this, el, where, field);
        // A nullable field takes null or whatever its underlying type takes: for int?, null gives
        // null and 5 gives a boxed int, which reflection accepts for the field. A plain int field
        // refuses null.
        if (Nullable.GetUnderlyingType(type) is { } under)
            return el.ValueKind == JsonValueKind.Null ? null : ReadValue(el, under, null, where, field);
        if (type.IsEnum) return ReadEnum(el, type, where, field);
        if (typeof(InspectorEventBase).IsAssignableFrom(type)) return ReadEvent(el, type, existing as InspectorEventBase, where, field);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(el, type, where, field);
        if (type.IsArray)
        {
            // The written list replaces the old array as a whole. Elements are read without an
            // existing value, so a record in the list starts from its own defaults and not from
            // the element formerly at that index.
            var elem = type.GetElementType()!;
            if (el.ValueKind != JsonValueKind.Array) throw Expected("a list", el, where, field);
            var arr = Array.CreateInstance(elem, el.GetArrayLength());
            int i = 0;
            foreach (var item in el.EnumerateArray()) { arr.SetValue(ReadValue(item, elem, null, where, $"{field}[{i}]"), i); i++; }
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            if (el.ValueKind != JsonValueKind.Array) throw Expected("a list", el, where, field);
            var list = Objects.ListFactory.New(type, el.GetArrayLength());
            int i = 0;
            // The index is added to the path, so a bad "output" in the third element of "recipes"
            // is reported as "recipes[2].output".
            foreach (var item in el.EnumerateArray()) list.Add(ReadValue(item, elem, null, where, $"{field}[{i++}]"));
            return list;
        }
        // Accepts classes and structs marked [Serializable], and any non-primitive struct even
        // without the mark. Delegates are kept out of the first group although they may carry the
        // mark.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) || (type.IsValueType && !type.IsPrimitive))
            return ReadRecord(el, type, existing, where, field);
        throw Fail(where, field, $"a field of type {type.Name} cannot be written in content (not a [Serializable] record)");
    }

    /// <summary>
    /// Serves float and double fields; asFloat selects the narrower limit in ReadFinite, so that
    /// the cast to float in the table cannot give infinity.
    /// </summary>
    private double ReadNumber(JsonElement el, bool asFloat, Where where, string field)
    {
        if (el.ValueKind != JsonValueKind.Number) throw Expected("a number", el, where, field);
        return ReadFinite(el, asFloat, where, field);
    }

    /// <summary>
    /// The length of the list decides its meaning: three numbers are Euler angles, four are a
    /// quaternion, which is normalised, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
    /// </summary>
    private Quaternion ReadRotation(JsonElement el, Where where, string field)
    {
        var v = ReadFloats(el, 3, 4, where, field, "Euler angles in degrees [x, y, z] (or a quaternion [x, y, z, w])");
        // A quaternion of length zero has no direction, and normalising it would divide by zero
        // and fill the rotation with NaN.
        if (v.Length == 4 && v[0] == 0f && v[1] == 0f && v[2] == 0f && v[3] == 0f)
            throw Fail(where, field, "the quaternion [0, 0, 0, 0] is no rotation (the identity is [0, 0, 0, 1])");
        return v.Length == 3 ? EulerMath.FromEuler(new Vector3(v[0], v[1], v[2])) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    /// <summary>
    /// Reads through long and then narrows, so one method covers all integer types: 300 for a byte
    /// field is a valid long, but the conversion overflows and the error says it does not fit.
    /// </summary>
    private object ReadWholeNumber(JsonElement el, Type type, Where where, string field)
    {
        if (el.ValueKind != JsonValueKind.Number) throw Expected("a whole number", el, where, field);
        if (!el.TryGetInt64(out long n))
        {
            // The upper half of the ulong range, from 9223372036854775808 on, does not fit in a
            // long and needs its own attempt.
            if (type == typeof(ulong) && el.TryGetUInt64(out ulong u)) return u;
            // Separates two mistakes: 99999999999999999999 is whole but out of range, while 2.5
            // differs from its floor of 2 and falls through to the "expected a whole number"
            // error.
            if (!el.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) == d)
                throw Fail(where, field, $"the number {el.GetRawText()} does not fit in a {type.Name}");
            throw Fail(where, field, $"expected a whole number, found {Describe(el)}");
        }
        try { return Convert.ChangeType(n, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Fail(where, field, $"{n} does not fit in a {type.Name}"); }
    }

    /// <summary>
    /// Accepts names only, in exact case. A JSON number is refused, and the errors list the known
    /// names.
    /// </summary>
    private object ReadEnum(JsonElement el, Type type, Where where, string field)
    {
        var names = Enum.GetNames(type);
        if (el.ValueKind == JsonValueKind.String)
        {
            var text = el.GetString()!;
            // Enum.TryParse would also accept the text "3" as a number, so text that starts with a
            // digit or a minus sign is refused beforehand.
            bool numeric = text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-');
            if (!numeric && Enum.TryParse(type, text, ignoreCase: false, out var value)
                && (Enum.IsDefined(type, value!) || type.IsDefined(typeof(FlagsAttribute), false)))
                return value!;
            throw Fail(where, field, $"unknown {type.Name} value '{text}' (known: {string.Join(", ", names)})");
        }
        throw Fail(where, field, $"expected the name of a {type.Name} value ({string.Join(", ", names)}), found {Describe(el)}");
    }

    /// <summary>
    /// Reads a list of min to max numbers. The returned array is as long as the written list, and
    /// that is how ReadRotation and ReadColor tell their three-number form from the four-number
    /// one; "form" is only the wording for errors.
    /// </summary>
    private float[] ReadFloats(JsonElement el, int min, int max, Where where, string field, string form)
    {
        if (el.ValueKind != JsonValueKind.Array) throw Expected(form, el, where, field);
        int n = el.GetArrayLength();
        if (n < min || n > max) throw Fail(where, field, $"expected {form}, found a list of {n}");
        var result = new float[n];
        int i = 0;
        foreach (var item in el.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Fail(where, field, $"expected {form}, found {Describe(item)} in the list");
            result[i] = (float)ReadFinite(item, true, where, $"{field}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>
    /// A number that stays finite in its field: a text beyond the double range, or beyond the float range in a float
    /// field, would otherwise read as infinity and surface far away (physics that throws every step).
    /// </summary>
    private double ReadFinite(JsonElement el, bool asFloat, Where where, string field)
    {
        // Covers both ways a text such as 1e400 can come out of the parser: as a failure or as
        // infinity.
        if (!el.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Fail(where, field, $"the number {el.GetRawText()} is too large: it would read as infinity");
        // 1e39 is a fine double but above float.MaxValue, so it is refused for a float field and
        // accepted for a double one.
        if (asFloat && Math.Abs(d) > float.MaxValue)
            throw Fail(where, field, $"the number {el.GetRawText()} is too large for a float (at most ±3.4E+38): it would read as infinity");
        return d;
    }

    private Color ReadColor(JsonElement el, Where where, string field)
    {
        const string form = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1";
        if (el.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(el.GetString()!, out var c)) return c;
            throw Expected(form, el, where, field);
        }
        var v = ReadFloats(el, 3, 4, where, field, form);
        // Three numbers give an opaque colour: the missing alpha becomes 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>A list of layer names or numbers, "Everything", "Nothing", or the mask's number.</summary>
    private LayerMask ReadLayerMask(JsonElement el, Where where, string field)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.Number:
                if (el.TryGetInt32(out int n)) return new LayerMask(n);
                // Masks with the top bit set may be written unsigned: 4294967295 does not fit in
                // an int, so its bits are kept as they are and become -1, all 32 layers.
                if (el.TryGetUInt32(out uint u)) return new LayerMask(unchecked((int)u));
                break;
            case JsonValueKind.String when el.GetString() == "Everything": return new LayerMask(Layers.Everything);
            case JsonValueKind.String when el.GetString() == "Nothing": return new LayerMask(0);
            case JsonValueKind.Array:
                int mask = 0, i = 0;
                // Each layer sets one bit: layers 0 and 3 give 1 | 8 = 9. An empty list leaves 0,
                // the same mask as "Nothing".
                foreach (var item in el.EnumerateArray()) mask |= 1 << ReadLayer(item, where, $"{field}[{i++}]");
                return new LayerMask(mask);
        }
        throw Expected("a list of layers, \"Everything\", \"Nothing\" or a mask number", el, where, field);
    }

    /// <summary>
    /// Checks the name against the build list while content loads, so a misspelt scene is reported
    /// at its field and not when the scene is first requested. Null is allowed and means no scene.
    /// </summary>
    private SceneReference? ReadSceneReference(JsonElement el, Where where, string field)
    {
        if (el.ValueKind == JsonValueKind.Null) return null;
        if (el.ValueKind != JsonValueKind.String) throw Expected("a scene name", el, where, field);
        var name = el.GetString()!;
        if (_library.SceneFile(name) is null)
            throw Fail(where, field, $"scene '{name}' is not in the build list ({string.Join(", ", _library.BuildList)})");
        return new SceneReference(name);
    }

    /// <summary>
    /// Reads a nested object into an instance of the declared type, or of the type in "$type" when
    /// the field should hold a more derived one.
    /// </summary>
    private object ReadRecord(JsonElement el, Type type, object? existing, Where where, string field)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Expected($"an object with the fields of {type.Name}", el, where, field);
        var actual = type;
        if (el.TryGetProperty("$type", out var typeEl))
        {
            if (typeEl.ValueKind != JsonValueKind.String) throw Fail(where, $"{field}.$type", $"expected a type name, found {Describe(typeEl)}");
            // Resolve only returns types assignable to the declared one, so the result always fits
            // the field; when it returns null it has set the problem text.
            actual = ContentTypes.Resolve(typeEl.GetString()!, type, out var problem) ?? throw Fail(where, $"{field}.$type", problem!);
        }
        // Fill the value already there (the constructor's, or the template's in a prefab override), so unnamed fields keep it.
        object record = existing is not null && existing.GetType() == actual ? existing : Create(actual);
        ReadFields(record, el, where, field);
        // Must follow ReadFields, so that the record's hook sees the values just read and not the
        // defaults.
        if (record is ICloneRemapped derived) derived.OnCloned();
        return record;
    }

    /// <summary>
    /// Makes an empty instance to fill. After structs and the maker from FieldCopiers, a
    /// parameterless constructor of any visibility is tried. A class without one is created with no
    /// constructor or field initialiser run, so its unnamed fields stay zero or null.
    /// </summary>
    private static object Create(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        if (Objects.FieldCopiers.ConstructorOf(type) is { } make) return make();
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    // ---- references

    private EngineObject? ReadReference(JsonElement el, Type type, Where where, string field)
    {
        // Null clears the reference. Otherwise the first of "ref", "prefab", "asset" and "sprite"
        // found in the object decides the form, and CheckKeys gets the keys that go with it.
        if (el.ValueKind == JsonValueKind.Null) return null;
        const string forms = "{\"ref\": id}, {\"prefab\": path}, {\"asset\": resource path}, {\"sprite\": image path} or null";
        if (el.ValueKind != JsonValueKind.Object) throw Expected($"a reference ({forms})", el, where, field);
        string what;
        EngineObject found;
        if (el.TryGetProperty("ref", out var refEl))
        {
            CheckKeys(el, new[] { "ref", "path", "component", "index" }, where, "reference");
            var id = refEl.ValueKind == JsonValueKind.String ? refEl.GetString()! : throw Fail(where, field, $"\"ref\" needs an id, found {Describe(refEl)}");
            what = $"'{id}'";
            // Looked up immediately and not deferred, so a reference to something written further
            // down the file works only if its id is already in _ids.
            found = _ids.TryGetValue(id, out var obj) ? obj : throw Fail(where, field, $"no object or component with id '{id}' in this file");
            found = Narrow(found, el, what, where, field);
        }
        else if (el.TryGetProperty("prefab", out var prefabEl))
        {
            CheckKeys(el, new[] { "prefab", "path", "component", "index" }, where, "reference");
            var path = prefabEl.ValueKind == JsonValueKind.String ? prefabEl.GetString()! : throw Fail(where, field, $"\"prefab\" needs a path, found {Describe(prefabEl)}");
            what = $"prefab '{path}'";
            found = Narrow(LoadPrefab(path, where, field), el, what, where, field);
        }
        else if (el.TryGetProperty("asset", out var assetEl))
        {
            CheckKeys(el, new[] { "asset" }, where, "reference");
            var path = assetEl.ValueKind == JsonValueKind.String ? assetEl.GetString()! : throw Fail(where, field, $"\"asset\" needs a resource path, found {Describe(assetEl)}");
            what = $"asset '{path}'";
            DataAsset? asset;
            try { asset = _library.LoadAsset(path); }
            catch (DataLoadException e) { throw Fail(where, field, $"asset '{path}' cannot be loaded: {e.Message}", e); }
            if (asset == null) throw Fail(where, field, $"no data asset '{path}' (no file {ContentLibrary.ResourcesFolder}/{path}{ContentLibrary.AssetSuffix})");
            found = asset;
        }
        else if (el.TryGetProperty("sprite", out var spriteEl))
        {
            CheckKeys(el, new[] { "sprite", "rect", "pixelsPerUnit" }, where, "reference");
            var path = spriteEl.ValueKind == JsonValueKind.String ? spriteEl.GetString()! : throw Fail(where, field, $"\"sprite\" needs an image path, found {Describe(spriteEl)}");
            what = $"sprite '{path}'";
            // Without "rect" an all-zero rectangle is passed on, and without "pixelsPerUnit" the
            // value 100.
            var rect = el.TryGetProperty("rect", out var r) ? (Vector4)ReadValue(r, typeof(Vector4), null, where, $"{field}.rect")! : default;
            float ppu = el.TryGetProperty("pixelsPerUnit", out var pp) ? (float)ReadValue(pp, typeof(float), null, where, $"{field}.pixelsPerUnit")! : 100f;
            Sprite? sprite;
            try { sprite = _library.LoadSprite(path, rect, ppu); }
            catch (DataLoadException e) { throw Fail(where, field, e.Problem); }
            if (sprite == null) throw Fail(where, field, $"no image file '{path}' in the content folder");
            found = sprite;
        }
        else throw Expected($"a reference ({forms})", el, where, field);
        // The forms above find an object without regard to the field; only here is it matched to
        // the field's type.
        return Coerce(found, type, what, where, field);
    }

    /// <summary>Applies "path" (a child by names) and "component" (a component of that type, the "index"-th) to a referenced object.</summary>
    private EngineObject Narrow(EngineObject found, JsonElement el, string what, Where where, string field)
    {
        // "path" is applied before "component", so {"ref": "a", "path": "Arm/Hand", "component":
        // "X"} looks for X on Hand and not on a. If the reference names a component, the search
        // starts from its object.
        if (el.TryGetProperty("path", out var pathEl))
        {
            var go = found is GameObject foundObject ? foundObject : ((Component)found).GameObject;
            var childPath = pathEl.ValueKind == JsonValueKind.String ? pathEl.GetString()! : throw Fail(where, field, $"\"path\" needs child names, found {Describe(pathEl)}");
            var child = go.Transform.Find(childPath);
            if (child == null) throw Fail(where, field, $"{what} has no child '{childPath}'");
            found = child.GameObject;
        }
        if (el.TryGetProperty("component", out var compEl))
        {
            var go = found is GameObject foundObject ? foundObject : ((Component)found).GameObject;
            var name = compEl.ValueKind == JsonValueKind.String ? compEl.GetString()! : throw Fail(where, field, $"\"component\" needs a type name, found {Describe(compEl)}");
            var type = ContentTypes.Resolve(name, typeof(Component), out var problem) ?? throw Fail(where, field, problem!);
            int index = el.TryGetProperty("index", out var ix) ? (int)ReadValue(ix, typeof(int), null, where, $"{field}.index")! : 0;
            int seen = 0;
            Component? hit = null;
            for (int i = 0; i < go.ComponentCount && hit == null; i++)
                if (type.IsInstanceOfType(go.ComponentAtIndex(i)) && seen++ == index) hit = go.ComponentAtIndex(i);
            if (hit == null) throw Fail(where, field, $"{what} has no {type.Name} component{(index > 0 ? $" number {index}" : "")}");
            found = hit;
        }
        return found;
    }

    /// <summary>Fits a referenced object to the field's type: an object stands for its component of that type, a component for its object.</summary>
    private EngineObject Coerce(EngineObject found, Type type, string what, Where where, string field)
    {
        // Comes first, so a field of a general type such as EngineObject receives exactly what was
        // named, with no conversion.
        if (type.IsInstanceOfType(found)) return found;
        if (found is GameObject go && typeof(Component).IsAssignableFrom(type))
        {
            var own = go.GetComponent(type);
            return own != null ? own : throw Fail(where, field, $"{what} has no {type.Name} component");
        }
        if (found is Component c && type == typeof(GameObject)) return c.GameObject;
        if (found is Component c2 && typeof(Component).IsAssignableFrom(type))
        {
            // A component of the wrong type stands for its object, so naming any component of an
            // object is enough to reach another one on it.
            var sibling = c2.GameObject.GetComponent(type);
            return sibling != null ? sibling : throw Fail(where, field, $"{what} is a {found.GetType().Name} and its object has no {type.Name} component");
        }
        throw Fail(where, field, $"{what} is a {found.GetType().Name}, the field needs a {type.Name}");
    }

    // ---- inspector events

    private InspectorEventBase ReadEvent(JsonElement el, Type type, InspectorEventBase? existing, Where where, string field)
    {
        // An existing event of the same type is kept as an object, but its calls are replaced and
        // not added to, so a prefab override must list all the calls it wants.
        var ev = existing is not null && existing.GetType() == type ? existing : (InspectorEventBase)Create(type);
        var list = el;
        if (el.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(el, new[] { "calls" }, where, "event");
            // An object without "calls" leaves an undefined element, which the array test below
            // turns into the usual error.
            if (!el.TryGetProperty("calls", out list)) list = default;
        }
        if (list.ValueKind != JsonValueKind.Array)
            throw Expected("a list of calls [{\"target\": ..., \"method\": ...}]", el, where, field);
        var calls = new List<EventCall>(list.GetArrayLength());
        int i = 0;
        foreach (var item in list.EnumerateArray()) calls.Add(ReadCall(item, where, $"{field}[{i++}]"));
        ev.calls = calls;
        // Only the form of the calls is checked in this method. The event is stored with its
        // location, so that code going through _events can still name the field.
        _events.Add((ev, where, field));
        return ev;
    }

    /// <summary>
    /// Reads one call: a target, a method name and at most one argument, whose kind is either
    /// stated in "argument" or inferred from the value.
    /// </summary>
    private EventCall ReadCall(JsonElement el, Where where, string field)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Expected("a call {\"target\": ..., \"method\": ...}", el, where, field);
        // Refuses misspelt keys, since a wrong "value" would otherwise pass for a call without
        // one.
        foreach (var p in el.EnumerateObject())
            if (Array.IndexOf(s_callKeys, p.Name) < 0)
                throw Fail(where, field, $"unknown key '{p.Name}' in an event call (known: {string.Join(", ", s_callKeys)})");
        var call = new EventCall();
        if (!el.TryGetProperty("target", out var targetEl) || targetEl.ValueKind == JsonValueKind.Null)
            throw Fail(where, field, "the call has no \"target\"");
        // With EngineObject as the wanted type nothing is converted, so the target is exactly the
        // object or component that was named.
        call.target = ReadReference(targetEl, typeof(EngineObject), where, $"{field}.target");
        if (!el.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String || m.GetString()!.Length == 0)
            throw Fail(where, field, "the call needs the name of an operation in \"method\"");
        call.method = m.GetString()!;

        bool hasValue = el.TryGetProperty("value", out var value);
        CallArgument mode;
        if (el.TryGetProperty("argument", out var argEl))
        {
            if (argEl.ValueKind != JsonValueKind.String || !TryParseArgument(argEl.GetString()!, out mode))
                throw Fail(where, $"{field}.argument", $"unknown argument '{(argEl.ValueKind == JsonValueKind.String ? argEl.GetString() : argEl.GetRawText())}' (event, none, int, float, string, bool, object)");
        }
        else mode = hasValue ? InferArgument(value) : CallArgument.EventArgument;

        // Mode and value must agree both ways: "none" with a value is refused, and so is "int"
        // without one.
        if (mode is CallArgument.EventArgument or CallArgument.None)
        {
            if (hasValue) throw Fail(where, $"{field}.value", $"a call with argument '{ArgumentName(mode)}' takes no \"value\"");
        }
        else if (!hasValue) throw Fail(where, field, $"a call with argument '{ArgumentName(mode)}' needs its \"value\"");
        call.argument = mode;
        string vf = $"{field}.value";
        // The value is read again by the rules of its mode, so a stated "float" accepts 2, while a
        // stated "int" refuses 2.5. Only the field belonging to the mode is set.
        switch (mode)
        {
            case CallArgument.Int: call.intValue = (int)ReadValue(value, typeof(int), null, where, vf)!; break;
            case CallArgument.Float: call.floatValue = (float)ReadValue(value, typeof(float), null, where, vf)!; break;
            case CallArgument.String: call.stringValue = (string)ReadValue(value, typeof(string), null, where, vf)!; break;
            case CallArgument.Bool: call.boolValue = (bool)ReadValue(value, typeof(bool), null, where, vf)!; break;
            case CallArgument.Object: call.objectValue = ReadReference(value, typeof(EngineObject), where, vf); break;
        }
        return call;
    }

    /// <summary>
    /// A list has no matching mode and falls to EventArgument; as a value is present, ReadCall then
    /// refuses it.
    /// </summary>
    private static CallArgument InferArgument(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => CallArgument.String,
        JsonValueKind.True or JsonValueKind.False => CallArgument.Bool,
        JsonValueKind.Object or JsonValueKind.Null => CallArgument.Object,
        // 2 is an int, 2.0 or 2e0 a float: the text decides, as a reader of the file would.
        JsonValueKind.Number => value.GetRawText().IndexOfAny(new[] { '.', 'e', 'E' }) >= 0 ? CallArgument.Float : CallArgument.Int,
        _ => CallArgument.EventArgument,
    };

    /// <summary>
    /// Upper and lower case are equal here, unlike enum names in fields. "eventargument" is
    /// accepted beside the shorter "event".
    /// </summary>
    private static bool TryParseArgument(string text, out CallArgument mode)
    {
        switch (text.ToLowerInvariant())
        {
            case "event": case "eventargument": mode = CallArgument.EventArgument; return true;
            case "none": mode = CallArgument.None; return true;
            case "int": mode = CallArgument.Int; return true;
            case "float": mode = CallArgument.Float; return true;
            case "string": mode = CallArgument.String; return true;
            case "bool": mode = CallArgument.Bool; return true;
            case "object": mode = CallArgument.Object; return true;
            default: mode = default; return false;
        }
    }

    /// <summary>
    /// Gives the word an author would write for the mode, so errors use a spelling that
    /// TryParseArgument accepts.
    /// </summary>
    private static string ArgumentName(CallArgument mode) => mode == CallArgument.EventArgument ? "event" : mode.ToString().ToLowerInvariant();

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Expected(...)"
    /// inside an expression and the compiler knows that the path ends there.
    /// </summary>
    private DataLoadException Expected(string what, JsonElement found, Where where, string field)
        => Fail(where, field, $"expected {what}, found {Describe(found)}");
}
