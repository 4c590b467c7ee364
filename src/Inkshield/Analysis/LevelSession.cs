using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Services;
using Inkshield.Cli;
using Inkshield.Game;
using Inkshield.Simulation;
using Inkshield.Validation;

namespace Inkshield.Analysis;

/// <summary>
/// One headless runtime that plays many attempts: the launch is booted once, as <c>simulate</c>
/// boots it, and every attempt then loads the "Game" scene afresh, as the game does for each try,
/// with the randomness reseeded so that an attempt never depends on the ones before it. Templates
/// and sprites are read once for the runtime's life. Not thread-safe: one session per thread.
/// </summary>
public sealed class LevelSession : IDisposable
{
    private readonly RunDataDir _dataDir;
    private readonly HeadlessHost _host;
    private readonly HashSet<int> _checkedLevels = new();
    private readonly PersistentStore.Snapshot? _launched;

    /// <param name="levelFile">When given, this template plays in level <paramref name="levelFileNumber"/>'s place.</param>
    /// <exception cref="UsageException">The launch cannot be booted or the level file cannot be read.</exception>
    public LevelSession(string dataRoot, string? levelFile = null, int levelFileNumber = 1)
    {
        _dataDir = new RunDataDir(null, "analyze");
        try
        {
            _host = new HeadlessHost(new HeadlessHostOptions
            {
                DataRoot = dataRoot,
                UserDataDir = _dataDir.Path,
                Registry = GameRegistry.Create(),
            });
            Runtime runtime = _host.Runtime;
            if (levelFile is not null)
            {
                LevelTemplates.Replace(runtime, levelFileNumber - 1, SimulationRunner.LoadLevel(_host.Resources, levelFile));
                LevelName = SimulationRunner.LevelNameOfFile(levelFile);
            }

            runtime.Trace.Enabled = true;
            GameLaunch.Begin(runtime, level: null);
            LevelList = runtime.Scene.FindObjectOfType<LoadingController>()?.levels
                ?? throw new UsageException($"simulate: the \"{GameLaunch.FirstScene}\" scene brings no level list: {SimulationRunner.FirstError(runtime.Trace.Events) ?? "it has no LoadingController"}");
            Chapters = ReadChapters(runtime, LevelList.Count);
            SimulationRunner.BootInRealTime(runtime);

            // Every attempt starts from the progress the launch left (starts counted, losses in a
            // row, stars), and none waits on the disk to save what it changed.
            runtime.Store.HoldAllForRun();
            _launched = runtime.Store.TakeSnapshot();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The level list of the launch scene.</summary>
    public IReadOnlyList<string> LevelList { get; } = [];

    /// <summary>The chapters of the level list, in order; empty when the launch scene names none.</summary>
    public IReadOnlyList<Chapter> Chapters { get; } = [];

    /// <summary>The name the level file plays under, when one was given.</summary>
    public string? LevelName { get; }

    /// <summary>The first error line of the last attempt or survey, if any: why a level did not load.</summary>
    public string? LastError => SimulationRunner.FirstError(_host.Runtime.Trace.Events);

    /// <summary>
    /// Starts 1-based <paramref name="level"/> and reads where its pieces stand and its rule set at
    /// the moment a candidate stroke begins, once the opening cover has gone.
    /// </summary>
    public LevelSurvey Survey(int level)
    {
        Open(level, seed: 1);
        for (int frame = 0; frame * (double)HeadlessHost.FrameTime < Candidate.StartSeconds; frame++)
        {
            Step();
        }

        Scene scene = _host.Runtime.Scene;
        return new LevelSurvey(LevelLandmarks.Read(scene), ModeOf(scene), LevelOutline.Read(scene));
    }

    /// <summary>
    /// Plays 1-based <paramref name="level"/> with <paramref name="stroke"/>, randomness seeded with
    /// <paramref name="seed"/>, until its verdict or until <see cref="ValidationRunner.SecondsAfterStroke"/>
    /// of game time after the stroke; a stroke found refused ends the attempt at once.
    /// </summary>
    public AttemptResult Play(int level, Stroke stroke, ulong seed)
    {
        Runtime runtime = _host.Runtime;
        Open(level, seed);
        double firstFrame = runtime.Time.UnscaledTimeSinceStart + HeadlessHost.FrameTime;
        var driver = new StrokeDriver(runtime, _host.Pointer, stroke);
        int frames = (int)Math.Ceiling((stroke.Start + ((stroke.Points.Count + 1) * HeadlessHost.FrameTime) + ValidationRunner.SecondsAfterStroke) / HeadlessHost.FrameTime);
        int seen = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            driver.BeforeFrame(frame * (double)HeadlessHost.FrameTime);
            Step();
            if (frame == 0 && _checkedLevels.Add(level))
            {
                SimulationRunner.RefuseCrowdedLevel(runtime, LevelList[level - 1]);
            }

            AttemptResult? result = Verdict(runtime, ref seen, driver.Finished, firstFrame);
            bool refused = (!driver.Finished && _host.Pointer.Down && runtime.EventSystem.IsPointerOverUI(runtime.Pointer.Position))
                || (driver.ReleasingThisFrame && !StrokeBecameLine(runtime.Scene));
            if (result is null && refused)
            {
                result = new AttemptResult(AttemptOutcome.Refused, null);
            }

            if (result is AttemptResult decided)
            {
                return decided with { UsedChance = runtime.Random.Draws > 0 };
            }
        }

        return new AttemptResult(AttemptOutcome.Undecided, null, runtime.Random.Draws > 0);
    }

    public void Dispose()
    {
        _host?.Dispose();
        _dataDir.Dispose();
    }

    private static List<Chapter> ReadChapters(Runtime runtime, int levelCount)
    {
        var chapters = new List<Chapter>();
        ChapterList? list = runtime.Scene.FindObjectOfType<ChapterList>();
        if (list is null)
        {
            return chapters;
        }

        var firsts = new List<int>();
        list.FirstIndices(firsts);
        for (int i = 0; i < firsts.Count; i++)
        {
            int last = i + 1 < firsts.Count ? firsts[i + 1] : levelCount;
            chapters.Add(new Chapter(list.NameAt(firsts[i]), firsts[i] + 1, last));
        }

        return chapters;
    }

    private void Open(int level, ulong seed)
    {
        if (level < 1 || level > LevelList.Count)
        {
            throw new UsageException($"analyze: --level {level} is past the end of the level list ({LevelList.Count} levels)");
        }

        Runtime runtime = _host.Runtime;
        _host.Pointer.Down = false;
        runtime.Random.Reseed(seed);
        runtime.Store.Restore(_launched!);
        runtime.Trace.Clear();
        Config.levelIndex = level - 1;
        runtime.LoadSceneNow(GameController.GameScene);
    }

    private void Step()
    {
        _host.Runtime.Frame(HeadlessHost.FrameTime);
    }

    // Reads the events since the last call: the verdict, or the drawing tool's refusal of a point
    // while the stroke lasts.
    private static AttemptResult? Verdict(Runtime runtime, ref int seen, bool strokeOver, double firstFrame)
    {
        int count = runtime.Trace.Count;
        for (; seen < count; seen++)
        {
            var e = runtime.Trace[seen];
            if (e.Kind == GameController.VerdictEventKind)
            {
                return new AttemptResult(e.Name == "win" ? AttemptOutcome.Win : AttemptOutcome.Fail, e.Time - firstFrame);
            }

            if (!strokeOver && e.Kind == "sound" && e.Name == SoundController.Refuse)
            {
                return new AttemptResult(AttemptOutcome.Refused, null);
            }
        }

        return null;
    }

    // Drawing locks itself once a stroke has become the falling line; a tap, or a stroke the tool
    // never took, leaves it open.
    private static bool StrokeBecameLine(Scene scene)
    {
        LinesDrawer? drawer = scene.FindObjectOfType<LinesDrawer>();
        return drawer != null && drawer.cantDraw;
    }

    private static string? ModeOf(Scene scene)
    {
        GameController? controller = scene.FindObjectOfType<GameController>();
        return controller?.levelController?.gameMode.ToString();
    }
}
