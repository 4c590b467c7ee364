/*
 * Runs the editor's save analysis with real child processes and checks it against `inkshield
 * analyze --json`, called in-process on the same level file. A test that goes through the editor
 * registers an ILevelAnalysis in the runtime's services, saves, and then compares the two tasks of
 * the resulting LevelAnalysisRun, Figures and Likeness, with the text in the strip. Those tasks
 * finish outside the game's frames, so a frame has to run after one completes before the label is
 * read. The child processes are found through /proc, which ties the tests that count them to
 * Linux.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Inkshield.Analysis;
using Inkshield.Cli;
using Inkshield.Engine.Input;
using Inkshield.Engine.Services;
using Inkshield.Game.Editor;
using Inkshield.Tests.Game;
using Inkshield.Tests.Services;

namespace Inkshield.Tests.Editor;

/// <summary>The analysis a save starts, as the editor shows it, against <c>inkshield analyze</c>.</summary>
public sealed class SaveAnalysisTests : IDisposable
{
    /// <summary>
    /// Both the analysis and KeepShippedWinners take this same folder, so the key in a cache file
    /// written by hand belongs to the data being analysed.
    /// </summary>
    private static readonly string s_dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own fixture, and the
    /// copy of the level, made without overwriting, finds no earlier one.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public async Task A_save_shows_the_figures_analyze_gives_for_the_saved_file_and_the_kept_shipped_winners_it_is_like()
    {
        string file = OpenEditorOnACopyOfDrop();
        // The robustness compared below must be a number, and a level without a winning line of
        // its own has none, so the level is won before it is saved.
        WinInTestPlay();
        SaveAndShow();
        JsonElement analyzed = AnalyzeJson(file);
        // The ids of the winning strokes become the winners of a made-up shipped level. Both sets
        // are then the same, so their Jaccard index, shared ids over all ids, is n / n = 1.
        string[] winners = [.. analyzed.GetProperty("strokes").EnumerateArray()
            .Where(s => s.GetProperty("outcome").GetString() == "win").Select(s => s.GetProperty("id").GetString()!)];
        Assert.NotEmpty(winners);
        KeepShippedWinners(new { number = 99, name = "Kept", winners });
        var analysis = new RecordingAnalysis(new EditorAnalysis(s_dataRoot, _game.UserDataDir, jobs: 4));
        // Registered only now, so the save above starts no analysis and the one below finds the
        // kept winners already in the cache.
        _game.Runtime.Services.Add<ILevelAnalysis>(analysis);

        SaveAndShow();
        _game.Frames(1);
        LevelAnalysisRun run = analysis.Last!;
        Assert.True(Strip().ActiveSelf);
        // The analysis runs on threads of its own: the frames go on, a few minutes at most.
        for (int i = 0; i < 12_000 && !run.Likeness.IsCompleted; i++)
        {
            // 12,000 waits of 10 ms make about two minutes. No frame runs meanwhile, so the strip
            // is brought up to date only by the frame after the loop.
            Thread.Sleep(10);
        }

        Assert.True(run.Likeness.IsCompleted, "The analysis did not finish.");
        _game.Frames(1);

        LevelFigures figures = await run.Figures;
        Assert.Equal(analyzed.GetProperty("win").GetInt32(), figures.Wins);
        // Refused candidates were not played: 80 candidates with 5 refused would make 75 played.
        Assert.Equal(analyzed.GetProperty("candidates").GetInt32() - analyzed.GetProperty("refused").GetInt32(), figures.Played);
        // The run's share is not rounded, so it is cut to four places to meet the JSON's: 1 win in
        // 3 compares as 0.3333.
        Assert.Equal(analyzed.GetProperty("winShare").GetDouble(), Math.Round(figures.WinShare, 4));
        Assert.Equal(analyzed.GetProperty("robustness").GetInt32(), figures.Robustness);
        Assert.Equal(analyzed.GetProperty("bypassed").GetBoolean(), figures.Bypassed);
        Assert.Equal(new ShippedLikeness(99, "Kept", 1.0), await run.Likeness);
        Assert.Equal(SaveAnalysisText.Of(run), Label());
        Assert.Contains("Warning: nearly identical to level 99 \"Kept\" (Jaccard 1.00)", Label(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_save_while_the_shipped_levels_are_being_measured_shows_its_own_figures_first_and_the_likeness_when_they_are_done()
    {
        string file = OpenEditorOnACopyOfDrop();
        string cache = Path.Combine(_game.UserDataDir, EditorAnalysis.CacheFolder);
        Directory.CreateDirectory(cache);
        var analysis = new RecordingAnalysis(new EditorAnalysis(s_dataRoot, _game.UserDataDir, jobs: 4));
        _game.Runtime.Services.Add<ILevelAnalysis>(analysis);
        LevelAnalysisRun run;

        // As the measurement the editor's opening started holds it.
        using (FileStream? measuring = ExclusiveLock.TryTake(Path.Combine(cache, ShippedWinners.LockFileName)))
        {
            Assert.NotNull(measuring);
            SaveAndShow();
            run = analysis.Last!;
            // WaitAsync throws after two minutes, so a stuck analysis fails the test instead of
            // hanging it.
            await run.Figures.WaitAsync(TimeSpan.FromMinutes(2));
            _game.Frames(1);
            Assert.False(run.Likeness.IsCompleted);
            Assert.EndsWith("comparing with the shipped levels…", Label(), StringComparison.Ordinal);
            string[] winners = [.. AnalyzeJson(file).GetProperty("strokes").EnumerateArray()
                .Where(s => s.GetProperty("outcome").GetString() == "win").Select(s => s.GetProperty("id").GetString()!)];
            // Written before the lock is let go at the end of the block, so the waiting analysis
            // finds the winners as soon as it can go on.
            KeepShippedWinners(new { number = 98, name = "Measured", winners });
        }

        Assert.Equal(new ShippedLikeness(98, "Measured", 1.0), await run.Likeness.WaitAsync(TimeSpan.FromMinutes(2)));
        _game.Frames(1);
        Assert.EndsWith("Warning: nearly identical to level 98 \"Measured\" (Jaccard 1.00)", Label(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_newer_save_kills_the_analysis_of_the_one_before()
    {
        string file = OpenEditorOnACopyOfDrop();
        using var analysis = new EditorAnalysis(s_dataRoot, _game.UserDataDir, jobs: 4);

        LevelAnalysisRun first = analysis.Analyze(file);
        // Nothing here calls Prepare, so the only child is the one analysing the first save.
        int firstChild = Assert.Single(AnalysingChildren());
        LevelAnalysisRun second = analysis.Analyze(file);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first.Figures.WaitAsync(TimeSpan.FromMinutes(2)));
        // The task can be cancelled a moment before its process is gone from /proc, so the process
        // is polled for by its id.
        WaitUntil(() => !AnalysingChildren().Contains(firstChild), "the superseded analysis is still running");
        await second.Likeness.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(second.Figures.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_editor_opening_starts_measuring_the_shipped_levels_and_closing_the_window_kills_every_analysis()
    {
        _game.Boot();
        // The game is booted first and the editor opened last, because the analysis has to be
        // among the services when the editor's opening calls Prepare.
        var analysis = new RecordingAnalysis(new EditorAnalysis(s_dataRoot, _game.UserDataDir, jobs: 4));
        _game.Runtime.Services.Add<ILevelAnalysis>(analysis);
        string file = OpenEditorOnACopyOfDrop(boot: false);
        int shipped = Assert.Single(AnalysingChildren());
        Assert.Contains("--shipped", CommandLineOf(shipped));

        SaveAndShow();
        LevelAnalysisRun run = analysis.Last!;
        // The measurement of the shipped levels and the analysis of the save run side by side: a
        // save replaces an earlier save's analysis, not the measurement.
        Assert.Equal(2, AnalysingChildren().Count);
        Assert.Contains(Path.GetFullPath(file), CommandLineOf(AnalysingChildren().Single(c => c != shipped)));

        // Disposing the services disposes RecordingAnalysis, which passes it on to the
        // EditorAnalysis that owns the processes.
        _game.Runtime.Services.Dispose();
        WaitUntil(() => AnalysingChildren().Count == 0, "an analysis outlived the window");
        Assert.True(run.Figures.IsFaulted);
        // A task's Exception is an AggregateException; GetBaseException reaches the one inside,
        // whose message is compared.
        Assert.Equal("the editor was closed", run.Figures.Exception!.GetBaseException().Message);
    }

    [Fact]
    public void An_analysis_ends_at_once_when_the_game_that_started_it_is_gone()
    {
        string cache = Path.Combine(_game.UserDataDir, EditorAnalysis.CacheFolder);
        // The child's input has to be redirected, or reading StandardInput below would throw. A
        // single job keeps the measurement slow enough to be interrupted.
        using var child = Process.Start(ThisProgram.StartInfo(["editor-analysis", "--shipped", "--game-data", s_dataRoot, "--cache-dir", cache, "--jobs", "1", "--until-stdin-closes"]))!;
        try
        {
            // A game killed outright closes its end of the pipe, as this does.
            child.StandardInput.Close();
            Assert.True(child.WaitForExit(TimeSpan.FromMinutes(1)), "the analysis outlived its game");
            // The file of winners is the measurement's result, so its absence shows that the child
            // stopped early and did not simply finish within the minute.
            Assert.False(File.Exists(Path.Combine(cache, ShippedWinners.FileName)), "the analysis ran to its end");
        }
        finally
        {
            // Reached with a live child only when an assertion above failed; it must not outlive
            // the test.
            if (!child.HasExited)
            {
                child.Kill();
            }
        }
    }

    /// <summary>
    /// Each row gives a name for messages, what to run instead of the analysis, the time limit in
    /// seconds and the start of the expected failure text. Only the 0.1 s limit is meant to be
    /// reached; 300 s leaves the other rows to fail for their own reason.
    /// </summary>
    public static TheoryData<string, string[], double, string> FailingChildren => new()
    {
        { "exit code", ["analyze", "--no-such-option"], 300, "inkshield analyze: unknown option '--no-such-option'" },
        { "other output", ["--version"], 300, "it answered \"inkshield " },
        // cat answers nothing for as long as its input stays open: a child that never ends, however fast the machine.
        { "time limit", ["/bin/cat"], 0.1, "it took longer than 0.1 s" },
        { "no program", ["/nonexistent/inkshield"], 300, "it could not start: " },
    };

    [Theory]
    [MemberData(nameof(FailingChildren))]
    public void A_failing_analysis_is_shown_as_a_failure_in_the_strip(string what, string[] instead, double limitSeconds, string shown)
    {
        _game.Boot();
        // The real arguments are swapped for the row's. A first entry starting with '/' is run as
        // a program without arguments, the others are arguments to this program. All three streams
        // are redirected because Process gives access only to redirected ones.
        Func<IReadOnlyList<string>, ProcessStartInfo> program = args =>
            instead.Length == 0 ? ThisProgram.StartInfo(args)
            : instead[0].StartsWith('/') ? new ProcessStartInfo(instead[0]) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true }
            : ThisProgram.StartInfo(instead);
        var analysis = new RecordingAnalysis(new EditorAnalysis(s_dataRoot, null, jobs: 2, TimeSpan.FromSeconds(limitSeconds), program));
        _game.Runtime.Services.Add<ILevelAnalysis>(analysis);
        OpenEditorOnACopyOfDrop(boot: false);

        SaveAndShow();
        LevelAnalysisRun run = analysis.Last!;
        // A failed or cancelled task also counts as completed, so this wait ends whichever way the
        // child fails.
        WaitUntil(() => run.Likeness.IsCompleted, $"the analysis ({what}) did not end");
        _game.Frames(1);

        Assert.StartsWith("The analysis failed: " + shown, Label(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_strip_says_analysing_until_the_answer_comes_and_names_a_failure()
    {
        OpenEditorOnACopyOfDrop();
        // The test completes these two tasks itself, so each stage of the strip's text can be read
        // without a race against a real process.
        var figures = new TaskCompletionSource<LevelFigures>();
        var likeness = new TaskCompletionSource<ShippedLikeness?>();
        _game.Runtime.Services.Add<ILevelAnalysis>(new FixedAnalysis(new LevelAnalysisRun(figures.Task, likeness.Task)));
        Assert.False(Strip().ActiveSelf);

        SaveAndShow();
        _game.Frames(2);
        Assert.True(Strip().ActiveSelf);
        Assert.Equal("analysing…", Label());

        // 20 wins of 80 give the share 0.25, shown as 25.0%. The null robustness gives "no winning
        // line of yours yet", and Bypassed the warning about a harmless line.
        figures.SetResult(new LevelFigures(Played: 80, Wins: 20, WinShare: 0.25, Robustness: null, Shifts: 8, Bypassed: true));
        _game.Frames(1);
        Assert.Equal("Difficulty: 20 of 80 lines win (25.0%) · no winning line of yours yet\nWarning: a harmless line wins it · comparing with the shipped levels…", Label());

        // Only the comparison fails here, so the failure takes the place of the "comparing" ending
        // and not of the whole text.
        likeness.SetException(new IOException("the disk is full"));
        _game.Frames(1);
        Assert.EndsWith("not compared with the shipped levels: the disk is full", Label(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_analysis_in_the_runtime_a_save_shows_no_strip()
    {
        OpenEditorOnACopyOfDrop();
        SaveAndShow();
        _game.Frames(2);
        Assert.False(Strip().ActiveSelf);
    }

    /// <summary>
    /// Works on a copy in the user's folder, so saving leaves the shipped level alone. Pass boot:
    /// false when the test has booted already, as it must to register a service before the editor
    /// opens. The two frames let the scene load and the editor start.
    /// </summary>
    private string OpenEditorOnACopyOfDrop(bool boot = true)
    {
        if (boot)
        {
            _game.Boot();
        }

        string file = Path.Combine(_game.UserDataDir, "LevelMine.json");
        File.Copy(Path.Combine(s_dataRoot, "Levels", "LevelDrop.json"), file);
        EditorSession.Open(_game.Runtime, file);
        _game.Runtime.LoadScene(EditorSession.EditorScene);
        _game.Frames(2);
        return file;
    }

    /// <summary>
    /// Sixty frames are one second: one for the level to settle, then a flat line from x = -2 to 2
    /// at y = -1, and nine for the verdict. The final check makes a missed win fail here, not later
    /// in a comparison of figures.
    /// </summary>
    private void WinInTestPlay()
    {
        _game.Tap(Key.F5);
        _game.Frames(60);
        _game.Draw(new Vector2(-2, -1), new Vector2(-1, -1), new Vector2(0, -1), new Vector2(1, -1), new Vector2(2, -1));
        _game.Frames(60 * 9);
        _game.Tap(Key.Escape);
        Assert.NotNull(EditorSession.Of(_game.Runtime).Solution);
    }

    /// <summary>
    /// The level is passed as a file, so the answer's "levels" holds it at index 0. Clone makes the
    /// element independent of its JsonDocument.
    /// </summary>
    private static JsonElement AnalyzeJson(string file)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["analyze", "--level-file", file, "--json", "--jobs", "4"], stdout, new StringWriter()));
        return JsonDocument.Parse(stdout.ToString()).RootElement.GetProperty("levels")[0].Clone();
    }

    /// <summary>
    /// Writes the file a finished measurement would leave. The level is an anonymous object, which
    /// JsonSerializer writes by its runtime type, so its property names must be spelt as the cache
    /// spells them.
    /// </summary>
    private void KeepShippedWinners(object level)
    {
        string cache = Path.Combine(_game.UserDataDir, EditorAnalysis.CacheFolder);
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, ShippedWinners.FileName), JsonSerializer.Serialize(new { key = ShippedWinners.KeyOf(s_dataRoot), levels = new[] { level } }));
    }

    // The analysing processes this test started: children of the test's process that keep their
    // figures in the test's own data folder, or were given none of it.
    private List<int> AnalysingChildren()
    {
        int self = Environment.ProcessId;
        var found = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            // The folder in the command line tells this test's children from those of tests
            // running beside it in the same process.
            if (int.TryParse(Path.GetFileName(dir), out int pid) && pid != self && ParentOf(pid) == self
                && CommandLineOf(pid) is { } line && line.Contains("editor-analysis", StringComparison.Ordinal)
                && line.Contains(_game.UserDataDir, StringComparison.Ordinal))
            {
                found.Add(pid);
            }
        }

        return found;
    }

    private static int? ParentOf(int pid)
    {
        try
        {
            // The command's name, in parentheses, can hold spaces: the fields after it are plain.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The text "42 (my app) S 17 …" is cut after its last ")" and the space, leaving "S 17
            // …": field 0 is the state, field 1 the parent's id.
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // A zombie has ended but is still listed until it is reaped; without a parent it is
            // not counted as running.
            return fields[0] == "Z" ? null : int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // A process can end between the listing of /proc and this read, and then simply has no
            // parent.
            return null;
        }
    }

    private static string? CommandLineOf(int pid)
    {
        try
        {
            // The kernel separates the arguments with NUL characters; spaces make the line
            // searchable as text.
            return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Bounded: a few minutes of a busy machine at most.
    private static void WaitUntil(Func<bool> condition, string failure)
    {
        for (int i = 0; i < 12_000 && !condition(); i++)
        {
            Thread.Sleep(10);
        }

        // Asked once more, so a condition that came true during the last sleep still passes.
        Assert.True(condition(), failure);
    }

    private LevelEditor Editor() => _game.Runtime.Scene.FindObjectOfType<LevelEditor>()!;

    // A save is written on the editor's worker and shown by the frame after.
    private void SaveAndShow()
    {
        Editor().Save();
        EditorWrites.Finish(_game.Runtime);
        _game.Frames(1);
    }

    private Engine.Core.GameObject Strip() => _game.Runtime.Scene.FindObjectOfType<SaveAnalysis>()!.panel!;

    private string Label() => _game.Runtime.Scene.FindObjectOfType<SaveAnalysis>()!.label!.text;

    /// <summary>
    /// Passes calls on to the real analysis and keeps the latest run, which the editor starts
    /// itself and a test could not otherwise wait for.
    /// </summary>
    private sealed class RecordingAnalysis(ILevelAnalysis inner) : ILevelAnalysis, IDisposable
    {
        public void Dispose() => (inner as IDisposable)?.Dispose();

        public LevelAnalysisRun? Last { get; private set; }

        public void Prepare() => inner.Prepare();

        public LevelAnalysisRun Analyze(string levelFile) => Last = inner.Analyze(levelFile);
    }

    /// <summary>
    /// Answers each save with the same prepared run and starts no process.
    /// </summary>
    private sealed class FixedAnalysis(LevelAnalysisRun run) : ILevelAnalysis
    {
        public void Prepare()
        {
        }

        public LevelAnalysisRun Analyze(string levelFile) => run;
    }
}
