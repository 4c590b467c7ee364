using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// The editor's state for one runtime, which outlives the "Editor" scene: the level file given on
/// the command line, the level being edited with its selection and undo history, and a test-play
/// under way. A test-play is a <see cref="LevelTrial"/>: nothing of it (progress, stars, counts)
/// reaches the player's file, and the editor's return puts everything back as it was.
/// </summary>
public sealed class EditorSession
{
    public const string EditorScene = "Editor";

    private LevelTrial? _playing;
    private Stroke? _solution;
    private Stroke? _miss;
    private int _provenRevision = -1;
    private int _missRevision = -1;

    public EditorSession(string? levelFile)
    {
        LevelFile = levelFile;
    }

    /// <summary>The level file to open and to save back to, as a full path; null for a fresh level.</summary>
    public string? LevelFile { get; set; }

    /// <summary>Where leaving the editor goes: the Menu, or "My levels" for a level opened from there.</summary>
    public string LeaveScene { get; init; } = GameController.MenuScene;

    /// <summary>The level being edited, once the editor has opened it; kept through test-plays.</summary>
    public LevelDocument? Document { get; set; }

    /// <summary>The stroke that last won the level in a test-play, while the level is as it was then; else null.</summary>
    public Stroke? Solution => Document is { } d && d.Revision == _provenRevision ? _solution : null;

    /// <summary>The stroke that last lost the level in a test-play, while the level is as it was then; else null.</summary>
    public Stroke? Miss => Document is { } d && d.Revision == _missRevision ? _miss : null;

    /// <summary>Starts an editing session on <paramref name="levelFile"/> (null: a fresh level) that leaves for <paramref name="leaveScene"/>.</summary>
    public static void Open(Runtime runtime, string? levelFile, string leaveScene = GameController.MenuScene) =>
        runtime.Services.Set(new EditorSession(levelFile is null ? null : Path.GetFullPath(levelFile)) { LeaveScene = leaveScene });

    public static EditorSession Of(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new EditorSession(null));

    /// <summary>Plays <paramref name="level"/> as a player plays it: the "Game" scene opens at the end of this frame.</summary>
    public void BeginTestPlay(Runtime runtime, Template level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // A try another scene began in between has ended this one.
        if (_playing is null || LevelTrial.Current(runtime) != _playing)
        {
            _playing = LevelTrial.Begin(runtime, level, EditorScene, attempted: RecordAttempt);
        }
    }

    /// <summary>Takes down how a test-play's attempt ended, for the level as it stands in the editor.</summary>
    public void RecordAttempt(Stroke stroke, bool won)
    {
        ArgumentNullException.ThrowIfNull(stroke);
        int revision = Document?.Revision ?? -1;
        if (won)
        {
            (_solution, _provenRevision) = (stroke, revision);
        }
        else
        {
            (_miss, _missRevision) = (stroke, revision);
        }
    }

    /// <summary>Puts back what the test-play changed: the saved values, the level list's own level 1, the level index.</summary>
    public void EndTestPlay()
    {
        _playing?.End();
        _playing = null;
    }
}
