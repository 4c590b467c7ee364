using Inkshield.Engine;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Platform;

namespace Inkshield;

/// <summary>How every host starts the game: the window, the screenshot command and headless runs.</summary>
public static class GameLaunch
{
    public const string FirstScene = "Loading";

    /// <summary>The game's log in the player data folder.</summary>
    public const string LogFileName = "inkshield.log";

    /// <summary>The window's X11 class, the StartupWMClass of the game's desktop entry.</summary>
    public const string WindowClass = "Inkshield";

    /// <summary>The sprite the window's icon is drawn from.</summary>
    public const string IconSprite = "Sprites/pup";

    /// <summary>
    /// The scene files a launch reads first, for a window host to read while its window opens: the
    /// launch scene, then the two it may choose.
    /// </summary>
    public static IReadOnlyList<string> ScenesToPreload { get; } =
    [
        $"{TemplateSceneLoader.Folder}/{FirstScene}",
        $"{TemplateSceneLoader.Folder}/{GameController.GameScene}",
        $"{TemplateSceneLoader.Folder}/{GameController.MenuScene}",
    ];

    /// <summary>
    /// What a window host starts on a worker while its window opens: the device id, which the
    /// first frames' analytics would otherwise read from disk.
    /// </summary>
    public static void WorkAhead() => _ = DeviceIdentity.GetUniqueId(AppIdentity.ApplicationId);

    /// <summary>
    /// Opens the launch scene, whose services start in the first frame and choose the first scene
    /// themselves. <paramref name="level"/> (1-based) plays the launch as if that level were the saved
    /// one, for this run only: the player's saved progress on disk is left as it was.
    /// </summary>
    public static void Begin(Runtime runtime, int? level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (level is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(level), "Levels are numbered from 1.");
        }

        if (level is int n)
        {
            runtime.Store.HoldForRun(Config.SaveLevelKey, n - 1);
        }

        runtime.LoadSceneNow(FirstScene);
    }

    /// <summary>
    /// Plays 1-based <paramref name="level"/> once the launch has opened its first scene, whichever it
    /// chose: headless runs and screenshots play the level they were asked for.
    /// </summary>
    /// <remarks>
    /// A "Game" scene the launch has just opened has not run a frame yet and builds its level in its
    /// first one, so it only needs the index; any other scene is replaced by "Game" at the end of the
    /// next frame.
    /// </remarks>
    public static void OpenLevel(Runtime runtime, int level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        Config.levelIndex = level - 1;
        if (runtime.Scene.Name != GameController.GameScene)
        {
            runtime.LoadScene(GameController.GameScene);
        }
    }
}
