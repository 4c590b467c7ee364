using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// A level played outside the campaign, in the real "Game" flow in level 1's place: a test-play
/// from the editor, a player's level from "My levels". While it lasts every saved value is held in
/// memory, and level 1's own record (stars, skip mark, hint, losses in a row) reads as a level
/// never played, so the try neither shows nor changes anything of the campaign. Leaving the try for
/// any scene but its own replay comes back to <see cref="ReturnScene"/>, and <see cref="End"/>
/// puts every value back as it was.
/// </summary>
public sealed class LevelTrial
{
    /// <summary>The level index a try runs in.</summary>
    public const int LevelIndex = 0;

    private readonly Runtime _runtime;
    private readonly PersistentStore.Snapshot _saved;
    private readonly bool _releaseStore;
    private readonly int _levelIndex;
    private readonly Action<Stroke, bool>? _attempted;
    private int _bestStars;

    private LevelTrial(Runtime runtime, string returnScene, Action<Stroke, bool>? attempted)
    {
        _runtime = runtime;
        ReturnScene = returnScene;
        _attempted = attempted;
        PersistentStore store = runtime.Store;
        _releaseStore = !store.AllHeld;
        _saved = store.TakeSnapshot();
        _levelIndex = Config.levelIndex;
    }

    /// <summary>The scene the try comes back to.</summary>
    public string ReturnScene { get; }

    /// <summary>The try under way in <paramref name="runtime"/>, or null.</summary>
    public static LevelTrial? Current(Runtime runtime) => runtime.Services.Find<LevelTrial>();

    /// <summary>
    /// Plays <paramref name="level"/>: the "Game" scene opens at the end of this frame. A known
    /// <paramref name="solution"/> rates the try's wins in stars, as a campaign level's does. Each
    /// attempt's stroke and whether it won go to <paramref name="attempted"/>.
    /// </summary>
    public static LevelTrial Begin(Runtime runtime, Template level, string returnScene, Stroke? solution = null, Action<Stroke, bool>? attempted = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(level);
        Current(runtime)?.End();
        var trial = new LevelTrial(runtime, returnScene, attempted);
        PersistentStore store = runtime.Store;
        store.HoldAllForRun();
        foreach (string prefix in (string[])[LevelRecord.StarsKeyPrefix, LevelRecord.SkippedKeyPrefix, LevelRecord.HintKeyPrefix, LevelRecord.LossesKeyPrefix])
        {
            store.DeleteKey(prefix + (LevelIndex + 1));
        }

        runtime.Services.Set(trial);
        runtime.SceneLoaded += trial.OnSceneLoaded;
        LevelTemplates.Replace(runtime, LevelIndex, level, solution);
        Config.levelIndex = LevelIndex;
        runtime.LoadScene(GameController.GameScene);
        return trial;
    }

    /// <summary>Takes down how an attempt of the try ended.</summary>
    public void RecordAttempt(Stroke stroke, bool won)
    {
        ArgumentNullException.ThrowIfNull(stroke);
        _attempted?.Invoke(stroke, won);
    }

    /// <summary>Puts back what the try changed: the saved values, the level list's own level 1, the level index.</summary>
    /// <returns>The best stars the try's wins earned (level 1's record, cleared for the try), 0 when none won.</returns>
    public int End()
    {
        if (Current(_runtime) != this)
        {
            return _bestStars;
        }

        _bestStars = Math.Clamp(_runtime.Store.GetInt(LevelRecord.StarsKeyPrefix + (LevelIndex + 1)), 0, StarRating.MaxStars);
        _runtime.Services.Set<LevelTrial>(null);
        _runtime.SceneLoaded -= OnSceneLoaded;
        _runtime.Store.Restore(_saved);
        if (_releaseStore)
        {
            _runtime.Store.ReleaseAllHeld();
        }

        LevelTemplates.Clear(_runtime);
        Config.levelIndex = _levelIndex;
        return _bestStars;
    }

    // A try is replayed in its own "Game" scene; any other scene the flow goes on to (the next
    // level, the Menu) ends the try, and the scene it came from comes back in its place.
    private void OnSceneLoaded(string name)
    {
        if (name == GameController.GameScene && Config.levelIndex == LevelIndex)
        {
            _runtime.Scene.CreateObject(nameof(EditorReturn)).AddComponent<EditorReturn>();
        }
        else if (name != ReturnScene)
        {
            _runtime.LoadScene(ReturnScene);
        }
    }
}
