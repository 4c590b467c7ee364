/*
 * Lays out finished analysis figures as plain text, sent line by line to the writer the caller
 * passes in. One pass over the reports prints the aligned table and a second lists the winning
 * recipes, both in the order of the list; the remaining sections come from the comparison. The
 * small helpers at the end turn a missing figure into "-", so a row keeps its columns. No state is
 * kept between calls.
 */
using System.Globalization;

namespace Inkshield.Analysis;

/// <summary>Prints the analysis for a reader: one row per level, its winning recipes, then how the levels compare.</summary>
public static class AnalysisTable
{
    /// <summary>
    /// The comparison must be built from these same levels, since its counts are printed against
    /// this list's length. The writer stays open and belongs to the caller.
    /// </summary>
    public static void Write(IReadOnlyList<LevelReport> levels, LevelComparison comparison, TextWriter output)
    {
        // The 4 is the room for the "12. " prefix: a six-letter name needs 10 columns. Max throws
        // on an empty list, hence the zero.
        int nameWidth = Math.Max("level".Length, levels.Count == 0 ? 0 : levels.Max(l => l.Name.Length + 4));
        output.WriteLine($"{"level".PadRight(nameWidth)}  {"mode",-12}  {"cand",4}  {"win",4}  {"fail",4}  {"und",4}  {"ref",4}  {"win%",5}  {"ink",5}  {"sol",5}  {"shift",5}  {"seed",4}  bypass");
        foreach (LevelReport l in levels)
        {
            string level = $"{l.Number,2}. {l.Name}";
            // The widths here must match the header's. WinShare is a fraction: 0.125 prints as
            // 12.5, and 100.0 just fills its five places.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.PadRight(nameWidth)}  {l.Mode ?? "-",-12}  {l.Strokes.Count,4}  {l.Count(AttemptOutcome.Win),4}  {l.Count(AttemptOutcome.Fail),4}  {l.Count(AttemptOutcome.Undecided),4}  {l.Count(AttemptOutcome.Refused),4}  {100 * l.WinShare,5:0.0}  {Ink(l.ShortestWin?.Ink),5}  {Ink(l.SolutionInk),5}  {Robustness(l),5}  {l.SeedSensitive,4}  {(l.Bypassed ? "YES" : "no")}"));
        }

        output.WriteLine();
        output.WriteLine("winning strokes:");
        foreach (LevelReport l in levels)
        {
            string families = l.WinningFamilies.Count == 0
                ? "none"
                : string.Join(", ", l.WinningFamilies.Select(f => $"{f.Family} {f.Wins}/{f.Of}"));
            output.WriteLine($"  {l.Number,2}. {l.Name}: {families}");
        }

        output.WriteLine();
        if (comparison.Groups.Count == 0)
        {
            output.WriteLine($"near-identical levels (Jaccard >= {LevelComparison.NearIdentical:0.0#}): none");
        }
        else
        {
            output.WriteLine($"near-identical levels (Jaccard >= {LevelComparison.NearIdentical:0.0#}):");
            foreach (IReadOnlyList<LevelReport> group in comparison.Groups)
            {
                output.WriteLine("  " + string.Join(", ", group.Select(l => $"{l.Number}. {l.Name}")));
            }
        }

        // The share is taken of the levels where that solution was played, so with none the line
        // is left out.
        if (comparison.FirstSolutionPlayed.Count > 0)
        {
            string won = comparison.FirstSolutionWins.Count == 0
                ? "none"
                : string.Join(", ", comparison.FirstSolutionWins.Select(l => $"{l.Number}. {l.Name}"));
            output.WriteLine($"level 1's solution wins {comparison.FirstSolutionWins.Count} of {comparison.FirstSolutionPlayed.Count}: {won}");
        }

        // A level file is analysed without its solution file, so it names no idea to count.
        if (comparison.LevelsNamingAnIdea > 0)
        {
            output.WriteLine($"winning ideas named: {comparison.Ideas.Count} distinct, in {comparison.LevelsNamingAnIdea} of {levels.Count} solution files");
            foreach (SharedIdea idea in comparison.SharedIdeas)
            {
                output.WriteLine($"  named by {idea.Levels.Count} levels: \"{idea.Idea}\" ({string.Join(", ", idea.Levels.Select(l => $"{l.Number}. {l.Name}"))})");
            }
        }
        foreach (ChapterMean c in comparison.Chapters)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"chapter {c.Chapter.Name} (levels {c.Chapter.FirstLevel}-{c.Chapter.LastLevel}, {c.Levels} analysed): mean win share {100 * c.MeanWinShare:0.0}%"));
        }

        // MeanStep is printed unscaled, unlike the win shares, so it must already be in percentage
        // points.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"difficulty curve: rank correlation of level number and win share {Number(comparison.RankCorrelation, "0.00")} (falling share: negative), mean step between neighbours {Number(comparison.MeanStep, "0.0")} points"));
    }

    private static string Ink(float? ink) => ink is float v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Null means there was no solution to shift; otherwise the total is the eight shifts, as in
    /// 6/8.
    /// </summary>
    private static string Robustness(LevelReport l) => l.Robustness is int r ? $"{r}/{CandidateFamily.Shifts.Count}" : "-";

    private static string Number(double? v, string format) => v is double d ? d.ToString(format, CultureInfo.InvariantCulture) : "-";
}
