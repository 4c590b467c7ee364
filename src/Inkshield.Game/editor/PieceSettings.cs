using System.Text.Json.Nodes;

namespace Inkshield.Game.Editor;

/// <summary>Where a setting lives in a piece: the children named on the way down from its root, the component's type, the field.</summary>
public sealed record SettingAddress(string[] Children, string Type, string Field)
{
    public static SettingAddress OnRoot(string type, string field) => new([], type, field);
}

/// <summary>
/// Reads and writes the settings of a piece as a level file holds them. A piece written out in full
/// keeps its settings in its own components; a placed template keeps them beside "template", as
/// "components" and "children" that the template's own values are overlaid with, and a setting put
/// back to the template's value is left out again, so the file says only what this copy changes.
/// </summary>
public static class PieceSettings
{
    private const int MaxDepth = 16;

    /// <summary>
    /// The piece's objects as they play: its own JSON, or, for a placed template, the template's
    /// root (expanded in turn) with the piece's look and settings laid over it.
    /// </summary>
    /// <param name="prefabs">The root object of a template by its path, or null when it cannot be read.</param>
    public static JsonObject Expand(JsonObject node, Func<string, JsonObject?> prefabs) => Expand(node, prefabs, 0);

    /// <summary>The value at <paramref name="address"/> in an expanded piece; null when the field is not given there.</summary>
    public static JsonNode? Read(JsonObject expanded, SettingAddress address) =>
        Component(expanded, address) is JsonObject component ? component[address.Field] : null;

    /// <summary>Where the first <paramref name="type"/> of an expanded piece is, depth first from its root; null when it has none.</summary>
    public static SettingAddress? Locate(JsonObject expanded, string type, string field) => Locate(expanded, type, field, [], 0);

    /// <summary>
    /// The piece's JSON (without its pose) with <paramref name="value"/> at <paramref name="address"/>,
    /// or, with null, without the field, so the piece takes its template's or the component's default.
    /// </summary>
    /// <exception cref="InvalidOperationException">The piece has no such component.</exception>
    public static JsonObject With(JsonObject body, SettingAddress address, JsonNode? value, Func<string, JsonObject?> prefabs)
    {
        var result = (JsonObject)body.DeepClone();
        if (!Write(result, address, 0, value?.DeepClone(), inTemplate: false))
        {
            throw new InvalidOperationException($"The piece has no {address.Type} at {string.Join("/", address.Children)}.");
        }

        if (value is not null && result.ContainsKey("template"))
        {
            // Back at the template's own value, the setting says nothing: leave it out.
            var without = (JsonObject)result.DeepClone();
            Write(without, address, 0, null, inTemplate: false);
            if (JsonNode.DeepEquals(Read(Expand(without, prefabs), address), value))
            {
                return without;
            }
        }

        return result;
    }

    private static SettingAddress? Locate(JsonObject node, string type, string field, string[] path, int depth)
    {
        if (Nth(node["components"], "type", type, 0) is not null)
        {
            return new SettingAddress(path, type, field);
        }

        if (node["children"] is JsonArray children && depth < MaxDepth)
        {
            foreach (JsonObject child in children.OfType<JsonObject>())
            {
                if (Text(child, "name") is string name && Locate(child, type, field, [.. path, name], depth + 1) is SettingAddress found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static JsonObject Expand(JsonObject node, Func<string, JsonObject?> prefabs, int depth)
    {
        JsonObject result;
        if (node["template"] is JsonValue t && t.TryGetValue(out string? path) && depth < MaxDepth && prefabs(path) is JsonObject prefab)
        {
            result = Expand(prefab, prefabs, depth + 1);
            foreach (KeyValuePair<string, JsonNode?> entry in node)
            {
                if (entry.Key is not ("template" or "components" or "children" or "id"))
                {
                    result[entry.Key] = entry.Value?.DeepClone();
                }
            }

            Overlay(result, node);
            return result;
        }

        result = (JsonObject)node.DeepClone();
        if (result["children"] is JsonArray children)
        {
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is JsonObject child && depth < MaxDepth)
                {
                    children[i] = Expand(child, prefabs, depth + 1);
                }
            }
        }

        return result;
    }

    // Lays "components" and "children" settings over an expanded object, entry by entry, as the game does.
    private static void Overlay(JsonObject target, JsonObject settings)
    {
        if (settings["components"] is JsonArray components)
        {
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonObject entry in components.OfType<JsonObject>())
            {
                string type = Text(entry, "type") ?? "";
                int nth = seen.GetValueOrDefault(type);
                seen[type] = nth + 1;
                if (Nth(target["components"], "type", type, nth) is JsonObject component)
                {
                    foreach (KeyValuePair<string, JsonNode?> field in entry)
                    {
                        component[field.Key] = field.Value?.DeepClone();
                    }
                }
            }
        }

        if (settings["children"] is JsonArray children)
        {
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonObject entry in children.OfType<JsonObject>())
            {
                string name = Text(entry, "name") ?? "";
                int nth = seen.GetValueOrDefault(name);
                seen[name] = nth + 1;
                if (Nth(target["children"], "name", name, nth) is JsonObject child)
                {
                    Overlay(child, entry);
                }
            }
        }
    }

    private static JsonObject? Component(JsonObject expanded, SettingAddress address)
    {
        JsonObject? at = expanded;
        foreach (string name in address.Children)
        {
            at = Nth(at["children"], "name", name, 0);
            if (at is null)
            {
                return null;
            }
        }

        return Nth(at["components"], "type", address.Type, 0);
    }

    // Sets (or, with a null value, removes) the field. Inside a placed template the settings form
    // holds all the way down; an entry left with nothing to say is dropped.
    private static bool Write(JsonObject node, SettingAddress address, int depth, JsonNode? value, bool inTemplate)
    {
        bool settings = inTemplate || node.ContainsKey("template");
        if (depth == address.Children.Length)
        {
            JsonObject? component = Nth(node["components"], "type", address.Type, 0);
            if (component is null && settings && value is not null)
            {
                component = new JsonObject { ["type"] = address.Type };
                Entries(node, "components").Add((JsonNode)component);
            }

            if (component is null)
            {
                return settings;
            }

            if (value is not null)
            {
                component[address.Field] = value;
                return true;
            }

            component.Remove(address.Field);
            if (settings && component.Count == 1)
            {
                Drop(node, "components", component);
            }

            return true;
        }

        string childName = address.Children[depth];
        JsonObject? child = Nth(node["children"], "name", childName, 0);
        if (child is null && settings && value is not null)
        {
            child = new JsonObject { ["name"] = childName };
            Entries(node, "children").Add((JsonNode)child);
        }

        if (child is null)
        {
            return settings;
        }

        bool written = Write(child, address, depth + 1, value, settings);
        if (settings && child.Count == 1)
        {
            Drop(node, "children", child);
        }

        return written;
    }

    private static JsonArray Entries(JsonObject node, string key)
    {
        if (node[key] is JsonArray entries)
        {
            return entries;
        }

        var created = new JsonArray();
        node[key] = created;
        return created;
    }

    private static void Drop(JsonObject node, string key, JsonObject entry)
    {
        var entries = (JsonArray)node[key]!;
        entries.Remove(entry);
        if (entries.Count == 0)
        {
            node.Remove(key);
        }
    }

    private static JsonObject? Nth(JsonNode? list, string key, string value, int nth)
    {
        if (list is not JsonArray array)
        {
            return null;
        }

        foreach (JsonObject item in array.OfType<JsonObject>())
        {
            if (Text(item, key) == value && nth-- == 0)
            {
                return item;
            }
        }

        return null;
    }

    private static string? Text(JsonObject obj, string key) => obj[key] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
}
