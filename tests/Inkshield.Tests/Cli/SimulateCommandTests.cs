/*
 * Runs the program inside the test process through Program.Run, with string writers in place of
 * the two output streams, and checks the exit code, the JSON report and the error text. Run
 * gathers those three results, Fixture finds files beside the test assembly, and Scratch writes
 * input files into a temporary folder that Dispose removes. Accepted runs are read back as JSON
 * for level, verdict, config and events, or compared with a second run. Refused arguments, stroke
 * files, level files and data folders must give exit code 2 and a single line of error text.
 */
using System.Globalization;
using System.Text.Json;
using Inkshield.Tests.Game;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Cli;

// A run plays the real game, whose static state is shared by the process.
public sealed class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// Built from the test assembly's folder, so the fixtures are found whatever the current
    /// directory is, provided the build copies them there.
    /// </summary>
    private static readonly string s_fixtures = Path.Combine(AppContext.BaseDirectory, "Cli", "Fixtures");
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has a folder of its own and
    /// file names can repeat between tests.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("inkshield-cli-").FullName;

    /// <summary>
    /// Recursive because the tests leave files behind, and in one case a symbolic link, which is
    /// removed without being followed.
    /// </summary>
    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    private static string Fixture(string name) => Path.Combine(s_fixtures, name);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Returns the full path, which the tests pass on the command line and also look for in error
    /// messages. A second call with the same name overwrites the file.
    /// </summary>
    private string Scratch(string name, string contents)
    {
        string path = Path.Combine(_scratch, name);
        File.WriteAllText(path, contents);
        return path;
    }

    [Fact]
    public void Plays_a_level_file_with_a_stroke_and_reports_it_as_one_json_object()
    {
        (int code, string output, string err) = Run(
            "simulate", "--level-file", Fixture("LevelDrop.json"), "--stroke", Fixture("stroke.json"), "--seconds", "2");

        Assert.Equal(0, code);
        Assert.Equal("", err);
        using JsonDocument doc = JsonDocument.Parse(output);
        // Parse takes exactly one JSON value and throws on text after it, so a stray line on
        // stdout fails the test as well.
        JsonElement root = doc.RootElement;
        Assert.Equal("Drop", root.GetProperty("level").GetString());
        Assert.Equal("undecided", root.GetProperty("outcome").GetString());
        // GetProperty throws on a missing key, so an undecided run must still write decidedAt,
        // with a JSON null.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("decidedAt").ValueKind);

        // The "Game" scene's first frame is time 0. Down at 0.5 s on the first point, one point a
        // frame, released on the frame after the third: the frame at 33/60 s.
        Assert.Equal(Math.Round(33 / 60.0, 4), root.GetProperty("strokeEndedAt").GetDouble());

        JsonElement[] events = root.GetProperty("events").EnumerateArray().ToArray();
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "music" && e.GetProperty("name").GetString() == "storyblock");
        // Demands exactly one match, so a level spawned twice fails. Only the end of the template
        // is compared, which leaves any folder in front of it open.
        JsonElement spawn = Assert.Single(events, e => e.GetProperty("kind").GetString() == "spawn" && e.GetProperty("template").GetString()!.EndsWith("LevelDrop.json", StringComparison.Ordinal));
        Assert.Equal(0.0, spawn.GetProperty("t").GetDouble());
        Assert.Equal([0f, 0f], spawn.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        // No --level was given, so the index is 0; the last row of LevelRuns plays the same file
        // with --level 2 and expects 1.
        Assert.Equal(0, root.GetProperty("config").GetProperty("levelIndex").GetInt32());
    }

    /// <summary>
    /// Levels are numbered from 1 on the command line, while the reported levelIndex counts from 0,
    /// which is why the rows below expect NumberOf(...) - 1.
    /// </summary>
    private static string Number(string level) => LevelList.NumberOf(level).ToString(CultureInfo.InvariantCulture);

    // A bar across the middle of the stage, and one drawn low on the right, where it meets nothing.
    private const string MiddleBar = "[[-2, 0], [-1, 0], [0, 0], [1, 0], [2, 0]]";
    private const string LowRightBar = "[[1.5, -4.5], [2.5, -4.5], [3.5, -4.5]]";

    public static TheoryData<string[], string, string, string, string, double?, int, int, int> LevelRuns => new()
    {
        // extra arguments, stroke, level, mode, outcome, verdict time after the stroke, levelIndex,
        // saveLevel and level starts at the end (a loss replays the level, next plays the following
        // one once the interstitial between them has closed itself, 2 s after it opened)
        { ["--level", "1"], MiddleBar, "Rescue", "Rescue", "win", 7, 0, 1, 1 },
        { ["--level", "1", "--press", "next"], MiddleBar, "Rescue", "Rescue", "win", 7, 1, 1, 2 },
        { ["--level", Number("Water")], LowRightBar, "Water", "Water", "fail", 3, LevelList.NumberOf("Water") - 1, 0, 2 },
        { ["--level", Number("Destroy")], MiddleBar, "Destroy", "Destroy", "undecided", null, LevelList.NumberOf("Destroy") - 1, 0, 1 },
        { ["--level", "2", "--level-file", Fixture("LevelDrop.json")], MiddleBar, "Drop", null!, "undecided", null, 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(LevelRuns))]
    public void Plays_a_level_of_the_list_from_the_launch_and_reports_its_verdict_and_config(
        string[] extra, string points, string level, string? mode, string outcome, double? verdictAfter, int levelIndex, int saveLevel, int starts)
    {
        // In a $$ raw string single braces are plain JSON and only {{points}} is filled in. Both
        // bars fit the 12 s run: the five points of MiddleBar go down from frame 30 to 34 and are
        // released at 35/60 s, so a win 7 s later falls near 7.58 s and leaves about 4.4 s for
        // Next and the 2 s interstitial.
        string stroke = Scratch("line.json", $$"""{"start": 0.5, "points": {{points}}}""");
        (int code, string output, string err) = Run(["simulate", .. extra, "--stroke", stroke, "--seconds", "12"]);

        Assert.Equal(0, code);
        Assert.Equal("", err);
        using JsonDocument doc = JsonDocument.Parse(output);
        JsonElement root = doc.RootElement;
        Assert.Equal(level, root.GetProperty("level").GetString());
        // The row that plays a level file expects null, and GetString returns null for a JSON
        // null, so one comparison covers both cases.
        Assert.Equal(mode, root.GetProperty("mode").GetString());
        Assert.Equal(outcome, root.GetProperty("outcome").GetString());
        double strokeEnd = root.GetProperty("strokeEndedAt").GetDouble();
        JsonElement decided = root.GetProperty("decidedAt");
        // Measured from the stroke's end, so the expected values do not depend on how many points
        // a bar has. Subtracting two decimal times leaves a tiny binary error, which the rounding
        // removes before the exact comparison.
        Assert.Equal(verdictAfter, decided.ValueKind == JsonValueKind.Null ? null : Math.Round(decided.GetDouble() - strokeEnd, 4));

        JsonElement config = root.GetProperty("config");
        Assert.Equal(levelIndex, config.GetProperty("levelIndex").GetInt32());
        Assert.Equal(saveLevel, config.GetProperty("saveLevel").GetInt32());
        Assert.Equal(60.0, config.GetProperty("time_between_ad").GetDouble());
        Assert.Equal(starts, config.GetProperty("numberOpenApp").GetInt32());

        // The launch comes first, at negative times: the app's activation, the music, the request for
        // its first scene. The level's own events start at 0, with its start reported to analytics.
        JsonElement[] events = root.GetProperty("events").EnumerateArray().ToArray();
        Assert.True(events[0].GetProperty("t").GetDouble() < 0);
        Assert.Equal(("analytics", "activate_app"), (events[0].GetProperty("kind").GetString(), events[0].GetProperty("name").GetString()));
        // First and not Single, because events of these kinds may come again later in the run; it
        // throws if there is none.
        Assert.True(events.First(e => e.GetProperty("kind").GetString() == "music").GetProperty("t").GetDouble() < 0);
        Assert.True(events.First(e => e.GetProperty("kind").GetString() == "scene").GetProperty("t").GetDouble() < 0);
        Assert.Equal(0.0, events.First(e => e.GetProperty("kind").GetString() == "spawn").GetProperty("t").GetDouble());
        JsonElement play = events.First(e => e.GetProperty("kind").GetString() == "analytics" && e.GetProperty("name").GetString() == "Level_Play");
        Assert.Equal(0.0, play.GetProperty("t").GetDouble());
        // Level_Play carries the number, from 1, of the level that was launched, but levelIndex is
        // the state at the end of the run. Pressing Next has moved that on by one, so it is taken
        // back: the second row gives 1 + 1 - 1 = 1. A loss replays the same level and needs no
        // correction.
        Assert.Equal(levelIndex + 1 - (extra.Contains("next") ? 1 : 0), play.GetProperty("params").GetProperty("Level").GetDouble());
    }

    [Fact]
    public void The_same_run_twice_prints_the_same_output_but_for_the_times_of_the_real_time_launch()
    {
        string[] args = ["simulate", "--level-file", Fixture("LevelDrop.json"), "--stroke", Fixture("stroke.json"), "--seconds", "3", "--seed", "7"];
        Assert.Equal(WithoutLaunchTimes(Run(args).Out), WithoutLaunchTimes(Run(args).Out));
    }

    // The launch runs on the wall clock, as on a device, so how long before the level its events
    // came differs from run to run; what they were, and everything from the level's start on, does not.
    private static string WithoutLaunchTimes(string output)
    {
        // Uses JsonNode because a JsonDocument is read-only and the times have to be taken out.
        var root = System.Text.Json.Nodes.JsonNode.Parse(output)!.AsObject();
        foreach (System.Text.Json.Nodes.JsonNode? e in root["events"]!.AsArray())
        {
            if (e!["t"]!.GetValue<double>() < 0)
            {
                // Only the time goes. The event's other values and its place in the list are still
                // compared.
                e.AsObject().Remove("t");
            }
        }

        return root.ToJsonString();
    }

    [Fact]
    public void A_run_through_the_ad_between_two_levels_repeats_exactly()
    {
        // The ad network's loads, fills and closes follow the game's clock and seed, and its
        // events, raised on its own thread, reach the game in the same frames every time.
        string stroke = Scratch("line.json", """{"start": 0.5, "points": [[-2, 0], [-1, 0], [0, 0], [1, 0], [2, 0]]}""");
        string[] args = ["simulate", "--level", "1", "--stroke", stroke, "--press", "next", "--seconds", "12"];
        string first = Run(args).Out;
        // Without this check two runs that never reached the ad would match each other and the
        // test would prove nothing about it.
        Assert.Contains("Interstitial ad closed.", first, StringComparison.Ordinal);
        Assert.Equal(WithoutLaunchTimes(first), WithoutLaunchTimes(Run(args).Out));
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_zero()
    {
        (int code, string output, _) = Run("simulate", "--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: inkshield simulate", output, StringComparison.Ordinal);
        Assert.Contains("simulate", Run("--help").Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each message is a fragment to be found in the line, not the whole of it. The level count
    /// comes from LevelList, so the row for a number past the end stays right when levels are
    /// added.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["simulate"], "give --level N or --level-file FILE" },
        { ["simulate", "--level", "0"], "--level takes a whole number from 1 up" },
        { ["simulate", "--level", "two"], "--level takes a whole number" },
        { ["simulate", "--level-file"], "--level-file needs a value" },
        { ["simulate", "--level-file", "no/such/level.json"], "does not exist" },
        { ["simulate", "--level", "1", "--seconds", "-3"], "--seconds takes a number of seconds above 0" },
        { ["simulate", "--level", "1", "--seconds", "NaN"], "--seconds takes a number of seconds above 0" },
        { ["simulate", "--level", "1", "--press", "jump"], "--press takes one of next, restart, menu" },
        { ["simulate", "--level", "1", "--seed", "-1"], "--seed takes a whole number from 0 up" },
        { ["simulate", "--level", "1", "--level", "2"], "--level is given twice" },
        { ["simulate", "--level", $"{LevelList.Names.Count + 1}"], $"--level {LevelList.Names.Count + 1} is past the end of the level list ({LevelList.Names.Count} levels)" },
        { ["simulate", "--levle", "1"], "unknown option '--levle'" },
        { ["fly"], "unknown command 'fly'" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_arguments_get_one_line_on_stderr_and_exit_2(string[] args, string message)
    {
        (int code, string output, string err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The final newline is trimmed first, since splitting "x\n" would give two parts. An empty
        // text also splits into one part, so it is the next check that proves something was
        // printed.
        Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.Contains(message, err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"start\": 0.5", "expected valid JSON")]
    [InlineData("{\"start\": 0.5}", "$.points: expected an array")]
    [InlineData("{\"start\": -1, \"points\": [[0, 0]]}", "$.start: expected a number of seconds")]
    [InlineData("{\"points\": [[0, 0], [1]]}", "$.points[1]: expected a point [x, y]")]
    [InlineData("{\"points\": [[0, 0]], \"speed\": 2}", "$.speed: expected only the keys")]
    [InlineData("[]", "$: expected an object")]
    public void Bad_stroke_files_name_the_file_and_the_json_path(string contents, string message)
    {
        string stroke = Scratch("stroke.json", contents);
        (int code, _, string err) = Run("simulate", "--level-file", Fixture("LevelDrop.json"), "--stroke", stroke);
        Assert.Equal(2, code);
        // Looks for the full scratch path, so the user can tell which file was refused. The
        // indexes in the expected JSON paths count from 0: [1] is the second point.
        Assert.Contains(stroke, err, StringComparison.Ordinal);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.Single(err.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_faulty_level_file_is_refused_with_its_json_path()
    {
        string level = Scratch("LevelBad.json", """{"objects": [{"name": "Bad", "components": [{"type": "Rigidbody2D", "mass": "heavy"}]}]}""");
        (int code, _, string err) = Run("simulate", "--level-file", level);
        Assert.Equal(2, code);
        Assert.Contains("$.objects[0].components[0].mass", err, StringComparison.Ordinal);
        Assert.Single(err.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// The rows are labels and not paths because theory data is static and cannot reach the scratch
    /// folder of the instance; the test turns each label into a path.
    /// </summary>
    public static TheoryData<string> UncreatableDataFolders => new()
    {
        // how the folder's place is spoiled
        "a file",
        "a dangling link",
        "too long a name",
        "a place no folder can be made",
    };

    [Theory]
    [MemberData(nameof(UncreatableDataFolders))]
    public void A_data_folder_that_cannot_be_made_gets_one_line_and_exit_2(string spoiled)
    {
        // The link is created although its target, and the target's parent, do not exist. The long
        // path joins 25 names of 200 characters, 5024 with the slashes: each name is legal alone,
        // but the whole exceeds the 4096 Linux allows. The last case lies under /proc, where the
        // kernel lets no folder be made.
        string folder = spoiled switch
        {
            "a file" => Scratch("occupied", "not a folder"),
            "a dangling link" => File.CreateSymbolicLink(Path.Combine(_scratch, "dangling"), Path.Combine(_scratch, "gone", "away")).FullName,
            "too long a name" => Path.Combine(_scratch, string.Join('/', Enumerable.Repeat(new string('d', 200), 25))),
            _ => "/proc/inkshield-none/data",
        };

        (int code, string output, string err) = Run("simulate", "--level", "1", "--seconds", "1", "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The message shows the absolute path. What follows the colon is left unchecked.
        Assert.StartsWith($"inkshield simulate: cannot create the data folder {Path.GetFullPath(folder)}: ", err, StringComparison.Ordinal);
        Assert.Single(err.TrimEnd('\n').Split('\n'));
    }
}
