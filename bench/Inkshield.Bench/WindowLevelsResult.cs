namespace Inkshield.Bench;

/// <summary>
/// What the window run reports: the drawing of the measured level, and the resident memory (and the
/// managed heap's share of it) after all <see cref="LevelsPlayed"/> levels had been played once.
/// </summary>
internal sealed record WindowLevelsResult(WindowLevelFigures Drawn, int LevelsPlayed, double RssMb, double ManagedHeapMb);
