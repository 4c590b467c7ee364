/*
 * Runs the validate command in process and checks its exit code, its table of results and its
 * error text. Tests that need a damaged or extended campaign copy the data folder into a temporary
 * directory, rewrite the level list or add level files there, and give that directory to the
 * command; the rest run on the data beside the test binaries. Most go through Run, which calls the
 * command directly, while the argument and help tests go through Program.Run to cover the command
 * line's own handling.
 */
using System.Text.RegularExpressions;
using Inkshield.Cli;
using Inkshield.Commands;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Game.Editor;
using Inkshield.Tests.Game;

namespace Inkshield.Tests.Cli;

// Each level is played by the real game, whose static state is shared by the process.
public sealed partial class ValidateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with an
    /// empty directory of its own. CopyDirectory depends on that, since it does not overwrite.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("inkshield-validate-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Calls the command without Program around it, so a UsageException reaches the test instead of
    /// becoming an exit code.
    /// </summary>
    private static (int Code, string Out, string Err) Run(ICommand command, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = command.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Every_shipped_level_passes_every_rule_of_validation()
    {
        (int code, string table, _) = Run(new ValidateCommand());

        // Only the failing rows go into the assertion message, so a broken level is named without
        // the whole table.
        string[] broken = Array.FindAll(table.Split('\n'), row => row.Contains("FAIL", StringComparison.Ordinal));
        Assert.True(code == 0, "Levels that fail validation:\n" + string.Join("\n", broken));
        Assert.Contains("levels pass", table, StringComparison.Ordinal);
    }

    /// <summary>
    /// One sound level and five that each fail for a different reason share a single run. The order
    /// of names in the rewritten list decides the row numbers checked below.
    /// </summary>
    [Fact]
    public void A_level_that_does_not_load_has_no_solution_is_won_by_its_miss_by_luck_or_by_anything_fails_the_run()
    {
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "data"), _data);
        string loading = Path.Combine(_data, "Scenes", "Loading.json");
        // The count of 1 replaces just the first list in the file. A name such as Idle then stands
        // for Levels/LevelIdle.json and Levels/Solutions/Idle.json.
        File.WriteAllText(loading, LevelList().Replace(File.ReadAllText(loading), "\"levels\": [\"Rescue\", \"Broken\", \"Unsolved\", \"Generous\", \"Fragile\", \"Idle\"]", 1));
        string levels = Path.Combine(_data, "Levels");
        // The mass is text where a number is expected, so loading stops at
        // objects[0].components[0].mass, the path looked for in row 2.
        File.WriteAllText(Path.Combine(levels, "LevelBroken.json"), """{"objects": [{"name": "Broken", "components": [{"type": "Rigidbody2D", "mass": "heavy"}]}]}""");
        // With a solution file in place, the level that does not load has no second reason to
        // fail.
        File.Copy(Path.Combine(levels, "Solutions", "Rescue.json"), Path.Combine(levels, "Solutions", "Broken.json"));
        // No solution file is written for this copy, and that is its whole defect.
        File.Copy(Path.Combine(levels, "LevelRescue.json"), Path.Combine(levels, "LevelUnsolved.json"));
        File.Copy(Path.Combine(levels, "LevelRescue.json"), Path.Combine(levels, "LevelGenerous.json"));
        string fixtures = Path.Combine(AppContext.BaseDirectory, "Cli", "Fixtures");
        File.Copy(Path.Combine(fixtures, "LevelFragile.json"), Path.Combine(levels, "LevelFragile.json"));
        // Fragile borrows Rescue's strokes: the solution wins as drawn, but none of its 8 shifted
        // versions does.
        File.Copy(Path.Combine(levels, "Solutions", "Rescue.json"), Path.Combine(levels, "Solutions", "Fragile.json"));
        File.Copy(Path.Combine(fixtures, "LevelIdle.json"), Path.Combine(levels, "LevelIdle.json"));
        // The miss is a single point, which the table shows as refused rather than as a fail. The
        // level still fails, because of the harmless stroke.
        File.WriteAllText(Path.Combine(levels, "Solutions", "Idle.json"), """{"solution": {"start": 0.5, "points": [[-3.6, -5.0], [-2.6, -5.0]]}, "miss": {"start": 0.5, "points": [[0, 0]]}}""");
        // Solution and miss hold the same three points on a copy of Rescue, so the miss wins
        // whenever the solution does.
        File.WriteAllText(Path.Combine(levels, "Solutions", "Generous.json"), """{"solution": {"start": 0.5, "points": [[-1.9, -2.9], [0, -2.9], [1.9, -2.9]]}, "miss": {"start": 0.5, "points": [[-1.9, -2.9], [0, -2.9], [1.9, -2.9]]}}""");

        (int code, string table, string err) = Run(new ValidateCommand(_data));

        Assert.Equal(1, code);
        // Levels that fail are reported in the table alone; stderr stays empty even though the
        // exit code is 1.
        Assert.Equal("", err);
        string[] rows = table.TrimEnd('\n').Split('\n');
        // A heading, six levels and a closing summary make 8 rows, so rows[1] to rows[6] match the
        // list positions 1 to 6. Trimming the last newline first avoids a ninth, empty row.
        Assert.Equal(8, rows.Length);
        // After the name come the results of the solution, the miss, the 8 shifts and the harmless
        // stroke, then the verdict. A sound level wins only with its solution and the shifts of
        // it.
        Assert.Matches(@"^ 1\. Rescue .* Rescue .* win at \d+\.\d\d s +fail +8/8 +fail +ok$", rows[1]);
        Assert.Matches(@"^ 2\. Broken .*FAIL: does not load: .*\$\.objects\[0\]\.components\[0\]\.mass", rows[2]);
        Assert.Matches(@"^ 3\. Unsolved .*FAIL: data/Levels/Solutions/Unsolved\.json: no such file", rows[3]);
        Assert.Matches(@"^ 4\. Generous .* win .* win .*FAIL: its miss wins it too$", rows[4]);

        // Its solution wins only exactly where it was drawn: every shift meets a forbidden strip.
        Assert.Matches(@"^ 5\. Fragile .* win at .* fail +0/8 .*FAIL: its solution still wins under only 0 of 8 shifts", rows[5]);

        // Nothing threatens its pup, so the countdown wins whatever is drawn away from it.
        Assert.Matches(@"^ 6\. Idle .* win at .* refused +8/8 +win +FAIL: a harmless stroke far from everything wins it: its goal is bypassed$", rows[6]);
        // Five failures out of six also shows that one bad level does not end the run: the levels
        // after it are still played.
        Assert.Equal("5 of 6 levels fail", rows[7]);
    }

    [Fact]
    public void A_level_list_that_cannot_be_read_is_one_usage_line_naming_the_file()
    {
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "data"), _data);
        string loading = Path.Combine(_data, "Scenes", "Loading.json");
        // The number 3 stands at index 1 of the list, which is why the message must end its path
        // in levels[1].
        File.WriteAllText(loading, LevelList().Replace(File.ReadAllText(loading), "\"levels\": [\"Rescue\", 3]", 1));

        // The command line turns this into its one line on stderr and exit 2.
        UsageException e = Assert.Throws<UsageException>(() => Run(new ValidateCommand(_data)));

        Assert.StartsWith("validate: ", e.Message, StringComparison.Ordinal);
        Assert.Contains("Scenes/Loading.json: $.objects[0].components[1].levels[1]: expected a string", e.Message, StringComparison.Ordinal);
        // The message has to be free of line breaks, because it is printed as a single line.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void One_level_can_be_checked_alone()
    {
        (int code, string table, _) = Run(new ValidateCommand(), "--level", "2");

        Assert.Equal(0, code);
        string[] rows = table.TrimEnd('\n').Split('\n');
        // Heading, the one level and the summary. The row keeps the level's place in the list, 2,
        // whereas a level given by file is numbered 1.
        Assert.Equal(3, rows.Length);
        Assert.StartsWith(" 2. ", rows[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Every_level_file_outside_the_list_is_won_by_its_solution_and_not_by_its_miss()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        // The raw text of the list is enough here, as it is only searched for quoted names.
        string listed = LevelList().Match(File.ReadAllText(Path.Combine(data, "Scenes", "Loading.json"))).Value;
        // Cutting the first 5 characters turns LevelDrop into Drop. The quotes around the name
        // make it match whole, so Drop would not be found inside a longer name.
        string[] outside = Array.FindAll(
            Directory.GetFiles(Path.Combine(data, "Levels"), "Level*.json"),
            file => !listed.Contains($"\"{Path.GetFileNameWithoutExtension(file)[5..]}\"", StringComparison.Ordinal));
        // Without this, an empty folder or a list naming each file would let the loop below pass
        // without checking anything.
        Assert.NotEmpty(outside);

        // Failing tables are gathered instead of asserted one at a time, so a single run shows all
        // the levels that need attention.
        var failures = new List<string>();
        foreach (string file in outside)
        {
            (int code, string table, _) = Run(new ValidateCommand(), "--level-file", file);
            if (code != 0)
            {
                failures.Add(table);
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void A_level_file_is_checked_with_its_solution_file_and_a_broken_one_fails_the_run()
    {
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "data"), _data);
        // This level lies in the root of the data folder with no Solutions folder beside it, so
        // its strokes come from the data folder's Levels/Solutions.
        string broken = Path.Combine(_data, "LevelBroken.json");
        File.WriteAllText(broken, """{"objects": [{"name": "Broken", "components": [{"type": "Rigidbody2D", "mass": "heavy"}]}]}""");
        File.Copy(Path.Combine(_data, "Levels", "Solutions", "Rescue.json"), Path.Combine(_data, "Levels", "Solutions", "Broken.json"));
        File.Copy(Path.Combine(_data, "Levels", "LevelRescue.json"), Path.Combine(_data, "LevelUnsolved.json"));

        (int code, string table, string err) = Run(new ValidateCommand(_data), "--level-file", Path.Combine(_data, "Levels", "LevelRescue.json"));
        Assert.Equal((0, ""), (code, err));
        Assert.Matches(@" 1\. Rescue .* win at \d+\.\d\d s +fail .* ok", table);

        (code, table, _) = Run(new ValidateCommand(_data), "--level-file", broken);
        Assert.Equal(1, code);
        Assert.Matches(@" 1\. Broken .*FAIL: does not load: .*\$\.objects\[0\]\.components\[0\]\.mass", table);

        (code, table, _) = Run(new ValidateCommand(_data), "--level-file", Path.Combine(_data, "LevelUnsolved.json"));
        Assert.Equal(1, code);
        // The level has no solutions beside it either, so the path reported missing is the one in
        // the data folder.
        Assert.Contains("FAIL: data/Levels/Solutions/Unsolved.json: no such file", table, StringComparison.Ordinal);

        // A designer's working copy, laid out as the campaign's, is checked with the solutions
        // beside it, not with the data folder's: its edits count at once.
        string work = Directory.CreateDirectory(Path.Combine(_data, "work", "Solutions")).Parent!.FullName;
        File.Copy(Path.Combine(_data, "Levels", "LevelRescue.json"), Path.Combine(work, "LevelRescue.json"));
        File.Copy(Path.Combine(_data, "Levels", "Solutions", "Rescue.json"), Path.Combine(work, "Solutions", "Rescue.json"));
        (code, table, _) = Run(new ValidateCommand(_data), "--level-file", Path.Combine(work, "LevelRescue.json"));
        Assert.Equal(0, code);
        // The swap needs a third, temporary key: renaming solution straight to miss would leave
        // two keys alike, and the next replacement would rename both.
        string swapped = File.ReadAllText(Path.Combine(work, "Solutions", "Rescue.json")).Replace("\"solution\"", "\"was\"").Replace("\"miss\"", "\"solution\"").Replace("\"was\"", "\"miss\"");
        File.WriteAllText(Path.Combine(work, "Solutions", "Rescue.json"), swapped);
        (code, table, _) = Run(new ValidateCommand(_data), "--level-file", Path.Combine(work, "LevelRescue.json"));
        // The losing stroke is now the solution, so the run fails. The data folder's own
        // Rescue.json is unchanged, which proves that the copy beside the level was read.
        Assert.Equal(1, code);
    }

    [Fact]
    public void A_shared_level_and_a_player_level_are_checked_with_their_own_strokes_a_missing_miss_is_none_and_a_draft_fails()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        // The store reads the shipped data but saves under the temporary directory, so the test
        // leaves no player level behind.
        var store = new PlayerLevelStore(Path.Combine(_data, "user"), new ResourceStore(data, GameRegistry.Create(), LayerTable.LoadOrDefault(data)));
        string drop = File.ReadAllText(Path.Combine(data, "Levels", "LevelDrop.json"));
        // Save answers null when it accepts a level; asserting it here keeps a refused save from
        // showing up later as a puzzling export.
        Assert.Null(store.Save("Mine", drop, File.ReadAllText(Path.Combine(data, "Levels", "Solutions", "Drop.json"))));
        SharedLevelFile exported = store.Export("Mine");
        string shared = Path.Combine(_data, "Shared.json");
        string unmissed = Path.Combine(_data, "Unmissed.json");
        string draft = Path.Combine(_data, "Draft.json");
        File.WriteAllText(shared, exported.Write());
        // The with expression makes a changed copy, so exported keeps its strokes and the draft
        // below starts from the full level again.
        File.WriteAllText(unmissed, (exported with { Miss = null }).Write());
        File.WriteAllText(draft, (exported with { Solution = null, Miss = null }).Write());

        foreach (string file in new[] { store.LevelPath("Mine"), shared })
        {
            (int code, string table, string err) = Run(new ValidateCommand(), "--level-file", file);
            // Comparing the pair inside Assert.True lets the failure message carry the table and
            // the error text, which Assert.Equal would not show.
            Assert.True((0, "") == (code, err), table + err);
            Assert.Matches(@" 1\. (Mine|Shared) .* win at \d+\.\d\d s +fail +\d/8 .* ok", table);
        }

        (int unmissedCode, string unmissedTable, _) = Run(new ValidateCommand(), "--level-file", unmissed);
        Assert.True(unmissedCode == 0, unmissedTable);
        // A level without a miss shows none in that column and still passes, while one without a
        // solution fails.
        Assert.Matches(@" 1\. Unmissed .* win at \d+\.\d\d s +none +\d/8 .* ok", unmissedTable);

        (int draftCode, string draftTable, _) = Run(new ValidateCommand(), "--level-file", draft);
        Assert.Equal(1, draftCode);
        Assert.Contains("FAIL: the shared file holds no solution", draftTable, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first word of the arguments picks the command, so these cases cover the whole way from
    /// the command line to the exit code. Each one is refused before any table is written.
    /// </summary>
    [Theory]
    [InlineData(new[] { "validate", "--level-file", "no-such-level.json" }, "level file 'no-such-level.json' does not exist")]
    [InlineData(new[] { "validate", "--level", "1", "--level-file", "x.json" }, "give --level N or --level-file FILE, not both")]
    [InlineData(new[] { "validate", "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "validate", "--level", "0" }, "--level takes a whole number from 1 up")]
    [InlineData(new[] { "validate", "--level", "999" }, "--level 999 is past the end of the level list")]
    public void Bad_arguments_get_one_line_on_stderr_and_exit_2(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);

        Assert.Equal(2, code);
        Assert.Equal("", stdout.ToString());
        Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_zero()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["validate", "--help"], stdout, new StringWriter()));
        Assert.StartsWith("usage: inkshield validate", stdout.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The class [^\]]* also matches line breaks, so a list spread over several lines is taken
    /// whole, up to its first closing bracket. Exactly one space must follow the colon; otherwise
    /// Replace leaves the text as it was.
    /// </summary>
    [GeneratedRegex("\"levels\": \\[[^\\]]*\\]")]
    private static partial Regex LevelList();

    private static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones. Relative paths carry
        // the layout over to the target.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Throws if the target exists, so the copy has to come before a test writes its own
            // files.
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
