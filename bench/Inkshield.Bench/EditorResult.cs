namespace Inkshield.Bench;

/// <summary>
/// The "Editor" scene with <see cref="Pieces"/> pieces on its stage: milliseconds of a frame with
/// nothing happening and of the frame after an edit (a nudge of one piece), the bytes an idle frame
/// allocates, and milliseconds from a save to the analysis's answers, for a small level (a copy of
/// Drop) and for the full stage: first after the editor stood open for
/// <see cref="EditorMeasurement.OpenSeconds"/> s, the shipped levels' winners measured from its
/// opening (cold: to the save's own figures, and to its last answer), then with them kept (warm),
/// with the collector's pauses of the editor's own process in them (they stop every thread, the
/// frame's too); the longest a save after the first held the main thread (writing and checking the
/// files); the frames paced at 60 a second from the editor's opening to the last answer, each from
/// when it was due to when it was done: the longest, and how many of how many ran past a 60th of a
/// second, against the same of still frames paced alike; and the cores a window standing at the
/// full stage keeps busy, every thread counted (null without a display).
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
    double SaveColdFiguresMs,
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
