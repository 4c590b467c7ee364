using System.Text.Json.Nodes;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// The root objects of the data folder's prefabs as JSON, each file read once: what the editor's
/// views of pieces draw a prefab instance from. A prefab that cannot be read is reported once and
/// then reads as null, so its pieces show empty.
/// </summary>
public sealed class PrefabRoots
{
    private readonly string? _dataRoot;
    private readonly Logger _log;
    private readonly Dictionary<string, JsonObject?> _roots = new(StringComparer.Ordinal);

    public PrefabRoots(string? dataRoot, Logger log)
    {
        _dataRoot = dataRoot;
        _log = log;
    }

    /// <summary>The root object of the prefab at <paramref name="path"/> ("Prefabs/Pup"), or null.</summary>
    public JsonObject? Find(string path)
    {
        if (_roots.TryGetValue(path, out JsonObject? known))
        {
            return known;
        }

        JsonObject? root = null;
        if (_dataRoot is not null && ResourcePath.FileOf(_dataRoot, path, ResourcePath.Extension) is string file && File.Exists(file))
        {
            try
            {
                root = LevelJson.Parse(BoundedFile.ReadAllText(file))["objects"] is JsonArray { Count: > 0 } objects ? objects[0] as JsonObject : null;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                _log.Error($"The editor cannot read {path}{ResourcePath.Extension}: {e.Message}; its pieces show as empty.");
            }
        }

        _roots[path] = root;
        return root;
    }
}
