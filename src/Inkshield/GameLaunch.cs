using Inkshield.Engine;
using Inkshield.Game;

namespace Inkshield;

/// <summary>How every host starts the game: the window, the screenshot command and headless runs.</summary>
public static class GameLaunch
{
    public const string FirstScene = "Loading";

    /// <summary>
    /// Opens the launch scene, whose services start in the first frame; <paramref name="level"/>
    /// (1-based) asks to start at that level, else the game resumes at the saved level.
    /// </summary>
    public static void Begin(Runtime runtime, int? level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (level is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(level), "Levels are numbered from 1.");
        }

        runtime.LoadSceneNow(FirstScene);

        // The launch routine that reads the remote ad interval will choose the first scene; until it
        // exists the game opens at once, in the frame the services start.
        Config.levelIndex = level is int n ? n - 1 : Config.saveLevel;
        runtime.LoadScene(GameController.GameScene);
        AdsController? ads = AdsController.instances;
        if (ads != null && ReferenceEquals(ads.Runtime, runtime))
        {
            ads.RequestAds();
        }
    }
}
