/*
 * Exercises the level analysis from end to end and in its parts. Whole runs go through
 * AnalysisRunner or, where exit codes and output matter, through Program.Run with the analyze
 * command. Single strokes go through LevelSession, while CandidateFamily and ContactSheet get
 * hand-made input. The tests share read-only paths and nothing else, so each builds its own runner
 * or session. Many expectations are tied to candidate ids, so renaming an id breaks them just as a
 * change in how strokes play does.
 */
using System.Numerics;
using System.Text.Json;
using Inkshield.Analysis;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Analysis;

public sealed class AnalysisTests
{
    private static readonly string s_fixtures = Path.Combine(AppContext.BaseDirectory, "Cli", "Fixtures");

    private static string Fixture(string name) => Path.Combine(s_fixtures, name);

    private static string DataRoot => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Leaves Strokes unset, so no limit on the candidates is asked for, and uses one job unless
    /// told otherwise.
    /// </summary>
    private static IReadOnlyList<LevelReport> Analyse(string levelFile, int jobs = 1) =>
        new AnalysisRunner(new AnalysisOptions { LevelFile = Fixture(levelFile), Jobs = jobs }, DataRoot).Run();

    /// <summary>
    /// Assert.Single fails on a missing id as well as on one that occurs twice, so a renamed
    /// candidate cannot pass unnoticed.
    /// </summary>
    private static AttemptOutcome OutcomeOf(LevelReport level, string id) => Assert.Single(level.Strokes, s => s.Candidate.Id == id).Outcome;

    [Fact]
    public void A_roof_between_posts_is_won_by_bars_over_the_posts_and_lost_by_short_bars_dropped_on_the_pup()
    {
        LevelReport roof = Assert.Single(Analyse("LevelRoof.json"));

        Assert.Equal("Roof", roof.Name);
        Assert.Equal("Rescue", roof.Mode);
        Assert.All(["roof +2.4 w2.4", "roof +2.4 w4.0", "bar (0.0, -3.0)", "long bar (0.0, -2.0)"], id => Assert.Equal(AttemptOutcome.Win, OutcomeOf(roof, id)));
        // Fail means the stroke was accepted and the level was then lost; a stroke that may not be
        // drawn at all is Refused, as below.
        Assert.All(["drop on character +0.8", "drop on character +1.6", "bar (2.5, -3.0)", "wall right +1.8"], id => Assert.Equal(AttemptOutcome.Fail, OutcomeOf(roof, id)));

        // Low roofs and huts cross the posts, which may not be drawn over.
        Assert.All(["roof +1.0 w2.4", "hut over character"], id => Assert.Equal(AttemptOutcome.Refused, OutcomeOf(roof, id)));
        Assert.Contains(roof.WinningFamilies, f => f.Family == "roof over character");
        Assert.False(roof.Bypassed);
        // Null, not 0: there is no figure here, whereas the test that puts a solution file beside
        // the level does get one.
        Assert.Null(roof.Robustness);
        Assert.Equal(0, roof.SeedSensitive);
    }

    [Fact]
    public void Parallel_and_sequential_analysis_give_the_same_numbers()
    {
        // The hive's bees draw on chance, so the seed check replays some candidates too.
        string Json(int jobs) => AnalysisJson.ToJson(
            new AnalysisRunner(new AnalysisOptions { Level = LevelList.NumberOf("Hive"), Strokes = 40, Jobs = jobs }, DataRoot).Run(), LevelComparison.Of([], []), 1);

        // The two documents are compared as text, so the order of the strokes must not depend on
        // which job finishes first, and nothing that varies with the job count may be written into
        // the JSON.
        string sequential = Json(1);

        Assert.Equal(sequential, Json(4));
        // Equal texts alone would also pass if both runs had reported no level.
        Assert.Contains("\"name\":\"Hive\"", sequential, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_seed_check_fewer_strokes_are_played_and_only_the_seed_sensitivity_is_left_out()
    {
        AnalysisRunner Runner(bool check) => new(new AnalysisOptions { Level = LevelList.NumberOf("Hive"), Strokes = 40, Jobs = 4, CheckSeed = check }, DataRoot);
        // The runners differ in CheckSeed alone. They are kept in variables because AttemptsPlayed
        // is read from the runner after Run, not from the report.
        AnalysisRunner checkedRun = Runner(true);
        AnalysisRunner uncheckedRun = Runner(false);
        LevelReport full = Assert.Single(checkedRun.Run());
        LevelReport quick = Assert.Single(uncheckedRun.Run());

        Assert.True(uncheckedRun.AttemptsPlayed < checkedRun.AttemptsPlayed, $"{uncheckedRun.AttemptsPlayed} strokes without the check, {checkedRun.AttemptsPlayed} with it");
        // The outcomes are compared as sequences, so both runs must list their candidates in the
        // same order too.
        Assert.Equal(full.Strokes.Select(s => s.Outcome), quick.Strokes.Select(s => s.Outcome));
        Assert.Equal((full.WinShare, full.Robustness, full.Bypassed), (quick.WinShare, quick.Robustness, quick.Bypassed));
        // Here 0 means that nothing was checked, not that no stroke depends on chance.
        Assert.Equal(0, quick.SeedSensitive);
    }

    [Fact]
    public void The_candidate_family_depends_on_the_landmarks_alone_and_is_pinned()
    {
        // The count, the digest and the harmless spot asserted below belong to exactly these
        // landmarks; moving one can change all three.
        var landmarks = new LevelLandmarks(
            Characters: [new(0, -4.75f)],
            Goals: [new(3, -5)],
            Hazards: [new(0.3f, 3.5f), new(-2, 1)],
            Clear: [new(-3.5f, -5), new(3.5f, 2)]);

        IReadOnlyList<Candidate> family = CandidateFamily.For(landmarks);

        // The empty with expression makes a new record holding the same values, so equal results
        // show that the family rests on the contents of the landmarks and not on the instance.
        Assert.Equal(family.Select(Describe), CandidateFamily.For(landmarks with { }).Select(Describe));
        // Ids must be unique because results are looked up by id, as OutcomeOf does.
        Assert.Equal(family.Count, family.Select(c => c.Id).Distinct().Count());
        Assert.Equal(114, family.Count);
        Assert.All(family, c => Assert.All(c.Points, p => Assert.True(MathF.Abs(p.X) <= 4.5f && MathF.Abs(p.Y) <= 8f)));

        // A change to the family changes every analysis compared against older ones: it must be deliberate.
        Assert.Equal("42CC5C54", Digest(family));

        // The harmless stroke takes the clear spot with most room: what lies below it counts by its
        // horizontal distance, since the stroke falls onto it (the goal is 0.5 m aside below the other).
        Assert.Equal(new Vector2(-3.5f, -5), Centre(CandidateFamily.Harmless(landmarks)));
    }

    /// <summary>
    /// The fifth row repeats the points of the first with a start of 0 instead of 0.5, so the start
    /// alone turns a win into a refusal. The other refusals come from where the stroke lies or from
    /// its having a single point.
    /// </summary>
    public static TheoryData<string, Stroke, AttemptOutcome> Attempts => new()
    {
        { "the roof across the posts", new Stroke(0.5, [new(-1.9f, -2.9f), new(0, -2.9f), new(1.9f, -2.9f)]), AttemptOutcome.Win },
        { "a bar beside the pup", new Stroke(0.5, [new(2.5f, -1f), new(3.8f, -1f)]), AttemptOutcome.Fail },
        { "a stroke across a post", new Stroke(0.5, [new(-2f, -4.5f), new(-1.3f, -4.5f), new(-0.6f, -4.5f)]), AttemptOutcome.Refused },
        { "a tap of one point", new Stroke(0.5, [new(0, 0)]), AttemptOutcome.Refused },
        { "a stroke that starts under the opening cover", new Stroke(0, [new(-1.9f, -2.9f), new(0, -2.9f), new(1.9f, -2.9f)]), AttemptOutcome.Refused },
        { "a stroke over the interface bar", new Stroke(0.5, [new(-4f, 6.9f), new(-3.5f, 6.9f), new(-3f, 6.9f)]), AttemptOutcome.Refused },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void Refused_strokes_are_told_apart_from_losses(string what, Stroke stroke, AttemptOutcome expected)
    {
        using var session = new LevelSession(DataRoot, Fixture("LevelRoof.json"));

        // Comparing with == and passing the description makes a failure name the stroke in words,
        // which Assert.Equal has no argument for.
        Assert.True(expected == session.Play(1, stroke, seed: 1).Outcome, what);
    }

    [Fact]
    public void A_level_won_by_a_harmless_stroke_is_flagged_as_bypassed()
    {
        LevelReport idle = Assert.Single(Analyse("LevelIdle.json"));

        // The flag is checked together with the outcome it stands for; the roof level above covers
        // the opposite case.
        Assert.True(idle.Bypassed);
        Assert.Equal(AttemptOutcome.Win, idle.HarmlessOutcome);
    }

    [Fact]
    public void The_json_document_holds_every_level_with_its_counts()
    {
        var stdout = new StringWriter();
        // Runs the command in process with captured output. Standard output must hold the JSON and
        // nothing else, since a stray line of text would make the parse below throw.
        int code = Program.Run(["analyze", "--level-file", Fixture("LevelRoof.json"), "--strokes", "12", "--json"], stdout, new StringWriter());

        Assert.Equal(0, code);
        using JsonDocument doc = JsonDocument.Parse(stdout.ToString());
        JsonElement level = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray());
        Assert.EndsWith("LevelRoof.json", level.GetProperty("level").GetString(), StringComparison.Ordinal);
        Assert.Equal("Roof", level.GetProperty("name").GetString());
        Assert.Equal("Rescue", level.GetProperty("mode").GetString());
        Assert.Equal(12, level.GetProperty("candidates").GetInt32());
        // The four counts divide the candidates without gap or overlap, so they add up to the 12
        // strokes asked for.
        Assert.Equal(12, level.GetProperty("win").GetInt32() + level.GetProperty("fail").GetInt32() + level.GetProperty("undecided").GetInt32() + level.GetProperty("refused").GetInt32());
        // The property has to be present with a null value; GetProperty would throw if it were
        // left out.
        Assert.Equal(JsonValueKind.Null, level.GetProperty("robustness").ValueKind);
        Assert.Equal(12, level.GetProperty("strokes").GetArrayLength());
        Assert.Equal(AnalysisJson.FormatVersion, doc.RootElement.GetProperty("format").GetInt32());

        // The roof between posts is what level 1's bar across the posts was made for.
        Assert.Equal("win", level.GetProperty("firstSolution").GetString());
        JsonElement first = doc.RootElement.GetProperty("variety").GetProperty("firstSolution");
        Assert.Equal(1, first.GetProperty("played").GetInt32());
        Assert.Equal([1], first.GetProperty("won").EnumerateArray().Select(n => n.GetInt32()));
    }

    [Fact]
    public void The_contact_sheet_draws_winning_strokes_green_and_losing_ones_red_over_the_level()
    {
        // A level bar from x = -2 to x = 2, so a sample at x = 0 and the same height falls on its
        // middle.
        static StrokeResult Played(string id, float y, AttemptOutcome outcome) =>
            new(new Candidate(id, "bar", [new(-2, y), new(2, y)]), outcome, outcome);

        var level = new LevelReport
        {
            Number = 12,
            Name = "Sheet",
            Outline = [new OutlineShape(OutlineKind.Character, false, [new(-0.5f, -5), new(0.5f, -5), new(0.5f, -4), new(-0.5f, -4)])],
            Strokes = [Played("high", 4, AttemptOutcome.Win), Played("low", -2, AttemptOutcome.Fail), Played("refused", 0, AttemptOutcome.Refused)],
            Harmless = new Candidate("harmless", "harmless stroke", [new(3, 3), new(3.6f, 3)]),
            HarmlessOutcome = AttemptOutcome.Fail,
        };

        // Two cells stand side by side: each stage is 9 m at 15 pixels, or 135, and the margins
        // make the sheet 6 + 2 * 141 = 288 pixels wide.
        Inkshield.Engine.Rendering.Raster.RasterCanvas sheet = ContactSheet.Draw([level, level]);

        // The cells' stage is 15 pixels a metre with x = 0 in its middle and y = 8 m at its top,
        // below a 6-pixel margin and a 14-pixel label.
        Assert.Equal(6 + (2 * (135 + 6)), sheet.Width);
        (int X, int Y) Pixel(float x, float y) => (6 + (int)((x + 4.5f) * 15), 6 + 14 + (int)((8 - y) * 15));
        // Samples the first cell only. For example, (0, 4) is read at pixel (73, 80): 6 +
        // (int)67.5 across and 6 + 14 + 60 down.
        Inkshield.Engine.Rendering.Color At(float x, float y) => sheet[Pixel(x, y).X, Pixel(x, y).Y];
        Assert.True(At(0, 4).G > 0.5f && At(0, 4).R < 0.4f, $"win drawn {At(0, 4)}");
        Assert.True(At(0, -2).R > 0.8f && At(0, -2).G < 0.7f, $"loss drawn {At(0, -2)}");
        // The refused stroke lies at y = 0 between x = -2 and x = 2. The point at x = -3.5 is
        // outside it, so equal colours show that the refused stroke leaves no mark.
        Assert.Equal(At(-3.5f, 0), At(0, 0));
        // The middle of the character's outline, which spans x from -0.5 to 0.5 and y from -5 to
        // -4.
        Assert.True(At(0, -4.5f).R > 0.8f && At(0, -4.5f).B < 0.4f, $"character drawn {At(0, -4.5f)}");
    }

    /// <summary>
    /// The cases cover values that do not parse or are out of range, and also well-formed values
    /// that point at nothing: a level past the end of the list and a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData(new[] { "analyze", "--jobs", "0" }, "--jobs takes a whole number from 1 up")]
    [InlineData(new[] { "analyze", "--strokes", "many" }, "--strokes takes a whole number from 1 up")]
    [InlineData(new[] { "analyze", "--level", "999" }, "--level 999 is past the end of the level list")]
    [InlineData(new[] { "analyze", "--level-file", "/nonexistent/LevelX.json" }, "level file '/nonexistent/LevelX.json' does not exist")]
    public void Bad_arguments_get_one_line_on_stderr_and_exit_2(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(2, Program.Run(args, stdout, stderr));
        Assert.Equal("", stdout.ToString());
        // Without the trim, the newline that ends the message would make Split return a second,
        // empty entry.
        Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_file_is_analysed_with_the_solution_beside_it_and_a_damaged_one_is_refused_by_name()
    {
        // The level is copied to a folder of its own so that a solution file can be written beside
        // it without touching the shared fixtures.
        using var dir = new Inkshield.Tests.Services.TemporaryDirectory();
        string level = dir.File("LevelMine.json");
        File.Copy(Fixture("LevelRoof.json"), level);
        // The solution is found by name: LevelMine.json goes with LevelMine.solution.json in the
        // same folder.
        string beside = dir.File("LevelMine.solution.json");
        File.WriteAllText(beside, """{"solution": {"start": 0.6, "points": [[-1.2, -3], [-0.4, -3], [0.4, -3], [1.2, -3]]}}""");

        LevelReport roof = Assert.Single(new AnalysisRunner(new AnalysisOptions { LevelFile = level, Strokes = 4, Jobs = 2 }, DataRoot).Run());
        Assert.Equal(AttemptOutcome.Win, roof.SolutionOutcome);
        Assert.NotNull(roof.Robustness);

        // Overwrites the same file with a solution that has no points. The command must then stop
        // with exit code 2 and name both the file and the JSON path, rather than analyse the level
        // without its solution.
        File.WriteAllText(beside, """{"solution": {"start": 0.6}}""");
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(["analyze", "--level-file", level, "--strokes", "4"], new StringWriter(), stderr));
        Assert.Contains(beside + ": $.solution.points", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_file_no_runtime_can_load_fails_the_analysis_with_its_message_on_every_job()
    {
        using var dir = new Inkshield.Tests.Services.TemporaryDirectory();
        string level = dir.File("LevelBroken.json");
        File.WriteAllText(level, """{"objects": [{"name": "Broken", "components": [{"type": "NoSuchComponent"}]}]}""");

        // The level is valid JSON with an unknown component type, so the fault shows only on
        // loading. The runner is built outside the assertion because the exception has to come
        // from Run; its type is left open, but its message must name the component.
        var runner = new AnalysisRunner(new AnalysisOptions { LevelFile = level, Jobs = 4 }, DataRoot);

        Exception e = Assert.ThrowsAny<Exception>(() => runner.Run());
        Assert.Contains("NoSuchComponent", e.Message, StringComparison.Ordinal);
    }

    private static string Describe(Candidate c) => c.Id + ": " + string.Join(" ", c.Points.Select(N));

    /// <summary>
    /// Rounds to three decimals in the invariant culture, so the digest does not vary with the
    /// machine's decimal separator: (0.3, -4.75) gives "0.3, -4.75".
    /// </summary>
    private static string N(Vector2 p) => FormattableString.Invariant($"{p.X:0.###}, {p.Y:0.###}");

    /// <summary>
    /// The midpoint of the two ends, which is the true centre only for a straight stroke.
    /// </summary>
    private static Vector2 Centre(Candidate c) => (c.Points[0] + c.Points[^1]) / 2;

    /// <summary>
    /// Hashes one line per candidate, with its id and points, and keeps the first 4 bytes as 8 hex
    /// digits. A changed id, order or point, down to the third decimal, gives another digest.
    /// </summary>
    private static string Digest(IReadOnlyList<Candidate> family)
    {
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", family.Select(Describe))));
        return Convert.ToHexString(hash, 0, 4);
    }
}
