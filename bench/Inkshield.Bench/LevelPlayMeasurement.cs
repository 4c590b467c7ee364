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
/// load's and is measured there, not here. Every level is played <see cref="WarmupPasses"/> times
/// before any is measured, then each <c>rounds</c> times measured. A measured round counts only if it held the play it stands for
/// (see <see cref="LevelPlay.HeldPlay"/>); one that did not is reported and left out.
/// </remarks>
internal static class LevelPlayMeasurement
{
    public const int SteadyFrames = 600;

    // The tiered JIT optimises a method only once it has been called a while and no new code has
    // been compiled for a moment. A level played once just before its rounds was measured partly in
    // unoptimised code, the first levels of the list most (Water, second, ran at a fifth of its
    // speed): the first pass compiles every level's code, the second gets it promoted.
    private const int WarmupPasses = 2;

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

            for (int pass = 0; pass < WarmupPasses; pass++)
            {
                foreach (ShippedLevel level in levels)
                {
                    Play(host, level, out _);
                }
            }

            Thread.Sleep(Warmup.SettleMilliseconds);

            var figures = new List<LevelFigures>(levels.Count);
            var refused = new List<string>();
            foreach (ShippedLevel level in levels)
            {
                var recorder = new LevelRecorder(level.Name);
                for (int r = 0; r < rounds; r++)
                {
                    LevelRound round = Play(host, level, out string? why);
                    if (why is null)
                    {
                        recorder.Add(round);
                    }
                    else
                    {
                        recorder.Refuse();
                        refused.Add($"{level.Name} round {r + 1}: {why}");
                        Console.Error.WriteLine($"bench: {level.Name} round {r + 1} not counted: {why}");
                    }
                }

                if (recorder.Rounds == 0)
                {
                    continue;
                }

                LevelFigures f = recorder.Figures();
                Console.Error.WriteLine(FormattableString.Invariant(
                    $"bench: {f.Name,-12} {f.SimSpeedXRealtime,8:0} x realtime  frame mean {f.FrameMsMean * 1000,7:0.0} us  p99 {f.FrameMsP99 * 1000,7:0.0} us  ({f.Rounds} rounds{(f.RoundsWithoutPlay > 0 ? $", {f.RoundsWithoutPlay} without play not counted" : "")})"));
                figures.Add(f);
            }

            note = refused.Count == 0 ? null : $"shipped levels: {refused.Count} rounds held no play and were not counted ({string.Join("; ", refused)})";
            return figures.Count == 0 ? null : new LevelPlayResult(figures, rounds, refused.Count);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    /// <summary>Plays one attempt; <paramref name="withoutPlay"/> says why it is no measure of play, or is null.</summary>
    private static LevelRound Play(HeadlessHost host, ShippedLevel level, out string? withoutPlay)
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
            long library = runtime.Scene.Physics.LibraryAllocations.StepBytes;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessHost.FrameTime);
            long ticks = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated - (runtime.Scene.Physics.LibraryAllocations.StepBytes - library);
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

        withoutPlay = play.HeldPlay(out string why) ? null : why;
        return new LevelRound(frameMs, wallTicks, steadyBytes, steadyFramesCounted, steadyFramesWithBytes, steadyGen0, verdictBytes, SteadyFrames - steadyFramesCounted, GC.CollectionCount(2) - gen2);
    }
}
