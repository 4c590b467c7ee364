using Inkshield.Engine;

namespace Inkshield;

/// <summary>How every host starts the game: the window, the screenshot command and headless runs.</summary>
public static class GameLaunch
{
    public const string FirstScene = "Loading";

    /// <summary>Opens the launch scene; <paramref name="level"/> (1-based) asks to start at that level.</summary>
    public static void Begin(Runtime runtime, int? level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (level is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(level), "Levels are numbered from 1.");
        }

        runtime.LoadSceneNow(FirstScene);
    }
}
