namespace Inkshield.Bench;

/// <summary>
/// The analysis of the shipped levels in-process (<see cref="StrokesPerSecond"/> over
/// <see cref="Attempts"/> attempts on <see cref="Jobs"/> runtimes), one level's analysis alone, and
/// the same strokes played one process each through <c>simulate</c> with as many processes at once.
/// </summary>
internal sealed record AnalyzeResult(
    double StrokesPerSecond,
    int Attempts,
    int Levels,
    double Seconds,
    int Jobs,
    double OneLevelSeconds,
    double ProcessStrokesPerSecond,
    int ProcessStrokes)
{
    /// <summary>How many times faster the in-process analysis plays a stroke than a process per stroke.</summary>
    public double Ratio => StrokesPerSecond / ProcessStrokesPerSecond;
}
