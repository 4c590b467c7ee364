/*
 * Runs either one child mode or the whole benchmark, depending on the first argument. In a full
 * run one layout, generated from the seed, is shared by the scene measurements, which follow one
 * another and never overlap. Optional sections run only if the options select them, and their
 * results stay null otherwise. The level section has to precede the window section, which takes
 * the heaviest level's name from it. The results meet in one report, printed at the very end.
 */
namespace Inkshield.Bench;

/// <summary>
/// The engine's benchmark: one run that builds the bench scene, warms up, then measures simulation
/// speed, frame times, allocations and the overhead over a bare physics world, and prints the figures
/// (a table, or one JSON line with --json). Progress goes to stderr so stdout holds only the figures.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        // The child modes come first and touch nothing else, the bare window above all: its start
        // is the baseline the game's start is measured against.
        if (args.Length > 0 && args[0] == BareWindow.ChildFlag)
        {
            return BareWindow.Run();
        }

        if (args.Length > 0 && args[0] == BareLoop.ChildFlag)
        {
            return BareLoop.Run();
        }

        if (args.Length > 0 && args[0] == EditorMeasurement.WindowChildFlag)
        {
            return EditorMeasurement.RunWindowChild();
        }

        // Needs a second argument, because RunChild takes args[1]. With the flag alone this test
        // fails and control goes on to the checks below.
        if (args.Length > 1 && args[0] == WindowCpuMeasurement.ChildFlag)
        {
            return WindowCpuMeasurement.RunChild(args[1]);
        }

        // The third argument is read by position and --quick wherever it stands: flag, "--quick",
        // "X" gives a quick run with "X", while the flag alone passes false and null.
        return args.Length > 0 && args[0] == WindowLevelsMeasurement.ChildFlag
            ? WindowLevelsMeasurement.RunChild(args.Contains("--quick"), args.Length > 2 ? args[2] : null)
            : RunBench(args);
    }

    /// <summary>
    /// Returns 0 after the help text or a completed run and 2 when the options do not parse. A
    /// section that could not measure, or a missed goal, does not change the exit code.
    /// </summary>
    private static int RunBench(string[] args)
    {
        // Answered before parsing, so help still appears next to arguments that Parse would
        // reject.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(BenchOptions.Usage);
            Console.WriteLine("  --json   print one JSON line of figures and nothing else on stdout");
            Console.WriteLine("  --quick  a much shorter run, to check that the program works");
            Console.WriteLine("  --game PROGRAM  the game whose start is timed (inkshield.dll, or a published executable)");
            return 0;
        }

        BenchOptions? options = BenchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        // Generated once and passed on, so that the figures below describe the same bodies and the
        // engine can be compared with the bare world.
        SceneLayout layout = SceneLayout.Generate(options.Seed);
        int bodies;
        int staticColliders;
        // This scene is built only to be counted. The block disposes it before the warm-up, so it
        // is not kept running beside the timed ones.
        using (var census = new BenchScene(layout))
        {
            bodies = census.Bodies.Count;
            staticColliders = census.CountStaticColliders();
        }

        Progress($"warming up for {options.WarmupSeconds:0.#} s");
        // Has to come before the first timing: code that .NET runs for the first time also pays
        // for its compilation.
        Warmup.Run(layout, options.WarmupSeconds);

        Progress($"timing {options.TimedRounds} x {options.TimedGameSeconds} s of game time, engine and bare world");
        FrameTimingResult timing = FrameTimingMeasurement.Run(layout, options.TimedRounds, options.TimedGameSeconds);

        var windows = new List<WindowResult>();
        foreach (FrameWindow window in options.Windows)
        {
            Progress($"counting allocations and phases over the '{window.Name}' window, {window.Describe()}");
            AllocationResult allocation = AllocationMeasurement.Run(layout, window);
            // The window's first frame becomes the number of frames to skip. A window starting at
            // frame 120 and 60 frames long makes the probe run 120 frames unsampled and then
            // sample 60, the same stretch AllocationMeasurement is given.
            PhaseProbeResult phases = PhaseProbe.Run(layout, window.FirstFrame, window.Frames);
            windows.Add(new WindowResult(window, allocation, phases));
        }

        string? levelsNote = null;
        LevelPlayResult? levels = null;
        if (options.Runs("levels"))
        {
            Progress("playing every shipped level with its solution, headless");
            levels = LevelPlayMeasurement.Run(options.Quick ? 1 : 3, out levelsNote);
        }

        Progress("recording how busy the scene is");
        SceneActivity activity = SceneActivity.Measure(layout, options.TimedGameSeconds);

        DrawResult? draw = null;
        if (options.Runs("draw"))
        {
            Progress("drawing 300 sprites, a 500-point line and 200 particles in a window");
            draw = DrawMeasurement.Run(options.Quick, options.Seed, out string? drawNote);
            // Printed straight away, unlike the notes of the later sections, which are collected
            // and shown together after the last measurement.
            if (drawNote is not null)
            {
                Progress(drawNote);
            }
        }

        string? windowNote = null;
        WindowLevelsResult? windowLevels = null;
        if (options.Runs("window"))
        {
            Progress("playing every shipped level in a window of its own process, reading its memory, then drawing the heaviest again");
            // The heaviest level's name is null when the level section was not selected or gave no
            // result, so the callee must accept null.
            windowLevels = WindowLevelsMeasurement.Run(options.Quick, levels?.Heaviest.Name, out windowNote);
        }

        string? cpuNote = null;
        WindowCpuResult? cpu = null;
        if (options.Runs("cpu"))
        {
            Progress("counting the window's CPU in a level, paused, in the menu and unfocused, and a bare raylib loop's, with the GL driver's threads at the default and at 1");
            cpu = WindowCpuMeasurement.Run(options.Quick, out cpuNote);
        }

        string? startupNote = null;
        StartupResult? startup = null;
        if (options.Runs("startup"))
        {
            Progress($"starting the game and a bare raylib window {options.StartupRuns} times each, {options.Game}");
            startup = StartupMeasurement.Run(options.Game, options.StartupRuns, out startupNote);
        }

        string? loadNote = null;
        LevelLoadResult? levelLoad = null;
        if (options.Runs("load"))
        {
            Progress("loading the level scene again and again");
            levelLoad = LevelLoadMeasurement.Run(options.Quick ? 3 : 15, out loadNote);
        }

        string? lineNote = null;
        double? lineRatio = null;
        if (options.Runs("line"))
        {
            Progress("growing long lines");
            lineRatio = LinePointCostMeasurement.RunRatio(options.Quick ? 3 : 15, out lineNote);
        }

        string? beesNote = null;
        BeeSwarmResult? bees = null;
        if (options.Runs("bees"))
        {
            Progress($"homing {BeeSwarmMeasurement.BeeCount} bees on two pups");
            bees = BeeSwarmMeasurement.Run(options.Quick ? 1 : 8, out beesNote);
        }

        string? menuNote = null;
        MenuGridResult? menu = null;
        if (options.Runs("menu"))
        {
            Progress($"gliding and dragging the level grid through {MenuGridMeasurement.Levels} levels");
            menu = MenuGridMeasurement.Run(out menuNote);
        }

        string? myLevelsNote = null;
        MyLevelsResult? myLevels = null;
        if (options.Runs("my_levels"))
        {
            Progress("drawing the pictures of the shipped levels as player levels, then gliding and dragging My levels through them");
            myLevels = MyLevelsMeasurement.Run(out myLevelsNote);
        }

        string? analyzeNote = null;
        AnalyzeResult? analyze = null;
        if (options.Runs("analyze"))
        {
            Progress("analysing the shipped levels in-process, then a sample of their strokes one simulate process each");
            analyze = AnalyzeMeasurement.Run(options.Game, options.Quick, out analyzeNote);
        }

        string? editorNote = null;
        EditorResult? editor = null;
        if (options.Runs("editor"))
        {
            Progress($"editing a stage of {EditorMeasurement.Pieces} pieces and saving levels with their analysis");
            editor = EditorMeasurement.Run(options.Game, options.Quick, out editorNote);
        }

        // A null entry means the section had nothing to say or did not run. A note does not imply
        // a missing result: MyLevelsMeasurement can return both.
        foreach (string? note in (string?[])[levelsNote, windowNote, cpuNote, startupNote, loadNote, lineNote, beesNote, menuNote, myLevelsNote, analyzeNote, editorNote])
        {
            if (note is not null)
            {
                Progress(note);
            }
        }

        // From takes the parts that are measured in each full run. The optional results are
        // assigned afterwards and may be null, which the writer shows as null values and "not
        // measured" goals.
        BenchReport report = BenchReport.From(options, layout, bodies, staticColliders, timing, windows, activity);
        report.Levels = levels;
        report.Window = windowLevels;
        report.WindowCpu = cpu;
        report.Startup = startup;
        report.LevelLoad = levelLoad;
        report.LinePointCostRatio = lineRatio;
        report.Draw = draw;
        report.Bees = bees;
        report.Menu = menu;
        report.MyLevels = myLevels;
        report.Analyze = analyze;
        report.Editor = editor;
        // A full run writes to stdout only here, after the last measurement, so a reader of --json
        // receives one line and nothing before it.
        Console.Out.WriteLine(options.Json ? ReportWriter.ToJsonLine(report) : ReportWriter.ToTable(report));
        return 0;
    }

    /// <summary>
    /// Goes to stderr, so redirecting stdout keeps these lines out of the figures.
    /// </summary>
    private static void Progress(string text) => Console.Error.WriteLine($"bench: {text}");
}
