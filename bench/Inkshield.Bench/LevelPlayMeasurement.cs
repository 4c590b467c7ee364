using System.Diagnostics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Game;

namespace Inkshield.Bench;

/// <summary>
/// Every shipped level played headless with its solution, in one process as a player would play
/// them: the "Loading" scene's services live, then "Game" loaded afresh for each level. Each frame
/// is timed and its allocations counted on this thread, less the bytes the physics library
/// allocated inside its own step. Of the <see cref="SteadyFrames"/> frames after the stroke's
/// release (the frame of the release itself still belongs to the stroke), steady play is those before the verdict (the line falls, the hazards act, the countdown
/// runs); the frame of the verdict and those after it (its effects, the win pose, the camera's zoom)
/// are counted apart. Collections are counted over all of them.
/// </summary>
/// <remarks>
/// The first frame of each attempt builds the level from its template; that cost is the level
/// load's and is measured there, not here. Each level is played once to warm up, then
/// <c>rounds</c> times measured.
/// </remarks>
internal static class LevelPlayMeasurement
{
    public const int SteadyFrames = 600;

    public static LevelPlayResult? Run(int rounds, out string? note)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null)
        {
            note = "shipped levels: no data folder with Scenes/Game.json found above the program";
            return null;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-levels-").FullName;
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = GameRegistry.Create() });
            IReadOnlyList<ShippedLevel>? levels = ShippedLevels.Boot(host.Runtime, dataRoot, out note);
            if (levels is null)
            {
                return null;
            }

            var figures = new List<LevelFigures>(levels.Count);
            foreach (ShippedLevel level in levels)
            {
                Play(host, level);
                var recorder = new LevelRecorder(level.Name);
                for (int r = 0; r < rounds; r++)
                {
                    recorder.Add(Play(host, level));
                }

                figures.Add(recorder.Figures());
            }

            return new LevelPlayResult(figures, rounds);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    private static LevelRound Play(HeadlessHost host, ShippedLevel level)
    {
        Runtime runtime = host.Runtime;
        int gen2 = GC.CollectionCount(2);
        LevelPlay play = LevelPlay.Open(runtime, host.Pointer, level);
        play.BeforeFrame();
        runtime.Frame(HeadlessHost.FrameTime);

        var frameMs = new List<double>(1200);
        long steadyBytes = 0;
        int steadyFramesCounted = 0;
        int steadyFramesWithBytes = 0;
        int steadyGen0 = 0;
        long verdictBytes = 0;
        long wallTicks = 0;
        while (play.FramesAfterStroke <= SteadyFrames)
        {
            play.BeforeFrame();
            // The frame of the release ends the stroke: the line becomes a body and the level's check starts.
            bool steady = play.FramesAfterStroke > 1;
            int gen0 = GC.CollectionCount(0);
            long library = runtime.Scene.Physics.LibraryStepAllocatedBytes;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessHost.FrameTime);
            long ticks = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated - (runtime.Scene.Physics.LibraryStepAllocatedBytes - library);
            wallTicks += ticks;
            frameMs.Add(ticks * 1000.0 / Stopwatch.Frequency);
            if (!steady)
            {
                continue;
            }

            steadyGen0 += GC.CollectionCount(0) - gen0;
            if (GameController.instances is { isGameOver: true })
            {
                verdictBytes += bytes;
                continue;
            }

            steadyBytes += bytes;
            steadyFramesCounted++;
            steadyFramesWithBytes += bytes > 0 ? 1 : 0;
        }

        return new LevelRound(frameMs, wallTicks, steadyBytes, steadyFramesCounted, steadyFramesWithBytes, steadyGen0, verdictBytes, SteadyFrames - steadyFramesCounted, GC.CollectionCount(2) - gen2);
    }
}
