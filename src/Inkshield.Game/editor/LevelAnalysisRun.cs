namespace Inkshield.Game.Editor;

/// <summary>
/// One analysis under way: the level's own figures, and then how like a shipped level it plays,
/// which can take longer the first time (the shipped levels are measured once and kept).
/// </summary>
public sealed class LevelAnalysisRun
{
    public LevelAnalysisRun(Task<LevelFigures> figures, Task<ShippedLikeness?> likeness)
    {
        Figures = figures;
        Likeness = likeness;
    }

    public Task<LevelFigures> Figures { get; }

    /// <summary>The shipped level most alike, when one is near-identical; null when none is.</summary>
    public Task<ShippedLikeness?> Likeness { get; }
}
