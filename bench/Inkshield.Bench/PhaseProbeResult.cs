namespace Inkshield.Bench;

/// <summary>Bytes and time per phase of the frame, summed over the sampled frames of the phase probe.</summary>
internal sealed record PhaseProbeResult(
    int Frames,
    long Steps,
    long[] PhaseBytes,
    long[] PhaseTicks,
    int[] FramesWithPhaseBytes,
    long FrameBytes,
    ulong PoseFingerprint)
{
    public double BytesPerFrame(FramePhase phase) => PhaseBytes[(int)phase] / (double)Frames;

    public double MicrosecondsPerFrame(FramePhase phase) => PhaseTicks[(int)phase] * 1e6 / System.Diagnostics.Stopwatch.Frequency / Frames;

    /// <summary>In how many frames the phase allocated at all: every frame, or now and then as a buffer grows.</summary>
    public int FramesWithBytes(FramePhase phase) => FramesWithPhaseBytes[(int)phase];

    public double TotalBytesPerFrame => FrameBytes / (double)Frames;
}
