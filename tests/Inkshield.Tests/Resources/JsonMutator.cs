using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkshield.Tests.Resources;

/// <summary>
/// Turns a valid data file into a nearby broken or odd one: a value of the wrong kind, a key
/// dropped, renamed or added, an element copied, or the text cut short or with a byte changed.
/// Mutations are drawn from a seeded random source, so a failing case is reproduced from its seed.
/// </summary>
internal static class JsonMutator
{
    private static readonly JsonDocumentOptions s_read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Values a level designer, a bad merge or a hostile file could put anywhere.
    private static readonly string[] s_oddValues =
    [
        "null", "true", "0", "-1", "1e308", "-1e308", "2147483648", "0.5", "1e-320", "\"\"", "\"#\"", "\"#nobody\"",
        "\"#pup\"", "\"Prefabs/Bee\"", "\"Prefabs/../../etc/passwd\"", "\"/etc/passwd\"", "\"C:\\\\x\"", "\"Levels/LevelRescue\"",
        "\"Scenes/Game\"", "\"System.IO.File\"", "\"Rigidbody2D\"", "\"#ff00ff\"", "\"#zzzzzz\"", "[]", "[0]", "[1, 2, 3]",
        "[\"Ground\"]", "[\"Nowhere\"]", "{}", "{\"keys\": []}", "{\"keys\": [[\"#ffffff\", 2]]}", "\"Dynamic\"", "\"Bee\"", "999999999",
        "[1e308, -1e308]", "[[0, 0], [0, 0]]", "\"\\u0000\"", "{\"type\": \"Bee\"}", "{\"template\": \"Prefabs/Bee\"}",
    ];

    private static readonly string[] s_oddNumbers = ["0", "-1", "-0.001", "1e9", "-1e9", "1e30", "3.4e38", "0.0001", "100000", "7"];

    private static readonly string[] s_oddStrings =
    [
        "", "Player", "bee", "ground", "water", "linedestroy", "Obtances", "trap", "bouble", "Untagged", "win", "false",
        "Prefabs/Bee", "Sprites/pup", "Sprites/nowhere", "#pup",
    ];

    private const string s_oddChars = "{}[],:\"0a-#\\ \n";

    private static readonly string[] s_oddKeys =
    [
        "type", "template", "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
        "objects", "speed", "radius", "size", "points", "bulletTemplate", "totalBee", "gameMode", "levels", "sprite", "controller", "__proto__", "",
    ];

    /// <summary>One mutated text of <paramref name="json"/>, drawn with <paramref name="random"/>.</summary>
    public static string Mutate(string json, Random random)
    {
        int kind = random.Next(10);
        if (kind == 0)
        {
            // Cut short anywhere, as a crash in the middle of writing the file would.
            return json[..random.Next(json.Length)];
        }

        if (kind == 1)
        {
            var bytes = new StringBuilder(json);
            int at = random.Next(json.Length);
            bytes[at] = s_oddChars[random.Next(s_oddChars.Length)];
            return bytes.ToString();
        }

        JsonNode root = JsonNode.Parse(json, documentOptions: s_read)!;
        int changes = 1 + random.Next(3);
        for (int i = 0; i < changes; i++)
        {
            MutateOnce(root, random);
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// <paramref name="json"/> with a few numbers, booleans and strings swapped for odd values of
    /// the same kind, so the file still loads and its components meet the values in play.
    /// </summary>
    public static string MutateValues(string json, Random random)
    {
        JsonNode root = JsonNode.Parse(json, documentOptions: s_read)!;
        var leaves = new List<JsonNode>();
        Collect(root, leaves);
        leaves.RemoveAll(n => n is not JsonValue);
        int changes = 1 + random.Next(4);
        for (int i = 0; i < changes && leaves.Count > 0; i++)
        {
            JsonNode leaf = leaves[random.Next(leaves.Count)];
            JsonNode? value = leaf.GetValueKind() switch
            {
                JsonValueKind.Number => JsonNode.Parse(Pick(s_oddNumbers, random)),
                JsonValueKind.String => JsonValue.Create(Pick(s_oddStrings, random)),
                _ => JsonValue.Create(random.Next(2) == 0),
            };
            Replace(leaf, value);
            leaves.Remove(leaf);
        }

        return root.ToJsonString();
    }

    private static void MutateOnce(JsonNode root, Random random)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (nodes.Count == 0)
        {
            nodes.Add(root);
        }

        JsonNode target = nodes[random.Next(nodes.Count)];
        JsonNode? parent = target.Parent;
        switch (random.Next(5))
        {
            case 0 when parent is JsonObject obj:
                obj.Remove(target.GetPropertyName());
                break;
            case 1 when parent is JsonObject obj:
                string key = target.GetPropertyName();
                obj.Remove(key);
                obj[key + Pick(s_oddKeys, random)] = target;
                break;
            case 2 when target is JsonObject obj:
                string added = Pick(s_oddKeys, random);
                obj.Remove(added);
                obj[added] = OddValue(random);
                break;
            case 3 when parent is JsonArray array:
                array.Insert(array.IndexOf(target), target.DeepClone());
                break;
            default:
                Replace(target, OddValue(random));
                break;
        }
    }

    private static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = value;
                break;
            case JsonArray array:
                array[array.IndexOf(target)] = value;
                break;
        }
    }

    private static JsonNode? OddValue(Random random) => JsonNode.Parse(Pick(s_oddValues, random));

    private static string Pick(string[] choices, Random random) => choices[random.Next(choices.Length)];

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        if (node.Parent is not null)
        {
            into.Add(node);
        }

        switch (node)
        {
            case JsonObject obj:
                foreach (KeyValuePair<string, JsonNode?> member in obj)
                {
                    if (member.Value is not null)
                    {
                        Collect(member.Value, into);
                    }
                }

                break;
            case JsonArray array:
                foreach (JsonNode? item in array)
                {
                    if (item is not null)
                    {
                        Collect(item, into);
                    }
                }

                break;
        }
    }
}
