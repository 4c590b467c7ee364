using System.Diagnostics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// What a retry costs: loading the "Game" scene again and running its first frame, in which the game
/// controller builds the starter level from its template, fills the labels and counts the start.
/// The services of the "Loading" scene are live, as in play.
/// </summary>
internal static class LevelLoadMeasurement
{
    public static readonly Goal Goal = new("<= 8", v => v <= 8);

    private const string GameScene = "Game";

    /// <summary>Milliseconds at the median over <paramref name="loads"/> loads after a warm-up, or null without the data folder.</summary>
    public static double? RunP50(int loads, out string? note)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null)
        {
            note = "level_load_ms_p50: no data folder with Scenes/Game.json found above the program";
            return null;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-load-").FullName;
        try
        {
            ComponentRegistry registry = ComponentRegistry.CreateDefault();
            GameComponents.RegisterInto(registry);
            using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = registry });
            Runtime runtime = host.Runtime;
            LaunchBoot.Run(host);
            Config.levelIndex = 0;

            var times = new double[loads];
            for (int i = -loads / 4; i < loads; i++)
            {
                long start = Stopwatch.GetTimestamp();
                runtime.LoadSceneNow(GameScene);
                host.RunFrames(1);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i >= 0)
                {
                    times[i] = ms;
                }
            }

            Array.Sort(times);
            note = null;
            return Percentile.OfSorted(times, 50);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }
}
