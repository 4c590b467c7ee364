using Inkshield.Engine;

namespace Inkshield.Game.Editor;

/// <summary>
/// What the "Editor" scene opens, for one runtime: the level file given on the command line, or
/// none for a fresh level. A runtime without one opens a fresh level.
/// </summary>
public sealed class EditorSession
{
    public const string EditorScene = "Editor";

    public EditorSession(string? levelFile)
    {
        LevelFile = levelFile;
    }

    /// <summary>The level file to open and to save back to, as a full path; null for a fresh level.</summary>
    public string? LevelFile { get; }

    public static void Open(Runtime runtime, string? levelFile) =>
        runtime.Services.Set(new EditorSession(levelFile is null ? null : Path.GetFullPath(levelFile)));

    public static EditorSession Of(Runtime runtime) => runtime.Services.Find<EditorSession>() ?? new EditorSession(null);
}
