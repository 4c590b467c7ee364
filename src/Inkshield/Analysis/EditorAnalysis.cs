using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Game.Editor;

namespace Inkshield.Analysis;

/// <summary>
/// The editor's analysis on save, as <c>inkshield analyze --level-file</c> runs it: the level's own
/// figures first, then its likeness to the shipped levels, whose winners are measured once (and
/// kept, see <see cref="ShippedWinners"/>) when a save first asks. Everything runs on threads of its
/// own, one core left to the window, so a frame never waits on it. The editor shows no seed
/// sensitivity, so the level is played once at the seed, not again at the next.
/// </summary>
public sealed class EditorAnalysis : ILevelAnalysis
{
    /// <summary>The player's folder beside the saved progress where measured figures are kept.</summary>
    public const string CacheFolder = "cache";

    private readonly string _dataRoot;
    private readonly string? _cacheDir;
    private readonly int _jobs;
    private readonly Lock _gate = new();
    private Task<ShippedWinners>? _shipped;
    private Task _lastLevel = Task.CompletedTask;

    public EditorAnalysis(string dataRoot, string? userDataDir, int jobs)
    {
        _dataRoot = dataRoot;
        _cacheDir = userDataDir is null ? null : Path.Combine(userDataDir, CacheFolder);
        _jobs = Math.Max(1, jobs);
    }

    /// <summary>Gives <paramref name="runtime"/>'s editor its analysis, over the runtime's own data.</summary>
    public static void Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Options.DataRoot is string dataRoot)
        {
            runtime.Services.Add<ILevelAnalysis>(new EditorAnalysis(dataRoot, runtime.Options.UserDataDir, Environment.ProcessorCount - 1));
        }
    }

    // Saves in quick succession are measured one after another, each on every job, rather than
    // all at once on many times the cores.
    public LevelAnalysisRun Analyze(string levelFile)
    {
        string file = Path.GetFullPath(levelFile);
        Task<LevelReport> report;
        lock (_gate)
        {
            report = _lastLevel.ContinueWith(
                _ => new AnalysisRunner(new AnalysisOptions { LevelFile = file, Jobs = _jobs, CheckSeed = false }, _dataRoot).Run()[0],
                CancellationToken.None,
                TaskContinuationOptions.LongRunning,
                TaskScheduler.Default);
            _lastLevel = report;
        }

        return new LevelAnalysisRun(FiguresOf(report), LikenessOf(report, file));
    }

    /// <summary>The figures <c>analyze</c> reports for the level, in the editor's terms.</summary>
    public static LevelFigures Figures(LevelReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        int played = report.Strokes.Count - report.Count(AttemptOutcome.Refused);
        return new LevelFigures(played, report.Count(AttemptOutcome.Win), report.WinShare, report.Robustness, CandidateFamily.Shifts.Count, report.Bypassed);
    }

    private static async Task<LevelFigures> FiguresOf(Task<LevelReport> report) => Figures(await report.ConfigureAwait(false));

    // A level no candidate wins is like no other: its Jaccard index is undefined, and nothing
    // needs measuring.
    private async Task<ShippedLikeness?> LikenessOf(Task<LevelReport> report, string file)
    {
        LevelReport level = await report.ConfigureAwait(false);
        IReadOnlySet<string> winners = level.WinningIds;
        if (winners.Count == 0)
        {
            return null;
        }

        ShippedWinners shipped = await Shipped().ConfigureAwait(false);
        return shipped.MostAlike(winners, file, _dataRoot);
    }

    // Measured once for the runtime's life; a measurement that failed is tried again at the next save.
    private Task<ShippedWinners> Shipped()
    {
        lock (_gate)
        {
            if (_shipped is null || _shipped.IsFaulted || _shipped.IsCanceled)
            {
                _shipped = OffThread(() => ShippedWinners.Load(_dataRoot, _cacheDir, _jobs));
            }

            return _shipped;
        }
    }

    // The runner starts its own threads and waits for them: it gets a thread of its own to wait on.
    private static Task<T> OffThread<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
