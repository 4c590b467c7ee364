using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkshield.Game.Editor;

/// <summary>
/// The editor's side of the level file format: reading a file into JSON nodes with the format's
/// allowances, and writing nodes back in one fixed layout, so that the same level always gives the
/// same bytes whatever was done to it on the way.
/// </summary>
/// <remarks>
/// The layout: two-space indents; an object or array that fits on a line of
/// <see cref="InlineWidth"/> characters stays on one line, unless it holds an object's components or
/// children, which always get a line each. Numbers read from a file keep their text.
/// </remarks>
public static class LevelJson
{
    public const int InlineWidth = 100;

    /// <summary>The keys a piece is written with first, in this order, before its pose.</summary>
    internal static readonly string[] LeadingKeys = ["id", "template", "name", "tag", "layer", "active"];

    private static readonly JsonDocumentOptions s_read = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private static readonly JsonSerializerOptions s_write = new()
    {
        // A level file is read by the game and by designers, never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <exception cref="FormatException">The text is not JSON or its top level is not an object; the message says where.</exception>
    public static JsonObject Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: s_read) as JsonObject
                ?? throw new FormatException("the file holds no JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1})", e);
        }
    }

    /// <summary>The file's text for <paramref name="root"/>, in the fixed layout, ending in a newline.</summary>
    public static string Write(JsonObject root)
    {
        var text = new StringBuilder();
        WriteNode(text, root, 0, mustBreak: true);
        return text.Append('\n').ToString();
    }

    internal static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value) && double.IsFinite(value);
    }

    internal static IEnumerable<string> DeclaredIds(JsonNode? node)
    {
        if (node is JsonObject obj)
        {
            if (obj["id"] is JsonValue v && v.TryGetValue(out string? id))
            {
                yield return id;
            }

            if (obj["children"] is JsonArray children)
            {
                foreach (JsonNode? child in children)
                {
                    foreach (string inner in DeclaredIds(child))
                    {
                        yield return inner;
                    }
                }
            }
        }
    }

    internal static bool Mentions(JsonNode? node, string text) => node switch
    {
        JsonObject obj => obj.Any(entry => Mentions(entry.Value, text)),
        JsonArray array => array.Any(item => Mentions(item, text)),
        JsonValue value => value.TryGetValue(out string? s) && s == text,
        _ => false,
    };

    private static void WriteNode(StringBuilder text, JsonNode? node, int depth, bool mustBreak)
    {
        if (node is JsonValue or null)
        {
            text.Append(node is null ? "null" : node.ToJsonString(s_write));
            return;
        }

        if (!mustBreak && !HoldsStructure(node))
        {
            string inline = Inline(node);
            if (inline.Length + (depth * 2) <= InlineWidth)
            {
                text.Append(inline);
                return;
            }
        }

        bool isObject = node is JsonObject;
        text.Append(isObject ? '{' : '[');
        int count = 0;
        foreach ((string? key, JsonNode? value) in Entries(node))
        {
            text.Append(count++ == 0 ? "\n" : ",\n").Append(' ', (depth + 1) * 2);
            if (key is not null)
            {
                text.Append(JsonValue.Create(key).ToJsonString(s_write)).Append(": ");
            }

            WriteNode(text, value, depth + 1, mustBreak: key is "objects" or "children" or "components");
        }

        if (count > 0)
        {
            text.Append('\n').Append(' ', depth * 2);
        }

        text.Append(isObject ? '}' : ']');
    }

    private static string Inline(JsonNode node)
    {
        if (node is JsonValue)
        {
            return node.ToJsonString(s_write);
        }

        var text = new StringBuilder();
        bool isObject = node is JsonObject;
        text.Append(isObject ? '{' : '[');
        int count = 0;
        foreach ((string? key, JsonNode? value) in Entries(node))
        {
            text.Append(count++ == 0 ? "" : ", ");
            if (key is not null)
            {
                text.Append(JsonValue.Create(key).ToJsonString(s_write)).Append(": ");
            }

            text.Append(value is null ? "null" : Inline(value));
        }

        return text.Append(isObject ? '}' : ']').ToString();
    }

    private static bool HoldsStructure(JsonNode node) =>
        node is JsonObject obj && (obj.ContainsKey("components") || obj.ContainsKey("children") || obj.ContainsKey("objects"));

    private static IEnumerable<(string? Key, JsonNode? Value)> Entries(JsonNode node)
    {
        if (node is JsonObject obj)
        {
            foreach (KeyValuePair<string, JsonNode?> entry in obj)
            {
                yield return (entry.Key, entry.Value);
            }
        }
        else
        {
            foreach (JsonNode? item in (JsonArray)node)
            {
                yield return (null, item);
            }
        }
    }
}
