using System.Text;
using System.Text.Json.Nodes;
using Inkshield.Engine.Resources;

namespace Inkshield.Game.Editor;

/// <summary>
/// Whether a level file from outside the game (an import, a level a player saves) may be taken in:
/// it is a level template the game's own reader accepts, it names only registered components and
/// packaged resources, and it keeps <see cref="SharedLevelLimits"/>. The first problem found is
/// the one message; nothing is written by the check.
/// </summary>
public static class SharedLevelCheck
{
    // Folders of the data folder whose files a level names by path.
    private static readonly string[] s_resourceFolders = ["Animators/", "Effects/", "Levels/", "Prefabs/", "Shaders/", "Sounds/", "Sprites/"];

    /// <param name="file">How the message names the file (its name as the player gave it).</param>
    /// <returns>Null when the level may be taken in; otherwise one line naming the file and the problem.</returns>
    public static string? Problem(ReadOnlyMemory<byte> utf8, string file, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (utf8.Length > SharedLevelLimits.MaxBytes)
        {
            return $"{file}: the file is {utf8.Length / 1024} KiB; a level may be at most {SharedLevelLimits.MaxBytes / 1024} KiB";
        }

        JsonObject root;
        try
        {
            root = LevelJson.Parse(Encoding.UTF8.GetString(utf8.Span));
        }
        catch (FormatException e)
        {
            return $"{file}: {e.Message}";
        }

        // Counted before the template reader runs, so a file of a million objects costs no build.
        int objects = 0;
        string? problem = Walk(root["objects"], 0, 0, "$.objects", ref objects, resources.Root);
        if (problem is not null)
        {
            return $"{file}: {problem}";
        }

        if (objects > SharedLevelLimits.MaxObjects)
        {
            return $"{file}: the level has {objects} objects; a level may have at most {SharedLevelLimits.MaxObjects}";
        }

        try
        {
            if (resources.ParseTemplate(utf8, file).RootCount != 1)
            {
                return $"{file}: $.objects: expected the level's one root object";
            }
        }
        catch (TemplateException e)
        {
            return e.Message;
        }

        return IsLevel(root) ? null : $"{file}: $.objects[0].components: expected a {nameof(LevelController)}, which says the level's name and rule set";
    }

    private static string? Walk(JsonNode? node, double x, double y, string path, ref int objects, string dataRoot)
    {
        if (node is not JsonArray list)
        {
            return node is null ? null : $"{path}: expected an array of objects";
        }

        for (int i = 0; i < list.Count; i++)
        {
            string at = $"{path}[{i}]";
            if (list[i] is not JsonObject obj)
            {
                return $"{at}: expected an object";
            }

            if (++objects > SharedLevelLimits.MaxObjects)
            {
                return null;
            }

            double ox = x, oy = y;
            if (obj["position"] is JsonArray { Count: 2 } p && LevelJson.TryNumber(p[0], out double px) && LevelJson.TryNumber(p[1], out double py))
            {
                ox += px;
                oy += py;
            }

            if (Math.Abs(ox) > SharedLevelLimits.ReachX || Math.Abs(oy) > SharedLevelLimits.ReachY)
            {
                return $"{at}.position: the object stands at ({ox:0.##}, {oy:0.##}); objects stay within {SharedLevelLimits.ReachX} m of the stage's centre across and {SharedLevelLimits.ReachY} m up or down";
            }

            string? problem = Resources(obj["components"], $"{at}.components", dataRoot)
                ?? Resource(obj["template"], $"{at}.template", dataRoot)
                ?? Walk(obj["children"], ox, oy, $"{at}.children", ref objects, dataRoot);
            if (problem is not null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? Resources(JsonNode? node, string path, string dataRoot)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (KeyValuePair<string, JsonNode?> entry in obj)
                {
                    if (Resources(entry.Value, $"{path}.{entry.Key}", dataRoot) is string problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    if (Resources(array[i], $"{path}[{i}]", dataRoot) is string problem)
                    {
                        return problem;
                    }
                }

                return null;
            default:
                return Resource(node, path, dataRoot);
        }
    }

    // A string that reads as a path names a packaged file or nothing: no file of the player's disk,
    // no file beside the game's, nothing up and out of the data folder.
    private static string? Resource(JsonNode? node, string path, string dataRoot)
    {
        if (node is not JsonValue value || !value.TryGetValue(out string? text))
        {
            return null;
        }

        string resource = text.Split('#')[0];
        bool looksLikePath = resource.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(resource) || resource.Contains('\\')
            || Array.Exists(s_resourceFolders, f => resource.StartsWith(f, StringComparison.Ordinal));
        if (!looksLikePath)
        {
            return null;
        }

        return ResourcePath.Problem(resource, dataRoot, "") is null && IsPackaged(dataRoot, resource)
            ? null
            : $"{path}: \"{text}\" is not one of the game's packaged resources; a level names only those (such as \"Sprites/pup\" or \"Prefabs/Bee\")";
    }

    private static bool IsPackaged(string dataRoot, string resource)
    {
        string full = Path.Combine(dataRoot, resource);
        string? folder = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return false;
        }

        // Compared by name, never handed to the file system as a pattern: "Sprites/*" names nothing.
        foreach (string packaged in Directory.EnumerateFiles(folder))
        {
            if (Path.GetFileNameWithoutExtension(packaged) == name)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLevel(JsonObject file) =>
        file["objects"] is JsonArray { Count: 1 } objects && objects[0] is JsonObject root && root["components"] is JsonArray components
        && components.Any(c => c is JsonObject o && o["type"] is JsonValue t && t.TryGetValue(out string? type) && type == nameof(LevelController));
}
