namespace Inkshield.Bench;

/// <summary>
/// The "Editor" scene with <see cref="Pieces"/> pieces on its stage: milliseconds of a frame with
/// nothing happening and of the frame after an edit (a nudge of one piece), the bytes an idle frame
/// allocates, and milliseconds from a save to the analysis's last answer, for a small level (a copy
/// of Drop) and for the full stage, once with the shipped levels' winners still to measure (cold)
/// and then with them kept (warm), with the collector's pauses in them (they stop every thread,
/// the frame's too); the longest a save after the first held the main thread
/// (writing and checking the files) and the longest frame while an analysis ran, against the
/// longest of a second of still frames paced alike; and the cores a window standing at the full
/// stage keeps busy, every thread counted (null without a display).
/// </summary>
internal sealed record EditorResult(
    int Pieces,
    double IdleFrameMsP50,
    double IdleFrameMsP99,
    double EditFrameMsP50,
    double EditFrameMsP99,
    double IdleAllocBytesPerFrame,
    double StillFrameMsMax,
    int StillFramesOverBudget,
    int StillFrames,
    double SaveColdMs,
    double SaveMs,
    double SaveFullStageMs,
    double SaveGcPauseShare,
    double SaveFullStageGcPauseMs,
    double SaveMainThreadMsMax,
    double FrameMsMaxWhileAnalysing,
    int FramesOverBudgetWhileAnalysing,
    int FramesWhileAnalysing,
    double? WindowCores)
{
    /// <summary>The window's CPU per frame at the 60 frames a second it is paced to, every thread counted.</summary>
    public double? WindowCpuMsPerFrame => WindowCores * 1000 / 60;
}
