using Inkshield.Engine.Backends.Headless;
using Inkshield.Game;
using Inkshield.Simulation;

namespace Inkshield.Validation;

/// <summary>
/// Plays every level of the list with its solution and its miss, the way <c>simulate</c> plays one
/// level, and judges each. A run ends at the verdict, or a while after the stroke when nothing
/// decides the level, so the whole list stays quick to check.
/// </summary>
public sealed class ValidationRunner
{
    /// <summary>Game time a level gets after its stroke ends: the 7 s countdown and some to spare.</summary>
    public const double SecondsAfterStroke = 10;

    private readonly string _dataRoot;

    public ValidationRunner(string dataRoot)
    {
        _dataRoot = dataRoot;
    }

    /// <summary>Checks every level of the list, or only level <paramref name="only"/> (1-based).</summary>
    public IReadOnlyList<LevelCheck> Run(int? only = null)
    {
        // A plain run of level 1 reads the list the launch scene holds.
        IReadOnlyList<string> levels;
        try
        {
            levels = Play(1, null).LevelList;
        }
        catch (Cli.UsageException e) when (e.Message.StartsWith("simulate: ", StringComparison.Ordinal))
        {
            throw new Cli.UsageException("validate: " + e.Message["simulate: ".Length..]);
        }

        if (only > levels.Count)
        {
            throw new Cli.UsageException($"validate: --level {only} is past the end of the level list ({levels.Count} levels)");
        }

        var checks = new List<LevelCheck>(levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            if (only is null || only == i + 1)
            {
                checks.Add(Check(i + 1, levels[i]));
            }
        }

        return checks;
    }

    private LevelCheck Check(int number, string name)
    {
        SolutionFile solutions;
        try
        {
            solutions = SolutionFile.Load(SolutionFile.PathOf(_dataRoot, name), SolutionFile.ShownPathOf(name));
        }
        catch (FormatException e)
        {
            return LevelCheck.Broken(number, name, e.Message);
        }

        SimulationResult solved = Play(number, solutions.Solution);
        if (solved.Mode is null)
        {
            return LevelCheck.Broken(number, name, "does not load: " + (SimulationRunner.FirstError(solved.Events) ?? "its template has no LevelController"));
        }

        SimulationResult missed = Play(number, solutions.Miss);
        return LevelCheck.Judge(number, name, solved.Mode, solved.Outcome, solved.DecidedAt, missed.Outcome);
    }

    private SimulationResult Play(int level, Stroke? stroke)
    {
        double strokeSeconds = stroke is null ? 0 : stroke.Start + ((stroke.Points.Count + 1) * HeadlessHost.FrameTime);
        var options = new SimulationOptions
        {
            Level = level,
            Stroke = stroke,
            Seconds = strokeSeconds + (stroke is null ? HeadlessHost.FrameTime : SecondsAfterStroke),
            StopAtVerdict = true,
        };
        return new SimulationRunner(options, _dataRoot).Run();
    }
}
