using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// The editor's state for one runtime, which outlives the "Editor" scene: the level file given on
/// the command line, the level being edited with its selection and undo history, and a test-play
/// under way. A test-play runs the level in the real "Game" flow in level 1's place, with every
/// saved value held in memory, so that nothing of it (progress, stars, counts) reaches the
/// player's file; the editor's return puts everything back as it was.
/// </summary>
public sealed class EditorSession
{
    public const string EditorScene = "Editor";

    /// <summary>The level index a test-play runs in.</summary>
    public const int TestPlayIndex = 0;

    private TestPlay? _playing;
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

    /// <summary>The level being edited, once the editor has opened it; kept through test-plays.</summary>
    public LevelDocument? Document { get; set; }

    public bool IsTestPlaying => _playing is not null;

    /// <summary>The stroke that last won the level in a test-play, while the level is as it was then; else null.</summary>
    public Stroke? Solution => Document is { } d && d.Revision == _provenRevision ? _solution : null;

    /// <summary>The stroke that last lost the level in a test-play, while the level is as it was then; else null.</summary>
    public Stroke? Miss => Document is { } d && d.Revision == _missRevision ? _miss : null;

    public static void Open(Runtime runtime, string? levelFile) =>
        runtime.Services.Set(new EditorSession(levelFile is null ? null : Path.GetFullPath(levelFile)));

    public static EditorSession Of(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new EditorSession(null));

    /// <summary>Plays <paramref name="level"/> as a player plays it: the "Game" scene opens at the end of this frame.</summary>
    public void BeginTestPlay(Runtime runtime, Template level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (_playing is not null)
        {
            return;
        }

        PersistentStore store = runtime.Store;
        bool alreadyHeld = store.AllHeld;
        PersistentStore.Snapshot saved = store.TakeSnapshot();
        if (!alreadyHeld)
        {
            store.HoldAllForRun();
        }

        _playing = new TestPlay(runtime, saved, !alreadyHeld, Config.levelIndex);
        runtime.SceneLoaded += _playing.OnSceneLoaded;
        LevelTemplates.Replace(runtime, TestPlayIndex, level);
        Config.levelIndex = TestPlayIndex;
        runtime.LoadScene(GameController.GameScene);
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
    public void EndTestPlay(Runtime runtime)
    {
        if (_playing is not { } playing)
        {
            return;
        }

        _playing = null;
        runtime.SceneLoaded -= playing.OnSceneLoaded;
        runtime.Store.Restore(playing.Saved);
        if (playing.ReleaseStore)
        {
            runtime.Store.ReleaseAllHeld();
        }

        LevelTemplates.Clear(runtime);
        Config.levelIndex = playing.LevelIndex;
    }

    private sealed record TestPlay(Runtime Runtime, PersistentStore.Snapshot Saved, bool ReleaseStore, int LevelIndex)
    {
        // A try is replayed in its own "Game" scene; any other scene the flow goes on to (the next
        // level, the Menu) ends the try, and the editor comes back in its place.
        public void OnSceneLoaded(string name)
        {
            if (name == GameController.GameScene && Config.levelIndex == TestPlayIndex)
            {
                Runtime.Scene.CreateObject(nameof(EditorReturn)).AddComponent<EditorReturn>();
            }
            else if (name != EditorScene)
            {
                Runtime.LoadScene(EditorScene);
            }
        }
    }
}
