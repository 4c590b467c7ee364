namespace Inkshield.Validation;

/// <summary>
/// One row of the validation table: how level <see cref="Name"/> ended with its solution and with
/// its miss, and what is wrong with it (nothing when <see cref="Problem"/> is null).
/// </summary>
public sealed record LevelCheck(int Number, string Name, string? Mode, string? SolutionOutcome, double? SolutionDecidedAt, string? MissOutcome, string? Problem)
{
    public bool Passed => Problem is null;

    /// <summary>The row of a level that could not be played at all.</summary>
    public static LevelCheck Broken(int number, string name, string problem) => new(number, name, null, null, null, null, problem);

    /// <summary>Judges a level that was played with both strokes.</summary>
    public static LevelCheck Judge(int number, string name, string? mode, string solutionOutcome, double? solutionDecidedAt, string missOutcome)
    {
        string? problem = null;
        if (solutionOutcome != "win")
        {
            problem = $"its solution ends in \"{solutionOutcome}\", not a win";
        }
        else if (missOutcome == "win")
        {
            problem = "its miss wins it too";
        }

        return new LevelCheck(number, name, mode, solutionOutcome, solutionDecidedAt, missOutcome, problem);
    }
}
