/*
 * Turns a field value into a JSON node chosen by the value's runtime type. Write is the entry
 * point: simple values become strings, numbers or float arrays, while lists and records send their
 * elements and fields back through it. The declared type travels along so that WriteRecord can
 * tell when a type name must be written. Engine objects go out through the _reference callback, so
 * their fields are not walked here.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Railhaul.Engine.Data;
using Railhaul.Engine.Events;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Scenes;

namespace Railhaul.Author;

/// <summary>
/// Field values as content JSON, the inverse of the reader: what the authoring command writes back.
/// References are written by the caller, who knows the file's ids.
/// </summary>
internal sealed class ContentWriter
{
    private readonly Func<EngineObject, Type, JsonNode> _reference;

    public ContentWriter(Func<EngineObject, Type, JsonNode> reference) => _reference = reference;

    public JsonNode? Write(object? value, Type type)
    {
        // A boxed nullable has the runtime type of its content, so without this a struct in a
        // nullable field would differ from its declared type and get a needless $type.
        if (Nullable.GetUnderlyingType(type) is { } under) type = under;
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case Enum e: return JsonValue.Create(e.ToString());
            case Vector2 v: return Floats(v.X, v.Y);
            case Vector3 v: return Floats(v.X, v.Y, v.Z);
            case Vector4 v: return Floats(v.X, v.Y, v.Z, v.W);
            case Quaternion q:
                var euler = EulerMath.ToEuler(q);
                return Floats(Tidy(euler.X), Tidy(euler.Y), Tidy(euler.Z));
            case Color c: return WriteColor(c);
            case LayerMask m: return WriteLayerMask(m);
            case SceneReference r: return JsonValue.Create(r.name);
            case InspectorEventBase ev: return WriteEvent(ev);
            case EngineObject o: return o ? _reference(o, type) : null;
        }
        var vt = value.GetType();
        // The switch has already taken bool, float and double, so integers arrive here; decimal
        // holds the whole long and ulong range exactly.
        if (vt.IsPrimitive || value is decimal) return JsonValue.Create(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
        if (value is IList list && (vt.IsArray || vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>)))
        {
            // Elements are written against the element type, so a derived item in a List of its
            // base class still gets its $type.
            var elem = vt.IsArray ? vt.GetElementType()! : vt.GetGenericArguments()[0];
            var arr = new JsonArray();
            foreach (var item in list) arr.Add(Write(item, elem));
            return arr;
        }
        return WriteRecord(value, type);
    }

    /// <summary>All scene-data fields of a record, and its type when it is not the declared one.</summary>
    private JsonObject WriteRecord(object record, Type declared)
    {
        var obj = new JsonObject();
        var type = record.GetType();
        // Reflection names a nested type Outer+Inner; it is written as Outer.Inner.
        if (type != declared) obj["$type"] = type.FullName!.Replace('+', '.');
        foreach (var f in SavedFields.Of(type)) obj[f.Name] = Write(f.GetValue(record), f.FieldType);
        return obj;
    }

    private JsonArray WriteEvent(InspectorEventBase ev)
    {
        var calls = new JsonArray();
        foreach (var call in ev.calls)
        {
            var c = new JsonObject
            {
                ["target"] = call.target ? _reference(call.target!, typeof(EngineObject)) : null,
                ["method"] = call.method,
            };
            switch (call.argument)
            {
                // Neither key is written, so a call without an argument entry stands for this
                // case.
                case CallArgument.EventArgument: break;
                case CallArgument.None: c["argument"] = "none"; break;
                case CallArgument.Int: c["argument"] = "int"; c["value"] = call.intValue; break;
                case CallArgument.Float: c["argument"] = "float"; c["value"] = call.floatValue; break;
                case CallArgument.String: c["argument"] = "string"; c["value"] = call.stringValue; break;
                case CallArgument.Bool: c["argument"] = "bool"; c["value"] = call.boolValue; break;
                case CallArgument.Object:
                    c["argument"] = "object";
                    c["value"] = call.objectValue ? _reference(call.objectValue!, typeof(EngineObject)) : null;
                    break;
            }
            calls.Add(c);
        }
        return calls;
    }

    private static JsonNode WriteColor(Color c)
    {
        static bool Byte(float x, out int b)
        {
            // Hex is used only when it gives each channel back within 1e-6. 0.2 gives 51, and
            // 51/255 is 0.2 again; 0.5 gives 128, which comes back as 0.50196, so the whole colour
            // is written as floats. 2 gives 510 and fails the range test.
            b = (int)MathF.Round(x * 255f);
            return b is >= 0 and <= 255 && MathF.Abs(b / 255f - x) < 1e-6f;
        }
        if (Byte(c.r, out int r) && Byte(c.g, out int g) && Byte(c.b, out int b) && Byte(c.a, out int a))
            return JsonValue.Create(a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}");
        return Floats(c.r, c.g, c.b, c.a);
    }

    private static JsonNode WriteLayerMask(LayerMask m)
    {
        // Tested before the loop, where a full mask with an unnamed layer would come out as a
        // number.
        if (m.value == Layers.Everything) return JsonValue.Create("Everything");
        var names = new JsonArray();
        for (int i = 0; i < Layers.Count; i++)
        {
            if (!m.Contains(i)) continue;
            var name = Layers.LayerToName(i);
            // A list of names cannot express an unnamed layer, so one such bit discards the names
            // gathered so far and the whole mask is written as a number.
            if (name.Length == 0) return JsonValue.Create(m.value);
            names.Add(name);
        }
        return names;
    }

    private static JsonArray Floats(params float[] values)
    {
        var arr = new JsonArray();
        foreach (var v in values) arr.Add(v);
        return arr;
    }

    // Euler angles out of a quaternion carry float noise (89.99999); snap to 1e-4 degree.
    private static float Tidy(float degrees)
    {
        float r = MathF.Round(degrees * 1e4f) / 1e4f;
        // Minus zero equals zero, so this turns it into plain 0: -0.00001 rounds to -0 above.
        return r == 0f ? 0f : r;
    }
}
