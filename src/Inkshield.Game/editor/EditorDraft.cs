using System.Text.Json.Nodes;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// The level being edited as last autosaved, in <c>&lt;data dir&gt;/editor-draft.json</c>:
/// <c>{"levelFile": path or null, "level": the level}</c>, written atomically, so that a killed
/// editor loses only the edits since the last autosave. The next editor start offers it back.
/// </summary>
public sealed class EditorDraft
{
    public const string FileName = "editor-draft.json";

    private readonly string _path;

    public EditorDraft(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        _path = Path.Combine(dataDir, FileName);
    }

    public bool Exists => File.Exists(_path);

    /// <exception cref="IOException">The draft could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder is not writable.</exception>
    public void Write(string? levelFile, string levelText)
    {
        var draft = new JsonObject
        {
            ["levelFile"] = levelFile,
            ["level"] = LevelJson.Parse(levelText),
        };
        AtomicFile.WriteAllText(_path, LevelJson.Write(draft));
    }

    /// <summary>The draft's level and the file it was opened from, or null when there is none or it cannot be read.</summary>
    public (string? LevelFile, LevelDocument Document)? Read()
    {
        try
        {
            JsonObject draft = LevelJson.Parse(BoundedFile.ReadAllText(_path));
            string? levelFile = draft["levelFile"] is JsonValue v && v.TryGetValue(out string? f) ? f : null;
            if (draft["level"] is not JsonObject level)
            {
                return null;
            }

            return (levelFile, LevelDocument.Parse(LevelJson.Write(level)));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Delete()
    {
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A draft left behind is offered again; nothing is lost by it.
        }
    }
}
