/*
 * Damages one JSON file inside a copied content folder and returns a record of what was done to
 * it. Apply handles "truncate" and "not an object" on the plain text; for the other kinds it
 * parses the file, lets Change edit the node tree in place, and writes the tree back. Text that a
 * node tree cannot hold is placed as a marker string and swapped in after serialising. The choices
 * come from the Random passed in, so the same seed and content give the same damage. The prefab
 * chain and cycle kinds also write new files into the copy.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Railhaul.Reliability;

/// <summary>
/// One change to one content file of a copy of the content folder, of the kinds bad data comes in: a torn file,
/// values of the wrong kind, huge and non-finite numbers, missing and duplicate ids, deep nesting (of values, of
/// children, of prefab instances, a prefab cycle), unknown components and fields.
/// </summary>
internal sealed class ContentMutation
{
    /// <summary>
    /// These strings are the keys that Apply and Change compare against, so a renamed kind must
    /// change there too. ContentFuzzer draws an index into this array, so adding or reordering
    /// kinds changes which cases a seed gives.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "truncate", "wrong type", "huge number", "non-finite number", "missing id", "duplicate id",
        "deep values", "deep children", "prefab chain", "prefab cycle", "unknown component", "unknown field", "not an object",
    };

    // A raw token put in place of a JSON value after the tree is written: numbers no JSON writer would produce.
    private const string RawMark = "@@raw-token@@";

    /// <summary>
    /// All are well-formed JSON numbers, but only 1e400 is past a double. The others strain
    /// narrower types: 4294967296 is one past uint, -2147483649 one below int, 9223372036854775808
    /// one past long, and 3.5e38 is just above the largest float.
    /// </summary>
    private static readonly string[] s_hugeNumbers = { "1e400", "1E+39", "-1e308", "4294967296", "-2147483649", "3.5e38", "1e30", "9223372036854775808" };
    /// <summary>
    /// The three words are not JSON at all; 1e99999 is well-formed but too large for a double.
    /// </summary>
    private static readonly string[] s_nonFinite = { "NaN", "Infinity", "-Infinity", "1e99999" };
    // Past the range of a double, or no JSON number at all: whatever the field's type, no reader may take these.
    private static readonly string[] s_neverValid = { "1e400", "1e99999", "NaN", "Infinity", "-Infinity" };
    /// <summary>
    /// Comments are dropped on reading, so a file that goes through the tree is written back
    /// without them.
    /// </summary>
    private static readonly JsonDocumentOptions s_read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private ContentMutation(string file, string kind, string description, List<string> names, bool mustBeRefused)
    {
        MustBeRefused = mustBeRefused;
        File = file;
        Kind = kind;
        Description = description;
        Names = names;
    }

    /// <summary>The content-relative path of the changed file.</summary>
    public string File { get; }

    /// <summary>
    /// The kind that was asked for, even when the file had nothing suited to it and Change fell
    /// back to another edit; Description tells what was really done.
    /// </summary>
    public string Kind { get; }

    public string Description { get; }

    /// <summary>The file now holds a number no field can take (infinite or not a number): a clean read is a fault.</summary>
    public bool MustBeRefused { get; }

    /// <summary>How an error message may name the file at fault.</summary>
    public List<string> Names { get; }

    /// <summary>Changes <paramref name="file"/> (content-relative) in the content copy <paramref name="content"/> by a mutation of <paramref name="kind"/>.</summary>
    public static ContentMutation Apply(string content, string file, string kind, Random random)
    {
        var path = Path.Combine(content, file);
        // Written out as System.IO.File because the File property hides the short name inside this
        // class.
        string text = System.IO.File.ReadAllText(path);
        var names = new List<string> { file, Path.GetFileName(file) };
        // A scene is named after its file: what the physics refuses at run time is reported by object and scene.
        if (file.StartsWith("scenes/", StringComparison.Ordinal) && file.EndsWith(".scene.json", StringComparison.Ordinal))
            names.Add($"in scene '{Path.GetFileName(file)[..^".scene.json".Length]}'");
        string description;
        string result;
        var raws = new List<string>();
        if (kind == "truncate")
        {
            // The upper bound is exclusive: for 100 characters the cut falls between 1 and 98, so
            // at least two are lost. Math.Max keeps the range valid for very short files, which
            // must still hold one character.
            int cut = random.Next(1, Math.Max(2, text.Length - 1));
            result = text[..cut];
            description = $"cut at character {cut} of {text.Length}";
        }
        else if (kind == "not an object")
        {
            // Nothing of the old text is kept. The 6 is the length of this list, so the two must
            // change together.
            result = new[] { "", "[]", "42", "\"text\"", "null", "\u00ef\u00bb\u00bf" }[random.Next(6)];
            description = $"the whole file is '{result}'";
        }
        else
        {
            // A file holding only the JSON value null parses to a null node, so an empty object
            // takes its place. Malformed text throws here.
            var root = JsonNode.Parse(text, documentOptions: s_read) ?? new JsonObject();
            description = Change(root, kind, file, content, random, raws, names);
            result = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, MaxDepth = 100_000 });
            // The raw tokens in the order they were placed.
            foreach (var raw in raws)
            {
                // Replaces the first marker left, so the order of raws must match the order of the
                // markers in the document, and each raw needs its marker in the tree. The marker
                // must keep to characters that the default JSON encoder does not escape, or this
                // search would miss it.
                int at = result.IndexOf($"\"{RawMark}\"", StringComparison.Ordinal);
                result = result[..at] + raw + result[(at + RawMark.Length + 2)..];
            }
        }
        // The file is replaced, never written through: the copy may share it with the original.
        System.IO.File.Delete(path);
        System.IO.File.WriteAllText(path, result);
        // Judged by the token and not by the kind: a "huge number" case that drew 1e400 must be
        // refused, one that drew 1e30 need not be.
        return new ContentMutation(file, kind, description, names, raws.Any(r => s_neverValid.Contains(r)));
    }

    /// <summary>
    /// Edits the tree in place and returns the description. The when guards send a kind to a
    /// substitute edit if the file has no fitting target, and raws and names are filled for Apply
    /// to use afterwards.
    /// </summary>
    private static string Change(JsonNode root, string kind, string file, string content, Random random, List<string> raws, List<string> names)
    {
        var all = Walk(root).ToList();
        // The root is left out because Replace works through a node's parent.
        var values = all.Where(n => n.Parent is not null).ToList();
        var numbers = values.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
        // Only a string id on an entry counts: {"name": "A", "id": "a1"} is taken, while {"id":
        // "a1"} alone or a numeric id is not.
        var idOwners = all.OfType<JsonObject>().Where(o => o["id"] is JsonValue v && v.GetValueKind() == JsonValueKind.String && IsEntry(o)).ToList();
        switch (kind)
        {
            case "wrong type" when values.Count > 0:
            {
                var target = values[random.Next(values.Count)];
                // Each arm yields a different JSON kind from the one it replaces, so a string
                // becomes 12345 or [1,2] and never another string.
                JsonNode replacement = target.GetValueKind() switch
                {
                    JsonValueKind.String => random.Next(2) == 0 ? 12345 : new JsonArray(1, 2),
                    JsonValueKind.Number => random.Next(2) == 0 ? "fast" : new JsonObject { ["x"] = 1 },
                    JsonValueKind.True or JsonValueKind.False => random.Next(2) == 0 ? "yes" : 1,
                    JsonValueKind.Array => random.Next(2) == 0 ? "list" : new JsonObject(),
                    JsonValueKind.Object => random.Next(2) == 0 ? 7 : new JsonArray(),
                    _ => true,
                };
                // The path is read before the swap, since a replaced node is detached from its
                // parent and would then report itself as a root.
                string where = target.GetPath();
                Replace(target, replacement);
                return $"{where} became {replacement.ToJsonString()}";
            }
            case "huge number" or "non-finite number" when numbers.Count > 0:
            {
                var target = numbers[random.Next(numbers.Count)];
                var pool = kind == "huge number" ? s_hugeNumbers : s_nonFinite;
                string raw = pool[random.Next(pool.Length)];
                string where = target.GetPath();
                raws.Add(raw);
                Replace(target, RawMark);
                return $"{where} became {raw}";
            }
            case "huge number" or "non-finite number":
            {
                // Nothing numeric in the file: give it a pose that is.
                var entry = all.OfType<JsonObject>().FirstOrDefault(IsEntry) ?? root.AsObject();
                var pool = kind == "huge number" ? s_hugeNumbers : s_nonFinite;
                string raw = pool[random.Next(pool.Length)];
                raws.Add(raw);
                // An existing scale is overwritten, and only its middle element carries the raw
                // number.
                entry["scale"] = new JsonArray(1, RawMark, 1);
                return $"{entry.GetPath()}.scale became [1, {raw}, 1]";
            }
            case "missing id" when idOwners.Count > 0:
            {
                var owner = idOwners[random.Next(idOwners.Count)];
                string id = owner["id"]!.GetValue<string>();
                // References to this id elsewhere in the file are left alone, so they now point at
                // nothing.
                owner.Remove("id");
                return $"the id '{id}' at {owner.GetPath()} was removed";
            }
            case "missing id":
            {
                // With no id to remove, a reference is broken instead; a file without references
                // gets an unknown field.
                var refs = all.OfType<JsonObject>().Where(o => o["ref"] is JsonValue).ToList();
                if (refs.Count == 0) goto case "unknown field";
                var r = refs[random.Next(refs.Count)];
                r["ref"] = "no-such-id";
                return $"{r.GetPath()} refers to the missing id 'no-such-id'";
            }
            case "duplicate id" when idOwners.Count >= 2:
            {
                // The offset runs from 1 to Count - 1, so b never equals a. With four owners and a
                // = 3, the draws 0, 1 and 2 give b = 0, 1 and 2.
                int a = random.Next(idOwners.Count), b = (a + 1 + random.Next(idOwners.Count - 1)) % idOwners.Count;
                string id = idOwners[a]["id"]!.GetValue<string>();
                idOwners[b]["id"] = id;
                return $"{idOwners[b].GetPath()} got the id '{id}' of {idOwners[a].GetPath()}";
            }
            case "duplicate id":
            {
                var entry = all.OfType<JsonObject>().FirstOrDefault(IsEntry) ?? root.AsObject();
                // A children value that is not an array is replaced by a new one; an existing
                // array keeps its items and gains the twins.
                var children = entry["children"] as JsonArray ?? new JsonArray();
                entry["children"] = children;
                children.Add(new JsonObject { ["name"] = "Twin A", ["id"] = "twin" });
                children.Add(new JsonObject { ["name"] = "Twin B", ["id"] = "twin" });
                return $"two children of {entry.GetPath()} share the id 'twin'";
            }
            case "deep values":
            {
                var target = values.Count > 0 ? values[random.Next(values.Count)] : root;
                int depth = new[] { 100, 1000, 20000 }[random.Next(3)];
                // The nesting is made as text, so the node tree itself stays shallow. A depth of 3
                // would read [[[1]]].
                raws.Add(new string('[', depth) + "1" + new string(']', depth));
                string where = target.GetPath();
                // A root has no parent to be replaced in, so it gains a property instead.
                if (target.Parent is null) root.AsObject()["deep"] = RawMark; else Replace(target, RawMark);
                return $"{where} became a value nested {depth} deep";
            }
            case "deep children":
            {
                int depth = new[] { 100, 1000, 3000 }[random.Next(3)];
                var sb = new StringBuilder();
                // All objects are opened first and closed by the second loop. A depth of 2 gives
                // {"name":"D0","children":[{"name":"D1","children":[]}]}.
                for (int i = 0; i < depth; i++) sb.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"D{i}\",\"children\":[");
                for (int i = 0; i < depth; i++) sb.Append("]}");
                raws.Add(sb.ToString());
                AddObject(root, RawMark);
                return $"an object with children nested {depth} deep";
            }
            case "prefab chain" or "prefab cycle":
            {
                int depth = kind == "prefab cycle" ? new[] { 2, 5 }[random.Next(2)] : new[] { 50, 500, 3000 }[random.Next(3)];
                var folder = Path.Combine(content, "prefabs", "Fuzz");
                Directory.CreateDirectory(folder);
                for (int i = 0; i < depth; i++)
                {
                    // Each link names the next one. The last link names Link 0 in a cycle and
                    // nothing in a chain, so a cycle of 2 runs 0, 1, 0.
                    string next = i + 1 < depth ? $"prefabs/Fuzz/Link {i + 1}" : kind == "prefab cycle" ? "prefabs/Fuzz/Link 0" : "";
                    string child = next.Length > 0 ? $", \"children\": [{{\"prefab\": \"{next}\"}}]" : "";
                    System.IO.File.WriteAllText(Path.Combine(folder, $"Link {i}.prefab.json"), $"{{\"name\": \"Link {i}\"{child}}}");
                }
                // An error may be reported against one of the link files and not the changed file,
                // so their folder counts as a valid name too.
                names.Add("prefabs/Fuzz/");
                AddObject(root, new JsonObject { ["name"] = "Chain", ["prefab"] = "prefabs/Fuzz/Link 0" });
                return kind == "prefab cycle" ? $"places a cycle of {depth} prefabs" : $"places a chain of {depth} nested prefabs";
            }
            case "unknown component":
            {
                // This pick stands only when the file has no entry, and is then the root;
                // otherwise a random entry replaces it below.
                var entry = all.OfType<JsonObject>().Where(IsEntry).DefaultIfEmpty(root.AsObject()).ElementAt(0);
                var entries = all.OfType<JsonObject>().Where(IsEntry).ToList();
                if (entries.Count > 0) entry = entries[random.Next(entries.Count)];
                var components = entry["components"] as JsonArray ?? new JsonArray();
                entry["components"] = components;
                components.Add(new JsonObject { ["type"] = "NoSuchComponent", ["fields"] = new JsonObject { ["speed"] = 1 } });
                return $"{entry.GetPath()} got the component 'NoSuchComponent'";
            }
            case "unknown field":
            {
                // Takes the objects that sit under a "fields" property, compared by reference.
                // Without one, the root receives the unknown field.
                var fields = all.OfType<JsonObject>().Where(o => o.Parent is JsonObject p && p["fields"] == o).ToList();
                var target = fields.Count > 0 ? fields[random.Next(fields.Count)] : root.AsObject();
                target["noSuchField"] = 1;
                return $"{target.GetPath()} got the field 'noSuchField'";
            }
            // Reached by "wrong type" when the root holds no values to change, and by a kind that
            // no case names.
            default:
                goto case "unknown field";
        }
    }

    /// <summary>An object entry or a component entry: what may carry an id.</summary>
    private static bool IsEntry(JsonObject o) => o.ContainsKey("name") || o.ContainsKey("prefab") || (o.ContainsKey("type") && o.Parent is JsonArray);

    /// <summary>Places an object: in a scene's object list, else under the root object's children.</summary>
    private static void AddObject(JsonNode root, JsonNode entry)
    {
        // The objects list is tested first, so a root that has one is treated as a scene even if
        // it also carries type and fields.
        if (root is JsonObject o && o["objects"] is JsonArray objects) objects.Add(entry);
        else if (root is JsonObject r && r.ContainsKey("type") && r["fields"] is JsonObject)
            r["fields"]!.AsObject()["noSuchField"] = entry; // a data asset has no objects: the value lands in a field
        else if (root is JsonObject p)
        {
            var children = p["children"] as JsonArray ?? new JsonArray();
            p["children"] = children;
            children.Add(entry);
        }
    }

    /// <summary>
    /// Puts the replacement into the target's slot in its parent object or array; a target without
    /// a parent is left as it is. The replacement must not already belong to a tree, because a
    /// JsonNode can have only one parent.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode replacement)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = replacement; break;
            case JsonArray a: a[target.GetElementIndex()] = replacement; break;
        }
    }

    /// <summary>
    /// Yields a node before its children, in document order, so the first entry found in the result
    /// is never nested inside a later one. JSON nulls are null nodes and are skipped, which keeps
    /// them from being picked as targets.
    /// </summary>
    private static IEnumerable<JsonNode> Walk(JsonNode? node)
    {
        if (node is null) yield break;
        yield return node;
        if (node is JsonObject o)
        {
            // Going over a copy keeps the enumeration valid if a caller changes this object
            // between two steps.
            foreach (var (_, child) in o.ToList())
                foreach (var n in Walk(child)) yield return n;
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a.ToList())
                foreach (var n in Walk(child)) yield return n;
        }
    }
}
