namespace Inkshield.Bench;

/// <summary>What one window of frames measured: the allocations of the real frame and the phase breakdown.</summary>
internal sealed record WindowResult(FrameWindow Window, AllocationResult Allocation, PhaseProbeResult Phases)
{
    /// <summary>The bytes outside the physics library's step, or null when the two worlds' steps differ.</summary>
    public double? EngineBytesPerFrame => Allocation.StepsAgree ? Allocation.EnginePerFrame : null;

    /// <summary>The phase breakdown ran exactly the frames the real frame ran (same steps, same final poses).</summary>
    public bool PhasesMatchFrame =>
        Phases.Frames == Allocation.Frames && Phases.Steps == Allocation.EngineSteps && Phases.PoseFingerprint == Allocation.EngineFingerprint;

    /// <summary>
    /// Bytes a real frame allocates beyond the phases the probe counts: the frame method's own body,
    /// and any phase added to the frame since the probe was written.
    /// </summary>
    public double? RestOfFrameBytesPerFrame => PhasesMatchFrame ? Allocation.TotalPerFrame - Phases.TotalBytesPerFrame : null;
}
