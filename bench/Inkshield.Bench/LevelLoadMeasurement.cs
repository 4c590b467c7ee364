using System.Diagnostics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// What a retry costs: loading the "Game" scene again and running its first frame, in which the game
/// controller builds the level from its template, fills the labels and counts the start. The
/// services of the "Loading" scene are live, as in play. Every shipped level is loaded the same
/// number of times, in turns, after a warm-up.
/// </summary>
internal static class LevelLoadMeasurement
{
    public static readonly Goal Goal = new("<= 8", v => v <= 8);

    /// <summary>
    /// The median of the levels' median milliseconds over <paramref name="loadsPerLevel"/> loads
    /// each, and the slowest level's median; null without the data folder.
    /// </summary>
    public static LevelLoadResult? Run(int loadsPerLevel, out string? note)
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
            using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = GameRegistry.Create() });
            Runtime runtime = host.Runtime;
            IReadOnlyList<ShippedLevel>? levels = ShippedLevels.Boot(runtime, dataRoot, out note);
            if (levels is null)
            {
                return null;
            }

            var times = new double[levels.Count][];
            for (int l = 0; l < levels.Count; l++)
            {
                times[l] = new double[loadsPerLevel];
            }

            for (int i = -1; i < loadsPerLevel; i++)
            {
                for (int l = 0; l < levels.Count; l++)
                {
                    Config.levelIndex = levels[l].Index;
                    long start = Stopwatch.GetTimestamp();
                    runtime.LoadSceneNow(GameController.GameScene);
                    host.RunFrames(1);
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (i >= 0)
                    {
                        times[l][i] = ms;
                    }
                }
            }

            var medians = new double[levels.Count];
            int slowest = 0;
            for (int l = 0; l < levels.Count; l++)
            {
                Array.Sort(times[l]);
                medians[l] = Percentile.OfSorted(times[l], 50);
                slowest = medians[l] > medians[slowest] ? l : slowest;
            }

            double slowestMs = medians[slowest];
            Array.Sort(medians);
            return new LevelLoadResult(Percentile.OfSorted(medians, 50), levels[slowest].Name, slowestMs, levels.Count);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }
}
