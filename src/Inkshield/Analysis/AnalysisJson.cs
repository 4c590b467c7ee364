/*
 * Builds the analysis report as a string in one forward pass over a Utf8JsonWriter, with no
 * intermediate object model. ToJson opens the root object, writes one entry a level through
 * WriteLevel, then lets WriteComparison add its sections beside the "levels" array. The helpers
 * write into whatever object the caller has open, so each start call must be matched by its end in
 * the same order. A missing value is written as an explicit null and its field stays, so a reader
 * can count on the field being there. The int form of WriteNumberOrNull also serves
 * AnalysisAnswers, whose Read expects that null for robustness.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Inkshield.Analysis;

/// <summary>
/// Writes the analysis as one JSON document. Its shape is documented in docs/levels.md and kept
/// stable: fields are added, never renamed or dropped, and <see cref="FormatVersion"/> grows when a
/// meaning changes.
/// </summary>
public static class AnalysisJson
{
    public const int FormatVersion = 1;

    /// <summary>
    /// Levels appear in the order of the list given; nothing is sorted here. An empty list still
    /// gives a valid document, with an empty "levels" array.
    /// </summary>
    public static string ToJson(IReadOnlyList<LevelReport> levels, LevelComparison comparison, ulong seed)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the bytes are taken. Disposing flushes what
        // it still buffers, so reading the stream inside the block could return cut-off JSON.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            // Written as a plain JSON number over the full ulong range, up to
            // 18446744073709551615, so a reader needs an unsigned 64-bit type to keep every digit.
            w.WriteNumber("seed", seed);
            w.WriteStartArray("levels");
            foreach (LevelReport l in levels)
            {
                WriteLevel(w, l);
            }

            w.WriteEndArray();
            WriteComparison(w, comparison);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteLevel(Utf8JsonWriter w, LevelReport l)
    {
        w.WriteStartObject();
        // "level" changes type: the file as a string when the report has one, otherwise the
        // number. "number" follows in both cases, so a reader that wants one type uses that.
        if (l.File is null)
        {
            w.WriteNumber("level", l.Number);
        }
        else
        {
            w.WriteString("level", l.File);
        }

        w.WriteNumber("number", l.Number);
        w.WriteString("name", l.Name);
        WriteStringOrNull(w, "mode", l.Mode);
        w.WriteNumber("candidates", l.Strokes.Count);
        w.WriteNumber("win", l.Count(AttemptOutcome.Win));
        w.WriteNumber("fail", l.Count(AttemptOutcome.Fail));
        w.WriteNumber("undecided", l.Count(AttemptOutcome.Undecided));
        w.WriteNumber("refused", l.Count(AttemptOutcome.Refused));
        // Four decimals keep the text short: 7 wins of 30 would come out as 0.2333.
        w.WriteNumber("winShare", Math.Round(l.WinShare, 4));
        WriteNumberOrNull(w, "robustness", l.Robustness);
        w.WriteNumber("seedSensitive", l.SeedSensitive);
        w.WriteBoolean("bypassed", l.Bypassed);
        w.WriteStartObject("harmless");
        // WriteStroke fills the object already open and leaves it open, which is how "outcome"
        // lands beside the stroke's own fields.
        WriteStroke(w, l.Harmless.Id, l.Harmless.Family, l.Harmless.Points);
        w.WriteString("outcome", Name(l.HarmlessOutcome));
        w.WriteEndObject();

        Candidate? shortest = l.ShortestWin;
        if (shortest is null)
        {
            w.WriteNull("shortestWin");
        }
        else
        {
            w.WriteStartObject("shortestWin");
            w.WriteString("id", shortest.Id);
            w.WriteNumber("ink", Round(shortest.Ink));
            w.WriteEndObject();
        }

        if (l.Solution is null)
        {
            w.WriteNull("solution");
        }
        else
        {
            w.WriteStartObject("solution");
            // A report with a Solution must also carry its outcome and its ink: Value throws
            // InvalidOperationException on a null and no document is returned.
            w.WriteString("outcome", Name(l.SolutionOutcome!.Value));
            w.WriteNumber("ink", Round(l.SolutionInk!.Value));
            w.WriteStartArray("shifts");
            // The two lists are matched by index: outcome i belongs to Shifts[i]. ShiftOutcomes
            // may be shorter but not longer than Shifts, and reordering either alone would pair
            // outcomes with the wrong "by".
            for (int i = 0; i < l.ShiftOutcomes.Count; i++)
            {
                w.WriteStartObject();
                WritePoint(w, "by", CandidateFamily.Shifts[i]);
                w.WriteString("outcome", Name(l.ShiftOutcomes[i]));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // Decided apart from "solution" above, so either of the two can be null while the other is
        // filled.
        if (l.FirstSolutionOutcome is AttemptOutcome first)
        {
            w.WriteString("firstSolution", Name(first));
        }
        else
        {
            w.WriteNull("firstSolution");
        }

        WriteStringOrNull(w, "idea", l.Idea);
        w.WriteStartArray("winningFamilies");
        foreach (FamilyWins f in l.WinningFamilies)
        {
            w.WriteStartObject();
            w.WriteString("family", f.Family);
            w.WriteNumber("wins", f.Wins);
            w.WriteNumber("of", f.Of);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("strokes");
        foreach (StrokeResult s in l.Strokes)
        {
            w.WriteStartObject();
            WriteStroke(w, s.Candidate.Id, s.Candidate.Family, s.Candidate.Points);
            w.WriteString("outcome", Name(s.Outcome));
            w.WriteString("otherSeedOutcome", Name(s.OtherSeedOutcome));
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Adds three sibling fields to the open root object: "similarity", "variety" and "difficulty".
    /// Levels are referred to by number, to be looked up in the "levels" array.
    /// </summary>
    private static void WriteComparison(Utf8JsonWriter w, LevelComparison c)
    {
        w.WriteStartObject("similarity");
        w.WriteNumber("nearIdentical", LevelComparison.NearIdentical);
        w.WriteStartArray("pairs");
        foreach (LevelPair p in c.Pairs)
        {
            w.WriteStartObject();
            w.WriteNumber("a", p.A.Number);
            w.WriteNumber("b", p.B.Number);
            // A pair without a similarity is still listed, with null, which keeps it distinct from
            // a measured 0.
            if (p.Similarity is double s)
            {
                w.WriteNumber("jaccard", Math.Round(s, 4));
            }
            else
            {
                w.WriteNull("jaccard");
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("groups");
        // Groups are nested arrays without names: levels 3 and 7 in one group and 4 and 9 in
        // another give [[3,7],[4,9]].
        foreach (IReadOnlyList<LevelReport> group in c.Groups)
        {
            w.WriteStartArray();
            foreach (LevelReport l in group)
            {
                w.WriteNumberValue(l.Number);
            }

            w.WriteEndArray();
        }

        w.WriteEndArray();
        w.WriteEndObject();

        w.WriteStartObject("variety");
        w.WriteStartObject("firstSolution");
        w.WriteNumber("played", c.FirstSolutionPlayed.Count);
        w.WriteNumber("wins", c.FirstSolutionWins.Count);
        w.WriteStartArray("won");
        foreach (LevelReport l in c.FirstSolutionWins)
        {
            w.WriteNumberValue(l.Number);
        }

        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteNumber("distinctIdeas", c.Ideas.Count);
        w.WriteNumber("levelsNamingAnIdea", c.LevelsNamingAnIdea);
        w.WriteStartArray("sharedIdeas");
        foreach (SharedIdea idea in c.SharedIdeas)
        {
            w.WriteStartObject();
            w.WriteString("idea", idea.Idea);
            w.WriteStartArray("levels");
            foreach (LevelReport l in idea.Levels)
            {
                w.WriteNumberValue(l.Number);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();

        w.WriteStartObject("difficulty");
        WriteNumberOrNull(w, "rankCorrelation", c.RankCorrelation);
        WriteNumberOrNull(w, "meanStep", c.MeanStep);
        w.WriteStartArray("chapters");
        foreach (ChapterMean m in c.Chapters)
        {
            w.WriteStartObject();
            w.WriteString("name", m.Chapter.Name);
            w.WriteNumber("firstLevel", m.Chapter.FirstLevel);
            w.WriteNumber("lastLevel", m.Chapter.LastLevel);
            w.WriteNumber("levels", m.Levels);
            w.WriteNumber("meanWinShare", Math.Round(m.MeanWinShare, 4));
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteStroke(Utf8JsonWriter w, string id, string family, IReadOnlyList<Vector2> points)
    {
        w.WriteString("id", id);
        w.WriteString("family", family);
        // Ink is computed from the full-precision points and rounded afterwards, so a sum over the
        // rounded points below can differ slightly.
        w.WriteNumber("ink", Round(Candidate.InkOf(points)));
        w.WriteStartArray("points");
        foreach (Vector2 p in points)
        {
            w.WriteStartArray();
            w.WriteNumberValue(Math.Round(p.X, 3));
            w.WriteNumberValue(Math.Round(p.Y, 3));
            w.WriteEndArray();
        }

        w.WriteEndArray();
    }

    private static void WritePoint(Utf8JsonWriter w, string name, Vector2 p)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(p.X, 3));
        w.WriteNumberValue(Math.Round(p.Y, 3));
        w.WriteEndArray();
    }

    private static void WriteStringOrNull(Utf8JsonWriter w, string name, string? value)
    {
        if (value is null)
        {
            w.WriteNull(name);
        }
        else
        {
            w.WriteString(name, value);
        }
    }

    /// <summary>A count, or null where there is none (robustness without a solution).</summary>
    internal static void WriteNumberOrNull(Utf8JsonWriter w, string name, int? value)
    {
        if (value is int v)
        {
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    /// <summary>
    /// Overload resolution picks by static type: an int? goes to the form above and is written
    /// whole, a double? comes here and is rounded. The value must be finite, since the writer
    /// throws ArgumentException on NaN or infinity.
    /// </summary>
    private static void WriteNumberOrNull(Utf8JsonWriter w, string name, double? value)
    {
        if (value is double v)
        {
            w.WriteNumber(name, Math.Round(v, 4));
        }
        else
        {
            w.WriteNull(name);
        }
    }

    /// <summary>
    /// The float widens to double before rounding, which removes its binary tail: 0.1f widens to
    /// about 0.10000000149 and is written as 0.1.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 3);

    /// <summary>The outcome as the JSON and the table spell it: "win", "fail", "undecided", "refused".</summary>
    public static string Name(AttemptOutcome outcome) => outcome switch
    {
        AttemptOutcome.Win => "win",
        AttemptOutcome.Fail => "fail",
        AttemptOutcome.Undecided => "undecided",
        _ => "refused",
    };
}
