using System.Numerics;
using Inkshield.Analysis;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Simulation;

namespace Inkshield.Validation;

/// <summary>
/// Plays every level of the list with its solution, its miss, its solution shifted each way (see
/// <see cref="CandidateFamily.Shifts"/>) and a harmless stroke far from everything, the way
/// <c>analyze</c> plays its candidates, and judges each level. A run ends at the verdict, or a
/// while after the stroke when nothing decides the level, so the whole list stays quick to check.
/// </summary>
public sealed class ValidationRunner
{
    /// <summary>Game time a level gets after its stroke ends: the 7 s countdown and some to spare.</summary>
    public const double SecondsAfterStroke = 10;

    private const ulong Seed = 1;

    private readonly string _dataRoot;

    public ValidationRunner(string dataRoot)
    {
        _dataRoot = dataRoot;
    }

    /// <summary>Checks every level of the list, or only level <paramref name="only"/> (1-based).</summary>
    public IReadOnlyList<LevelCheck> Run(int? only = null)
    {
        using LevelSession session = OpenSession();
        IReadOnlyList<string> levels = session.LevelList;
        if (only > levels.Count)
        {
            throw new Cli.UsageException($"validate: --level {only} is past the end of the level list ({levels.Count} levels)");
        }

        var checks = new List<LevelCheck>(levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            if (only is null || only == i + 1)
            {
                checks.Add(Check(session, i + 1, levels[i]));
            }
        }

        return checks;
    }

    /// <summary>
    /// Checks the level file <paramref name="levelFile"/> as every listed level is checked, played
    /// in level 1's place, without its being in the list. A shared level file brings its own
    /// strokes, and so does a player level with its solution file beside it; any other file's are
    /// those of Solutions/&lt;name&gt;.json beside the file, else in the data folder, the name that
    /// of the file ("LevelBees.json" is "Bees").
    /// A player's solution may come without a miss (a level won at the first try): that level is
    /// checked on everything but the miss.
    /// </summary>
    public LevelCheck RunFile(string levelFile)
    {
        string name = SimulationRunner.LevelNameOfFile(levelFile);
        Game.Editor.SharedLevelFile file;
        bool shared;
        try
        {
            shared = Game.Editor.SharedLevelFile.IsShared(BoundedFile.ReadAllText(levelFile));
            file = Game.Editor.SharedLevelFile.Read(levelFile);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return LevelCheck.Broken(1, name, "does not load: " + e.Message);
        }

        LevelSession session;
        try
        {
            session = OpenSession(levelFile);
        }
        catch (Cli.UsageException e)
        {
            return LevelCheck.Broken(1, name, "does not load: " + e.Message[(e.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        }

        using (session)
        {
            if (file.Solution is { } solution)
            {
                return Check(session, 1, name, solution, file.Miss);
            }

            return shared
                ? LevelCheck.Broken(1, name, "the shared file holds no solution: it is a draft, not yet won by its maker")
                : Check(session, 1, name, SolutionFile.BesideLevelFile(levelFile, name));
        }
    }

    private LevelSession OpenSession(string? levelFile = null)
    {
        try
        {
            return new LevelSession(_dataRoot, levelFile);
        }
        catch (Cli.UsageException e) when (e.Message.StartsWith("simulate: ", StringComparison.Ordinal))
        {
            throw new Cli.UsageException("validate: " + e.Message["simulate: ".Length..]);
        }
    }

    private LevelCheck Check(LevelSession session, int number, string name, string? solutionFile = null)
    {
        SolutionFile solutions;
        try
        {
            solutions = solutionFile is not null
                ? SolutionFile.Load(solutionFile)
                : SolutionFile.Load(SolutionFile.PathOf(_dataRoot, name), SolutionFile.ShownPathOf(name));
        }
        catch (FormatException e)
        {
            return LevelCheck.Broken(number, name, e.Message);
        }

        return Check(session, number, name, solutions.Solution, solutions.Miss);
    }

    private LevelCheck Check(LevelSession session, int number, string name, Stroke solution, Stroke? miss)
    {
        LevelSurvey survey = session.Survey(number);
        if (survey.Mode is null)
        {
            return LevelCheck.Broken(number, name, "does not load: " + (session.LastError ?? "its template has no LevelController"));
        }

        AttemptResult solved = session.Play(number, solution, Seed);
        AttemptOutcome? missed = miss is null ? null : session.Play(number, miss, Seed).Outcome;
        int shiftedWins = 0;
        foreach (Vector2 shift in CandidateFamily.Shifts)
        {
            Stroke shifted = solution with { Points = CandidateFamily.Shifted(solution.Points, shift) };
            shiftedWins += session.Play(number, shifted, Seed).Outcome == AttemptOutcome.Win ? 1 : 0;
        }

        AttemptResult harmless = session.Play(number, CandidateFamily.Harmless(survey.Landmarks).ToStroke(), Seed);
        return LevelCheck.Judge(number, name, survey.Mode, solved, missed, shiftedWins, harmless.Outcome);
    }
}
