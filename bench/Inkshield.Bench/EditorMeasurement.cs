using System.Diagnostics;
using Inkshield.Analysis;
using Inkshield.Backends.Raylib;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Game;
using Inkshield.Game.Editor;

namespace Inkshield.Bench;

/// <summary>
/// The real "Editor" scene, headless, with the window's analysis attached: frames with a stage of
/// <see cref="Pieces"/> palette pieces standing still and right after an edit, the bytes the still
/// frames allocate on this thread, and saves timed until the analysis has answered everything.
/// Headless frames leave out drawing; the window's CPU with the same stage is counted in a window
/// of its own process, as the "cpu" section counts a level's.
/// </summary>
internal static class EditorMeasurement
{
    public const int Pieces = 300;

    public const string WindowChildFlag = "--editor-window";

    public static readonly Goal FrameGoal = new("<= 1.0", v => v <= 1.0);
    public static readonly Goal SaveGoal = new("<= 1000", v => v <= 1000);
    public static readonly Goal AllocationGoal = new("= 0", v => v == 0);
    public static readonly Goal FrameBudgetGoal = new("<= 16.7", v => v <= FrameBudgetMs);

    /// <summary>Seconds the editor stands open before its first save, as a designer's first placements take.</summary>
    public const double OpenSeconds = 3;

    /// <summary>A frame of the window's 60 a second: a frame longer than this is a frame the player sees missed.</summary>
    public const double FrameBudgetMs = 1000.0 / 60;

    private const int Columns = 15;

    // The longest a save after the first held the main thread (its own call, and the frame that showed
    // its outcome and started its analysis), and every frame while an analysis ran.
    private static double s_mainThreadMs;
    private static readonly List<double> s_framesWhileAnalysing = [];

    // The collector's pauses during the last save, every thread of the process stopped.
    private static double s_lastPauseMs;

    // From the last save to the frame that showed its own figures, before the likeness came.
    private static double s_lastFiguresMs;

    /// <param name="game">The game program whose <c>editor-analysis</c> answers the saves, as the window starts its own.</param>
    public static EditorResult? Run(string game, bool quick, out string? note)
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null || !File.Exists(Path.Combine(dataRoot, "Scenes", EditorSession.EditorScene + ".json")))
        {
            note = "editor: no data folder with Scenes/Editor.json found above the program";
            return null;
        }

        int frames = quick ? 60 : 600;
        int edits = quick ? 20 : 200;
        int saves = quick ? 1 : 5;
        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-editor-").FullName;
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = dataRoot, UserDataDir = userDir, Registry = GameRegistry.Create() });
            Runtime runtime = host.Runtime;
            LaunchBoot.Run(host);
            var analysis = new TimedAnalysis(new EditorAnalysis(dataRoot, userDir, Environment.ProcessorCount - 1, program: args =>
            {
                ProcessStartInfo start = GameProcess.StartInfo(game, args);
                start.RedirectStandardInput = true;
                return start;
            }));
            runtime.Services.Add<ILevelAnalysis>(analysis);

            // A small level of a few pieces, saved first after the editor has stood open a while
            // (the shipped levels' winners still to measure when it opened), and then warm.
            string small = Path.Combine(userDir, "LevelSmall.json");
            File.Copy(Path.Combine(dataRoot, "Levels", "LevelDrop.json"), small);
            s_framesWhileAnalysing.Clear();
            LevelEditor editor = Open(host, small);
            var pace = new FramePace();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < OpenSeconds)
            {
                s_framesWhileAnalysing.Add(pace.Frame(host));
            }

            double cold = SaveMs(host, editor, analysis);
            double coldFigures = s_lastFiguresMs;

            // The first save also compiles the check and the writers: the main thread is timed after it.
            s_mainThreadMs = 0;
            double warmMs = 0;
            double warmPauseMs = 0;
            double warm = Median(saves, () =>
            {
                double ms = SaveMs(host, editor, analysis);
                (warmMs, warmPauseMs) = (warmMs + ms, warmPauseMs + s_lastPauseMs);
                return ms;
            });

            editor = Open(host, null);
            FillStage(editor, dataRoot);

            // Past the quiet spell after the last edit, so the autosave's draft is written before the still frames.
            host.RunFrames((int)((LevelEditor.QuietSeconds + 0.5) / HeadlessHost.FrameTime));
            (double[] idle, double bytes) = Frames(host, frames, null);
            (double[] edited, _) = Frames(host, edits, i => editor.Document.Move(i % 2 == 0 ? LevelDocument.Grid : -LevelDocument.Grid, 0, snap: true));
            double full = SaveMs(host, editor, analysis);
            double fullPauseMs = s_lastPauseMs;

            (double still, int stillOver, int stillCount) = StillFrames(host);
            (double? windowCores, note) = WindowCores(quick ? 2.0 : 10.0);
            return new EditorResult(Pieces, Percentile.OfSorted(idle, 50), Percentile.OfSorted(idle, 99), Percentile.OfSorted(edited, 50), Percentile.OfSorted(edited, 99), bytes,
                still, stillOver, stillCount, coldFigures, cold, warm, full, warmPauseMs / warmMs, fullPauseMs, s_mainThreadMs,
                s_framesWhileAnalysing.Max(), s_framesWhileAnalysing.Count(ms => ms > FrameBudgetMs), s_framesWhileAnalysing.Count, windowCores);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    /// <summary>The child: the game's window at the editor with a full stage, until the parent says stop.</summary>
    public static int RunWindowChild()
    {
        string? dataRoot = DataFolder.Find();
        if (dataRoot is null)
        {
            Console.Error.WriteLine("no data folder with Scenes/Editor.json found above the program");
            return 1;
        }

        string userDir = Directory.CreateTempSubdirectory("inkshield-bench-editor-window-").FullName;
        try
        {
            using RaylibHost host = WindowCpuChild.OpenWindow(dataRoot, userDir);
            LaunchBoot.Run(host.Runtime);
            EditorSession.Open(host.Runtime, null);
            host.Runtime.LoadSceneNow(EditorSession.EditorScene);
            host.RunFrame();
            FillStage(host.Runtime.Scene.FindObjectOfType<LevelEditor>() ?? throw new InvalidOperationException("the Editor scene has no LevelEditor"), dataRoot);
            WindowCpuChild.StopSignal stop = WindowCpuChild.Listen();

            // The autosave after the last placement lands in the warm-up, not in the count.
            var clock = Stopwatch.StartNew();
            while (!stop.Requested && clock.Elapsed.TotalSeconds < LevelEditor.QuietSeconds + WindowCpuChild.WarmupSeconds && host.RunFrame())
            {
            }

            WindowCpuChild.SayReady();
            while (!stop.Requested && host.RunFrame())
            {
            }

            return 0;
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    // The window's process, every thread counted (the software GL driver's too), standing at a full stage.
    private static (double? Cores, string? Note) WindowCores(double seconds)
    {
        if (DisplayCheck.Problem() is string problem)
        {
            return (null, $"editor window CPU skipped: {problem}");
        }

        try
        {
            return (WindowCpuMeasurement.CoresOf(seconds, null, WindowChildFlag), null);
        }
        catch (InvalidOperationException e)
        {
            return (null, $"editor window CPU: {e.Message}");
        }
    }

    // Palette pieces in rows over the whole stage, one selected.
    private static void FillStage(LevelEditor editor, string dataRoot)
    {
        IReadOnlyList<EditorPiece> palette = LevelDocument.Parse(BoundedFile.ReadAllText(ResourcePath.FileOf(dataRoot, editor.palette, ResourcePath.Extension)!)).Pieces;
        for (int i = 0; i < Pieces; i++)
        {
            int row = i / Columns;
            editor.Document.Place(palette[i % palette.Count], -4 + (8.0 * (i % Columns) / (Columns - 1)), -7 + (14.0 * row / ((Pieces / Columns) - 1)), snap: true);
        }

        editor.Document.Select([Pieces / 2]);
    }

    private static LevelEditor Open(HeadlessHost host, string? levelFile)
    {
        EditorSession.Open(host.Runtime, levelFile);
        host.Runtime.LoadSceneNow(EditorSession.EditorScene);
        host.RunFrames(2);
        return host.Runtime.Scene.FindObjectOfType<LevelEditor>() ?? throw new InvalidOperationException("the Editor scene has no LevelEditor");
    }

    // Milliseconds of each frame, sorted, and the bytes a frame allocated on this thread on average;
    // `edit` runs before a frame, outside its time, as a key or the pointer would have it.
    private static (double[] Sorted, double BytesPerFrame) Frames(HeadlessHost host, int count, Action<int>? edit)
    {
        var ms = new double[count];
        long bytes = 0;
        for (int i = 0; i < count; i++)
        {
            edit?.Invoke(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(ms);
        return (ms, bytes / (double)count);
    }

    // From the save to the frame that shows the analysis's last answer, the frames running meanwhile
    // as the window runs them, 60 a second; also how long the save held the main thread, and every frame meanwhile.
    private static double SaveMs(HeadlessHost host, LevelEditor editor, TimedAnalysis analysis)
    {
        long start = Stopwatch.GetTimestamp();
        TimeSpan paused = GC.GetTotalPauseDuration();
        editor.Save();
        double held = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var pace = new FramePace();

        // The worker writes the level; the frame after shows the outcome and starts the analysis.
        for (int i = 0; analysis.Last is null && i < 60 * 60; i++)
        {
            s_framesWhileAnalysing.Add(pace.Frame(host));
            held = Math.Max(held, analysis.Last is null ? 0 : pace.LastRunMs);
        }

        s_mainThreadMs = Math.Max(s_mainThreadMs, held);
        LevelAnalysisRun run = analysis.Last ?? throw new InvalidOperationException("the save started no analysis: " + editor.status?.text);
        analysis.Last = null;
        s_lastFiguresMs = double.NaN;
        while (!run.Figures.IsCompleted || !run.Likeness.IsCompleted)
        {
            bool figures = run.Figures.IsCompleted;
            s_framesWhileAnalysing.Add(pace.Frame(host));
            if (figures && double.IsNaN(s_lastFiguresMs))
            {
                s_lastFiguresMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        if (double.IsNaN(s_lastFiguresMs))
        {
            host.RunFrames(1);
            s_lastFiguresMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        host.RunFrames(1);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        s_lastPauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        if (!run.Figures.IsCompletedSuccessfully || !run.Likeness.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException("the analysis failed: " + SaveAnalysisText.Of(run));
        }

        return ms;
    }

    // Still frames over a few seconds, paced as the frames during an analysis are: what the
    // machine's load alone does to a frame. Their longest, and how many of how many missed the budget.
    private static (double MaxMs, int Over, int Count) StillFrames(HeadlessHost host)
    {
        var frames = new List<double>();
        var pace = new FramePace();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < OpenSeconds)
        {
            frames.Add(pace.Frame(host));
        }

        return (frames.Max(), frames.Count(ms => ms > FrameBudgetMs), frames.Count);
    }

    private static double Median(int count, Func<double> measure)
    {
        var values = new double[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = measure();
        }

        Array.Sort(values);
        return Percentile.OfSorted(values, 50);
    }

    // Frames at the window's 60 a second, each due a 60th of a second after the one before (a
    // frame that ran late lets the ticks it missed go, as the window's loop does). A frame's time
    // runs from when it was due to when it was done: a collection that stops the thread while it
    // waits for its tick makes the frame late as surely as one that stops the frame itself.
    private sealed class FramePace
    {
        private readonly long _start = Stopwatch.GetTimestamp();
        private long _tick;

        /// <summary>How long the last frame itself ran, from its start to its end.</summary>
        public double LastRunMs { get; private set; }

        public double Frame(HeadlessHost host)
        {
            double due = _tick * FrameBudgetMs;
            double wait = due - Now();
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }

            double run = Now();
            host.RunFrames(1);
            double done = Now();
            LastRunMs = done - run;
            _tick = Math.Max(_tick + 1, (long)Math.Ceiling(done / FrameBudgetMs));
            return done - due;
        }

        private double Now() => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
    }

    private sealed class TimedAnalysis(ILevelAnalysis inner) : ILevelAnalysis
    {
        public LevelAnalysisRun? Last { get; set; }

        public void Prepare() => inner.Prepare();

        public LevelAnalysisRun Analyze(string levelFile) => Last = inner.Analyze(levelFile);
    }
}
