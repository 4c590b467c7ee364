/*
 * Checks the figures LevelComparison draws from a set of level reports, along with the table
 * written from them and the reading of ideas out of solution texts. The reports are built by hand
 * and no level is played, so each expected number can be worked out from the outcomes listed in
 * the test. Level makes reports that differ in their strokes, Played makes reports without strokes
 * that differ in the first solution's outcome and the idea.
 */
using Inkshield.Analysis;

namespace Inkshield.Tests.Analysis;

public sealed class LevelComparisonTests
{
    /// <summary>
    /// Every stroke gets the same points, so levels can be told alike or apart only by the ids and
    /// outcomes of their strokes.
    /// </summary>
    private static LevelReport Level(int number, params (string Id, AttemptOutcome Outcome)[] strokes) => new()
    {
        Number = number,
        Name = $"L{number}",
        Strokes = strokes.Select(s => new StrokeResult(new Candidate(s.Id, "bar", [new(0, 0), new(1, 0)]), s.Outcome, s.Outcome)).ToArray(),
        Harmless = new Candidate("harmless", "harmless stroke", [new(3, 3), new(3.6f, 3)]),
        HarmlessOutcome = AttemptOutcome.Fail,
    };

    private static LevelReport Played(int number, AttemptOutcome firstSolution, string? idea) => new()
    {
        Number = number,
        Name = $"L{number}",
        Strokes = [],
        Harmless = new Candidate("harmless", "harmless stroke", [new(3, 3), new(3.6f, 3)]),
        HarmlessOutcome = AttemptOutcome.Fail,
        FirstSolutionOutcome = firstSolution,
        Idea = idea,
    };

    private const AttemptOutcome W = AttemptOutcome.Win;
    private const AttemptOutcome F = AttemptOutcome.Fail;
    private const AttemptOutcome R = AttemptOutcome.Refused;

    [Fact]
    public void Alike_levels_group_and_the_curve_and_chapters_follow_the_win_shares()
    {
        LevelReport[] levels =
        [
            Level(1, ("a", W), ("b", W), ("c", W), ("d", F)),   // 3 of 4 win
            Level(2, ("a", W), ("b", W), ("c", F), ("d", R)),   // 2 of the 3 played
            Level(3, ("a", W), ("b", W), ("c", F), ("d", F)),   // 2 of 4: the same winners as level 2
            Level(4, ("a", F), ("b", F), ("c", F), ("d", R)),   // none
        ];

        var comparison = LevelComparison.Of(levels, [new Chapter("One", 1, 2), new Chapter("Two", 3, 4), new Chapter("Later", 5, 9)]);

        // The refused stroke is left out of the divisor: 2 wins of 3 played, not of 4.
        Assert.Equal(2 / 3.0, levels[1].WinShare, 9);
        // Four levels make 4 * 3 / 2 = 6 pairs.
        Assert.Equal(6, comparison.Pairs.Count);
        // Level 1 is won by a, b and c, level 2 by a and b: 2 shared winners out of 3 in all.
        Assert.Equal(2 / 3.0, comparison.Pairs.Single(p => p.A.Number == 1 && p.B.Number == 2).Similarity!.Value, 9);
        Assert.Equal(1.0, comparison.Pairs.Single(p => p.A.Number == 2 && p.B.Number == 3).Similarity);
        Assert.Equal(0.0, comparison.Pairs.Single(p => p.A.Number == 1 && p.B.Number == 4).Similarity);
        // Levels 2 and 3 have identical winners. Level 1 shares 2/3 of its winners with each of
        // them, which is not enough to join the group.
        Assert.Equal([2, 3], Assert.Single(comparison.Groups).Select(l => l.Number));

        // Shares 0.75, 0.67, 0.5, 0: strictly falling.
        Assert.Equal(-1.0, comparison.RankCorrelation!.Value, 9);
        // The fall from the first share to the last, in percentage points, over the three steps
        // between four levels: 75 / 3 = 25. A fall counts as positive.
        Assert.Equal(100 * (0.75 - 0) / 3, comparison.MeanStep!.Value, 9);
        // The chapter Later covers levels 5 to 9, none of which is in the set, so it is dropped
        // rather than given an empty mean.
        Assert.Equal(["One", "Two"], comparison.Chapters.Select(c => c.Chapter.Name));
        Assert.Equal((0.75 + (2 / 3.0)) / 2, comparison.Chapters[0].MeanWinShare, 9);
        // The mean of 0.5 and 0, the shares of levels 3 and 4.
        Assert.Equal(0.25, comparison.Chapters[1].MeanWinShare, 9);
    }

    [Fact]
    public void The_first_solution_s_wins_and_the_distinct_ideas_are_counted_over_the_levels()
    {
        LevelReport[] levels =
        [
            Played(1, W, "roof the pup"),
            Played(2, F, "tip the seesaw"),
            Played(3, AttemptOutcome.Undecided, null),
            Played(4, W, "roof the pup"),
        ];

        var comparison = LevelComparison.Of(levels, []);

        // An undecided outcome still counts as played, so level 3 is included here though it is
        // not a win.
        Assert.Equal(4, comparison.FirstSolutionPlayed.Count);
        Assert.Equal([1, 4], comparison.FirstSolutionWins.Select(l => l.Number));
        // Each idea is listed once, in the order in which the levels first name it.
        Assert.Equal(["roof the pup", "tip the seesaw"], comparison.Ideas);
        // Level 3 names no idea, which leaves three levels naming two distinct ones.
        Assert.Equal(3, comparison.LevelsNamingAnIdea);
        SharedIdea repeat = Assert.Single(comparison.SharedIdeas);
        Assert.Equal("roof the pup", repeat.Idea);
        Assert.Equal([1, 4], repeat.Levels.Select(l => l.Number));

        var table = new StringWriter();
        AnalysisTable.Write(levels, comparison, table);
        Assert.Contains("level 1's solution wins 2 of 4: 1. L1, 4. L4", table.ToString(), StringComparison.Ordinal);

        // Levels whose solution files name no idea (level files, analysed alone) count none.
        var unnamed = new StringWriter();
        AnalysisTable.Write([levels[2]], LevelComparison.Of([levels[2]], []), unnamed);
        Assert.DoesNotContain("winning ideas", unnamed.ToString(), StringComparison.Ordinal);
        Assert.Contains("winning ideas named: 2 distinct, in 3 of 4 solution files", table.ToString(), StringComparison.Ordinal);
        Assert.Contains("named by 2 levels: \"roof the pup\" (1. L1, 4. L4)", table.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows fix the rules: the marker matches in any case, the idea is lower-cased, runs of
    /// spaces shrink to one, and the sentence may continue on the next comment line. A full stop
    /// inside a number such as 0.5 does not end it. A comment after JSON on the same line does not
    /// count, and a marker with nothing behind it gives null.
    /// </summary>
    public static TheoryData<string, string?> SolutionTexts => new()
    {
        { "// The idea: bridge the ice to the ledge. A line from above\n{}", "bridge the ice to the ledge" },
        { "// Some words first.\n//   the IDEA:  Tip   the Seesaw\n// under the rock. More.\n{}", "tip the seesaw under the rock" },
        { "// The idea: drop 0.5 m of ink on the button\n{}", "drop 0.5 m of ink on the button" },
        { "// A bar across the posts' tops takes the rock.\n{}", null },
        { "{ \"solution\": 1 } // The idea: not a comment line", null },
        { "// The idea:\n{}", null },
    };

    [Theory]
    [MemberData(nameof(SolutionTexts))]
    public void A_solution_file_names_its_idea_in_the_first_sentence_after_the_marker(string text, string? idea)
    {
        Assert.Equal(idea, SolutionIdea.Of(text));
    }

    [Fact]
    public void Two_levels_that_nothing_wins_are_not_called_alike()
    {
        var comparison = LevelComparison.Of([Level(1, ("a", F)), Level(2, ("a", F))], []);

        // With no winner on either side there is nothing to share, so the similarity is null,
        // neither 0 nor 1.
        Assert.Null(Assert.Single(comparison.Pairs).Similarity);
        Assert.Empty(comparison.Groups);
        // Both win shares are 0, and equal values give no order to correlate.
        Assert.Null(comparison.RankCorrelation);
    }
}
