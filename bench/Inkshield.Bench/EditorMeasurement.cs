using System.Diagnostics;
using Inkshield.Analysis;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Game.Editor;

namespace Inkshield.Bench;

/// <summary>
/// The real "Editor" scene, headless, with the window's analysis attached: frames with a stage of
/// <see cref="Pieces"/> palette pieces standing still and right after an edit, the bytes the still
/// frames allocate on this thread, and saves timed until the analysis has answered everything.
/// Headless frames leave out drawing, which the "draw" section measures for as many sprites.
/// </summary>
internal static class EditorMeasurement
{
    public const int Pieces = 300;

    public static readonly Goal FrameGoal = new("<= 1.0", v => v <= 1.0);
    public static readonly Goal SaveGoal = new("<= 1000", v => v <= 1000);
    public static readonly Goal AllocationGoal = new("= 0", v => v == 0);

    private const int Columns = 15;

    public static EditorResult? Run(bool quick, out string? note)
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
            var analysis = new TimedAnalysis(new EditorAnalysis(dataRoot, userDir, Environment.ProcessorCount - 1));
            runtime.Services.Add<ILevelAnalysis>(analysis);

            // A small level of a few pieces, saved cold and then warm.
            string small = Path.Combine(userDir, "LevelSmall.json");
            File.Copy(Path.Combine(dataRoot, "Levels", "LevelDrop.json"), small);
            LevelEditor editor = Open(host, small);
            double cold = SaveMs(host, editor, analysis);
            double warm = Median(saves, () => SaveMs(host, editor, analysis));

            editor = Open(host, null);
            IReadOnlyList<EditorPiece> palette = LevelDocument.Parse(BoundedFile.ReadAllText(ResourcePath.FileOf(dataRoot, editor.palette, ResourcePath.Extension)!)).Pieces;
            for (int i = 0; i < Pieces; i++)
            {
                int row = i / Columns;
                editor.Document.Place(palette[i % palette.Count], -4 + (8.0 * (i % Columns) / (Columns - 1)), -7 + (14.0 * row / ((Pieces / Columns) - 1)), snap: true);
            }

            // Past the quiet spell after the last edit, so the autosave's draft is written before the still frames.
            editor.Document.Select([Pieces / 2]);
            host.RunFrames((int)((LevelEditor.QuietSeconds + 0.5) / HeadlessHost.FrameTime));
            (double[] idle, double bytes) = Frames(host, frames, null);
            (double[] edited, _) = Frames(host, edits, i => editor.Document.Move(i % 2 == 0 ? LevelDocument.Grid : -LevelDocument.Grid, 0, snap: true));
            double full = SaveMs(host, editor, analysis);

            note = null;
            return new EditorResult(Pieces, Percentile.OfSorted(idle, 50), Percentile.OfSorted(idle, 99), Percentile.OfSorted(edited, 50), Percentile.OfSorted(edited, 99), bytes, cold, warm, full);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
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
    // as the window runs them.
    private static double SaveMs(HeadlessHost host, LevelEditor editor, TimedAnalysis analysis)
    {
        long start = Stopwatch.GetTimestamp();
        editor.Save();
        LevelAnalysisRun run = analysis.Last ?? throw new InvalidOperationException("the save started no analysis: " + editor.status?.text);
        analysis.Last = null;
        while (!run.Figures.IsCompleted || !run.Likeness.IsCompleted)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }

        host.RunFrames(1);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!run.Figures.IsCompletedSuccessfully || !run.Likeness.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException("the analysis failed: " + SaveAnalysisText.Of(run));
        }

        return ms;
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

    private sealed class TimedAnalysis(ILevelAnalysis inner) : ILevelAnalysis
    {
        public LevelAnalysisRun? Last { get; set; }

        public LevelAnalysisRun Analyze(string levelFile) => Last = inner.Analyze(levelFile);
    }
}
