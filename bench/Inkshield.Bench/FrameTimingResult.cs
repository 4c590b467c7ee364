/*
 * Holds the pooled figures of all rounds and works out totals and means from the frame arrays each
 * time they are read.
 */
namespace Inkshield.Bench;

/// <summary>What the timed runs measured: every frame's time on both sides, and the run totals.</summary>
internal sealed record FrameTimingResult(
    int Rounds,
    int FramesPerRound,
    double[] EngineFrameMilliseconds,
    double[] BareFrameMilliseconds,
    double EngineWallSeconds,
    long EngineSteps,
    long BareSteps,
    int Gen0Collections,
    int Gen1Collections,
    int Gen2Collections,
    long EngineAllocatedBytes,
    bool WorldsIdentical)
{
    public long EngineFrames => EngineFrameMilliseconds.Length;

    /// <summary>
    /// Covers all rounds together: 3 rounds of 600 frames are 30 s of game time.
    /// </summary>
    public double GameSeconds => EngineFrames * (double)BenchScene.FrameSeconds;

    public double EngineMeanMilliseconds => Mean(EngineFrameMilliseconds);

    public double BareMeanMilliseconds => Mean(BareFrameMilliseconds);

    private static double Mean(double[] values)
    {
        double sum = 0;
        foreach (double v in values)
        {
            sum += v;
        }

        // With no frames there is no mean, so the result is NaN, not a misleading 0.
        return values.Length == 0 ? double.NaN : sum / values.Length;
    }
}
