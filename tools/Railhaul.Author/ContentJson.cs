/*
 * Turns a JSON tree into text with two-space indents. Format starts Write at the top; Write asks
 * TryInline whether a container fits on one line and otherwise breaks it up and calls itself for
 * the children, so an outer object can be spread out while its inner lists stay short.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Railhaul.Engine.Data;

namespace Railhaul.Author;

/// <summary>Writes content JSON the way it is written by hand: one key a line, short lists and objects on one line.</summary>
internal static class ContentJson
{
    /// <summary>
    /// Counts the indent and the container's own text, but not a key before it or a comma after it.
    /// </summary>
    private const int InlineWidth = 100;

    private static readonly JsonSerializerOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(JsonNode? node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already written the indent and any key, so this starts with the value itself.
    /// </summary>
    private static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        switch (node)
        {
            // Empty containers fall through to the default case, which prints them as {} or [].
            case JsonObject obj when obj.Count > 0:
                if (TryInline(sb, node, indent)) return;
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    sb.Append(' ', (indent + 1) * 2).Append(JsonSerializer.Serialize(key, s_compact)).Append(": ");
                    Write(sb, value, indent + 1);
                    sb.Append(++i < obj.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent * 2).Append('}');
                return;
            case JsonArray arr when arr.Count > 0:
                if (TryInline(sb, node, indent)) return;
                sb.Append("[\n");
                for (int j = 0; j < arr.Count; j++)
                {
                    sb.Append(' ', (indent + 1) * 2);
                    Write(sb, arr[j], indent + 1);
                    sb.Append(j + 1 < arr.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent * 2).Append(']');
                return;
            default:
                sb.Append(node is null ? "null" : node.ToJsonString(s_compact));
                return;
        }
    }

    /// <summary>A container whose one-line form is short enough goes on one line, with a space after each ':' and ','.</summary>
    private static bool TryInline(StringBuilder sb, JsonNode node, int indent)
    {
        // Built in a buffer of its own, so a form that proves too long leaves nothing behind in
        // the output.
        var one = new StringBuilder();
        Inline(one, node);
        // At indent 3 the margin takes 6 columns: a form of 94 characters fits, one of 95 does
        // not.
        if (one.Length + indent * 2 > InlineWidth) return false;
        sb.Append(one);
        return true;
    }

    private static void Inline(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj when obj.Count > 0:
                sb.Append("{ ");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    if (i++ > 0) sb.Append(", ");
                    sb.Append(JsonSerializer.Serialize(key, s_compact)).Append(": ");
                    Inline(sb, value);
                }
                sb.Append(" }");
                return;
            // Needs no count check, unlike the object case: an empty array comes out as [] since
            // there are no spaces inside the brackets.
            case JsonArray arr:
                sb.Append('[');
                for (int j = 0; j < arr.Count; j++)
                {
                    if (j > 0) sb.Append(", ");
                    Inline(sb, arr[j]);
                }
                sb.Append(']');
                return;
            default:
                sb.Append(node is null ? "null" : node.ToJsonString(s_compact));
                return;
        }
    }
}
