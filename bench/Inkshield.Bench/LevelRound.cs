namespace Inkshield.Bench;

/// <summary>
/// One measured attempt: every frame's milliseconds; the bytes of the steady frames before the
/// verdict, and of the verdict's frame and those after it; collections over all the frames after the stroke.
/// </summary>
internal sealed record LevelRound(
    List<double> FrameMs,
    long WallTicks,
    long SteadyBytes,
    int SteadyFrames,
    int SteadyFramesWithBytes,
    int Gen0AfterStroke,
    long VerdictBytes,
    int VerdictFrames,
    int Gen2);
