using System.Diagnostics;

namespace Inkshield.Bench;

/// <summary>
/// Runs every measured path on fresh scenes until the warm-up time is spent, so that the tiered JIT
/// has promoted the hot methods to optimised code before anything is timed or counted.
/// </summary>
internal static class Warmup
{
    // Long enough to take a scene through the drop, the pile-up and the first bodies falling asleep,
    // so that every path the measured runs take has been compiled.
    private const int FramesPerPass = 600;

    // The JIT compiles the optimised code on a background thread; give it a moment to finish.
    internal const int SettleMilliseconds = 300;

    public static void Run(SceneLayout layout, double seconds)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            using (var scene = new BenchScene(layout))
            {
                for (int i = 0; i < FramesPerPass; i++)
                {
                    scene.Frame();
                }
            }

            var bare = new BareWorld(layout);
            for (int i = 0; i < FramesPerPass; i++)
            {
                bare.Frame(BenchScene.FrameSeconds);
            }

            PhaseProbe.Run(layout, skipFrames: 0, sampledFrames: FramesPerPass);
        }
        while (clock.Elapsed.TotalSeconds < seconds);

        Thread.Sleep(SettleMilliseconds);
    }
}
