using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Analysis;

/// <summary>What the analysis found about one level.</summary>
public sealed class LevelReport
{
    /// <summary>The level's 1-based number in the list, or the number a level file played as.</summary>
    public required int Number { get; init; }

    /// <summary>The level file played in that number's place, when one was.</summary>
    public string? File { get; init; }

    public required string Name { get; init; }

    public string? Mode { get; init; }

    /// <summary>The level's colliders when a stroke would begin, for the contact sheet.</summary>
    public IReadOnlyList<OutlineShape> Outline { get; init; } = [];

    public required IReadOnlyList<StrokeResult> Strokes { get; init; }

    /// <summary>The shipped solution, when the level has one.</summary>
    public Stroke? Solution { get; init; }

    public AttemptOutcome? SolutionOutcome { get; init; }

    /// <summary>How the solution shifted by each of <see cref="CandidateFamily.Shifts"/> ended; empty without a solution.</summary>
    public IReadOnlyList<AttemptOutcome> ShiftOutcomes { get; init; } = [];

    /// <summary>How the first listed level's shipped solution ended here; null when that level has none.</summary>
    public AttemptOutcome? FirstSolutionOutcome { get; init; }

    /// <summary>The winning idea the level's solution file names (<see cref="SolutionIdea"/>), if it names one.</summary>
    public string? Idea { get; init; }

    public required Candidate Harmless { get; init; }

    public required AttemptOutcome HarmlessOutcome { get; init; }

    public int Count(AttemptOutcome outcome) => Strokes.Count(s => s.Outcome == outcome);

    /// <summary>Wins among the candidates that were played rather than refused; 0 when every one was refused.</summary>
    public double WinShare
    {
        get
        {
            int played = Strokes.Count - Count(AttemptOutcome.Refused);
            return played == 0 ? 0 : Count(AttemptOutcome.Win) / (double)played;
        }
    }

    /// <summary>Shifts of the solution that still win, of <see cref="CandidateFamily.Shifts"/>; null without a solution.</summary>
    public int? Robustness => Solution is null ? null : ShiftOutcomes.Count(o => o == AttemptOutcome.Win);

    public int SeedSensitive => Strokes.Count(s => s.SeedSensitive);

    /// <summary>The level is won by a stroke that protects nothing and reaches nothing.</summary>
    public bool Bypassed => HarmlessOutcome == AttemptOutcome.Win;

    public IReadOnlySet<string> WinningIds => Strokes.Where(s => s.Outcome == AttemptOutcome.Win).Select(s => s.Candidate.Id).ToHashSet(StringComparer.Ordinal);

    /// <summary>The winning candidate that takes the least ink, if any won.</summary>
    public Candidate? ShortestWin => Strokes.Where(s => s.Outcome == AttemptOutcome.Win).Select(s => s.Candidate).MinBy(c => c.Ink);

    public float? SolutionInk => Solution is null ? null : Candidate.InkOf(Solution.Points);

    /// <summary>The recipes that won at least once, most wins first.</summary>
    public IReadOnlyList<FamilyWins> WinningFamilies => Strokes
        .GroupBy(s => s.Candidate.Family, StringComparer.Ordinal)
        .Select(g => new FamilyWins(g.Key, g.Count(s => s.Outcome == AttemptOutcome.Win), g.Count()))
        .Where(f => f.Wins > 0)
        .OrderByDescending(f => f.Wins).ThenBy(f => f.Family, StringComparer.Ordinal)
        .ToList();
}
