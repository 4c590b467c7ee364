/*
 * Runs the same layout through BenchScene and BareWorld for a number of rounds and gathers the
 * times into one FrameTimingResult. Each round builds both worlds anew, and each side writes its
 * frame ticks into its own slice of a shared array. Wall time, collections and allocations are
 * taken for the engine side only. The pose fingerprints of both sides are compared at the end of
 * every round, to show whether they simulated the same thing.
 */
using System.Diagnostics;

namespace Inkshield.Bench;

/// <summary>
/// Times the bench scene frame by frame in the engine, and the bare physics world over the same frames,
/// back to back in alternating order (engine first in even rounds, bare first in odd ones) so that a
/// drift of the machine's speed during the run weighs on both alike.
/// </summary>
internal static class FrameTimingMeasurement
{
    public static FrameTimingResult Run(SceneLayout layout, int rounds, int gameSeconds)
    {
        // Rounded, not truncated: 1f / 60f is slightly above 1/60, so 10 s gives a little under
        // 600 and a plain cast would yield 599.
        int framesPerRound = (int)Math.Round(gameSeconds / (double)BenchScene.FrameSeconds);
        long[] engineTicks = new long[rounds * framesPerRound];
        long[] bareTicks = new long[rounds * framesPerRound];
        long engineWallTicks = 0;
        long engineSteps = 0;
        long bareSteps = 0;
        int gen0 = 0;
        int gen1 = 0;
        int gen2 = 0;
        long allocated = 0;
        bool identical = true;

        for (int round = 0; round < rounds; round++)
        {
            EngineRun engine;
            BareRun bare;
            // Each round owns one stretch of the array: with 600 frames per round, round 2 fills
            // 1200 to 1799.
            Span<long> engineRound = engineTicks.AsSpan(round * framesPerRound, framesPerRound);
            Span<long> bareRound = bareTicks.AsSpan(round * framesPerRound, framesPerRound);
            if (round % 2 == 0)
            {
                engine = TimeEngine(layout, engineRound);
                bare = TimeBare(layout, bareRound);
            }
            else
            {
                bare = TimeBare(layout, bareRound);
                engine = TimeEngine(layout, engineRound);
            }

            engineWallTicks += engine.WallTicks;
            engineSteps += engine.Steps;
            bareSteps += bare.Steps;
            gen0 += engine.Gen0;
            gen1 += engine.Gen1;
            gen2 += engine.Gen2;
            allocated += engine.AllocatedBytes;
            // One differing round makes the whole result false, and later rounds cannot set it
            // back.
            identical &= engine.Fingerprint == bare.Fingerprint;
        }

        return new FrameTimingResult(
            rounds,
            framesPerRound,
            ToMilliseconds(engineTicks),
            ToMilliseconds(bareTicks),
            engineWallTicks / (double)Stopwatch.Frequency,
            engineSteps,
            bareSteps,
            gen0,
            gen1,
            gen2,
            allocated,
            identical);
    }

    private static EngineRun TimeEngine(SceneLayout layout, Span<long> frameTicks)
    {
        using var scene = new BenchScene(layout);
        CollectNow();
        // These counters are process-wide and only grow, so the run's share is a difference. A gen
        // 2 collection also counts in gen 0 and gen 1.
        int gen0 = GC.CollectionCount(0);
        int gen1 = GC.CollectionCount(1);
        int gen2 = GC.CollectionCount(2);
        // Counts this thread alone, so allocations on other threads do not show up.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frameTicks.Length; i++)
        {
            long before = Stopwatch.GetTimestamp();
            scene.Frame();
            frameTicks[i] = Stopwatch.GetTimestamp() - before;
        }

        long wall = Stopwatch.GetTimestamp() - start;
        // Read before the result is built, so that what Fingerprint allocates is not charged to
        // the frames.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new EngineRun(
            wall,
            scene.StepsTaken,
            GC.CollectionCount(0) - gen0,
            GC.CollectionCount(1) - gen1,
            GC.CollectionCount(2) - gen2,
            allocated,
            scene.Fingerprint());
    }

    private static BareRun TimeBare(SceneLayout layout, Span<long> frameTicks)
    {
        var bare = new BareWorld(layout);
        CollectNow();
        long steps = 0;
        for (int i = 0; i < frameTicks.Length; i++)
        {
            long before = Stopwatch.GetTimestamp();
            steps += bare.Frame(BenchScene.FrameSeconds);
            frameTicks[i] = Stopwatch.GetTimestamp() - before;
        }

        return new BareRun(steps, bare.Fingerprint());
    }

    // Garbage left by building the scene is collected before the clock starts, not during the run.
    private static void CollectNow()
    {
        // The first pass finds objects with finalizers, the wait lets those run, and the second
        // pass frees what they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Keeps the order of the frames, round after round; nothing is sorted here.
    /// </summary>
    private static double[] ToMilliseconds(long[] ticks)
    {
        double[] ms = new double[ticks.Length];
        for (int i = 0; i < ticks.Length; i++)
        {
            ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        }

        return ms;
    }

    private readonly record struct EngineRun(long WallTicks, long Steps, int Gen0, int Gen1, int Gen2, long AllocatedBytes, ulong Fingerprint);

    private readonly record struct BareRun(long Steps, ulong Fingerprint);
}
