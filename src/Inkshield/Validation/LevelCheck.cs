using Inkshield.Analysis;

namespace Inkshield.Validation;

/// <summary>
/// One row of the validation table: how level <see cref="Name"/> ended with its solution, its miss,
/// its shifted solutions and a harmless stroke, and what is wrong with it (nothing when
/// <see cref="Problem"/> is null).
/// </summary>
public sealed record LevelCheck(int Number, string Name, string? Mode, string? SolutionOutcome, double? SolutionDecidedAt, string? MissOutcome, int? ShiftedWins, string? HarmlessOutcome, string? Problem)
{
    /// <summary>
    /// Of the solution's shifted copies, this many must still win: a solution that wins only where it
    /// was drawn asks the player for a precision no finger has.
    /// </summary>
    public const int MinShiftedWins = 6;

    public bool Passed => Problem is null;

    /// <summary>The row of a level that could not be played at all.</summary>
    public static LevelCheck Broken(int number, string name, string problem) => new(number, name, null, null, null, null, null, null, problem);

    /// <summary>What the table shows for the miss of a level that has none.</summary>
    public const string NoMiss = "none";

    /// <summary>Judges a level that was played with all its strokes; a null <paramref name="miss"/> is a level without one, judged on the rest.</summary>
    public static LevelCheck Judge(int number, string name, string? mode, AttemptResult solution, AttemptOutcome? miss, int shiftedWins, AttemptOutcome harmless)
    {
        string solutionOutcome = AnalysisJson.Name(solution.Outcome);
        string? problem = null;
        if (solution.Outcome != AttemptOutcome.Win)
        {
            problem = $"its solution ends in \"{solutionOutcome}\", not a win";
        }
        else if (miss == AttemptOutcome.Win)
        {
            problem = "its miss wins it too";
        }
        else if (shiftedWins < MinShiftedWins)
        {
            problem = $"its solution still wins under only {shiftedWins} of {CandidateFamily.Shifts.Count} shifts by 0.1 and 0.2 m (at least {MinShiftedWins} must)";
        }
        else if (harmless == AttemptOutcome.Win)
        {
            problem = "a harmless stroke far from everything wins it: its goal is bypassed";
        }

        return new LevelCheck(number, name, mode, solutionOutcome, solution.DecidedAt, miss is AttemptOutcome m ? AnalysisJson.Name(m) : NoMiss, shiftedWins, AnalysisJson.Name(harmless), problem);
    }
}
