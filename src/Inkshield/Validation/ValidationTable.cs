/*
 * Lays the checks out as text columns in the order given and counts failed rows on the way, so the
 * closing line needs no further pass. A value a check lacks shows as "-", which keeps the columns
 * lined up for levels that could not be played.
 */
using System.Globalization;

namespace Inkshield.Validation;

/// <summary>Prints the validation table: one row per level, then a line that sums it up.</summary>
public static class ValidationTable
{
    public static void Write(IReadOnlyList<LevelCheck> checks, TextWriter output)
    {
        int nameWidth = "level".Length;
        foreach (LevelCheck c in checks)
        {
            // The 4 covers the number padded to two places, the dot and the space: level 7 "Bees"
            // prints as " 7. Bees", 8 characters.
            nameWidth = Math.Max(nameWidth, c.Name.Length + 4);
        }

        output.WriteLine($"{"level".PadRight(nameWidth)}  {"mode",-12}  {"solution",-16}  {"miss",-9}  {"shifts",-6}  {"harmless",-9}  check");
        int failed = 0;
        foreach (LevelCheck c in checks)
        {
            string level = $"{c.Number,2}. {c.Name}";
            output.WriteLine($"{level.PadRight(nameWidth)}  {c.Mode ?? "-",-12}  {Solution(c),-16}  {c.MissOutcome ?? "-",-9}  {Shifts(c),-6}  {c.HarmlessOutcome ?? "-",-9}  {(c.Passed ? "ok" : "FAIL: " + c.Problem)}");
            if (!c.Passed)
            {
                failed++;
            }
        }

        output.WriteLine(failed == 0
            ? $"all {checks.Count} levels pass"
            : $"{failed} of {checks.Count} levels fail");
    }

    private static string Shifts(LevelCheck c) => c.ShiftedWins is int wins ? $"{wins}/{Analysis.CandidateFamily.Shifts.Count}" : "-";

    /// <summary>
    /// Adds the decision time, with a point in any culture, only when there is one.
    /// </summary>
    private static string Solution(LevelCheck c)
    {
        if (c.SolutionOutcome is null)
        {
            return "-";
        }

        return c.SolutionDecidedAt is double t
            ? c.SolutionOutcome + " at " + t.ToString("0.00", CultureInfo.InvariantCulture) + " s"
            : c.SolutionOutcome;
    }
}
