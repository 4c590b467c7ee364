/*
 * Words a run's two tasks as they stand, without waiting on either. Nothing but a status or
 * failure shows until the figures succeed, even if the likeness is done first; the likeness only
 * changes the second line.
 */
using System.Globalization;

namespace Inkshield.Game.Editor;

/// <summary>How the editor words an analysis, as far as it has come: the figures on the first line, warnings on the second.</summary>
public static class SaveAnalysisText
{
    public static string Of(LevelAnalysisRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!run.Figures.IsCompleted)
        {
            return SaveAnalysis.Analysing;
        }

        if (!run.Figures.IsCompletedSuccessfully)
        {
            return "The analysis failed: " + Why(run.Figures);
        }

        // Result neither blocks nor throws here, since the checks above leave only a successfully
        // completed task.
        LevelFigures figures = run.Figures.Result;
        string likeness = !run.Likeness.IsCompleted ? "comparing with the shipped levels…"
            : !run.Likeness.IsCompletedSuccessfully ? "not compared with the shipped levels: " + Why(run.Likeness)
            : run.Likeness.Result is { } like ? string.Create(CultureInfo.InvariantCulture, $"Warning: nearly identical to level {like.Number} \"{like.Name}\" (Jaccard {like.Similarity:0.00})")
            : "";
        // The line break stays even with no warning, leaving the second line empty.
        return Figures(figures) + "\n" + Join(figures.Bypassed ? "Warning: a harmless line wins it" : "", likeness);
    }

    public static string Figures(LevelFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        // WinShare is a fraction: 0.125 prints as 12.5%, with a point in every culture.
        string difficulty = string.Create(CultureInfo.InvariantCulture, $"Difficulty: {figures.Wins} of {figures.Played} lines win ({100 * figures.WinShare:0.0}%)");
        string robustness = figures.Robustness is int r
            ? $"your line moved a little: {r} of {figures.Shifts} still win"
            : "no winning line of yours yet";
        return difficulty + " · " + robustness;
    }

    private static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + " · " + b;

    /// <summary>
    /// A cancelled task has a null Exception, hence the fallback; GetBaseException unwraps the
    /// task's AggregateException.
    /// </summary>
    private static string Why(Task task) => task.Exception?.GetBaseException().Message ?? "it was stopped";
}
