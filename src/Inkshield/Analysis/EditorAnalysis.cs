using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Inkshield.Cli;
using Inkshield.Engine;
using Inkshield.Game.Editor;

namespace Inkshield.Analysis;

/// <summary>
/// The editor's analysis on save, as <c>inkshield analyze --level-file</c> runs it, in a process of
/// its own (<c>inkshield editor-analysis</c>): all that the analysis allocates is collected there,
/// and a collection there never stops the window's frame. The level's own figures come first,
/// then its likeness to the shipped levels, whose winners are measured once and kept (see
/// <see cref="ShippedWinners"/>): that measurement starts when the editor opens, so a save a
/// little later finds it done. A newer save stops the analysis of the one before; closing the
/// window stops them all, and so does a time limit.
/// </summary>
public sealed class EditorAnalysis : ILevelAnalysis, IDisposable
{
    /// <summary>The player's folder beside the saved progress where measured figures are kept.</summary>
    public const string CacheFolder = "cache";

    /// <summary>The longest an analysis runs, the shipped levels' measurement included, on a machine that may be busy.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(5);

    private readonly string _dataRoot;
    private readonly string? _cacheDir;
    private readonly int _jobs;
    private readonly TimeSpan _limit;
    private readonly Func<IReadOnlyList<string>, ProcessStartInfo> _program;
    private readonly Lock _gate = new();
    private AnalysisChild? _save;
    private AnalysisChild? _shipped;
    private bool _disposed;

    /// <param name="limit">How long an analysis may run; <see cref="DefaultLimit"/> when null.</param>
    /// <param name="program">Starts the program that answers, given its arguments; the game's own by default.</param>
    public EditorAnalysis(string dataRoot, string? userDataDir, int jobs, TimeSpan? limit = null, Func<IReadOnlyList<string>, ProcessStartInfo>? program = null)
    {
        _dataRoot = Path.GetFullPath(dataRoot);
        _cacheDir = userDataDir is null ? null : Path.GetFullPath(Path.Combine(userDataDir, CacheFolder));
        _jobs = Math.Max(1, jobs);
        _limit = limit ?? DefaultLimit;
        _program = program ?? ThisProgram.StartInfo;
    }

    /// <summary>Gives <paramref name="runtime"/>'s editor its analysis, over the runtime's own data, on every core but the window's.</summary>
    public static void Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Options.DataRoot is string dataRoot)
        {
            runtime.Services.Add<ILevelAnalysis>(new EditorAnalysis(dataRoot, runtime.Options.UserDataDir, Environment.ProcessorCount - 1));
        }
    }

    // Once for the runtime's life, and again after a measurement that failed. Without a folder to
    // keep them in, the winners would be measured for nothing: a save measures its own.
    public void Prepare()
    {
        if (_cacheDir is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_disposed || _shipped is { Shipped.IsFaulted: false, Shipped.IsCanceled: false })
            {
                return;
            }

            _shipped = TryStart(Arguments("--shipped"), shippedOnly: true, out _);
        }
    }

    public LevelAnalysisRun Analyze(string levelFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelFile);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _save?.Stop(null);
            _save = TryStart(Arguments("--level-file", Path.GetFullPath(levelFile)), shippedOnly: false, out Exception? failure);
            return _save is { } child
                ? new LevelAnalysisRun(child.Figures, child.Likeness)
                : new LevelAnalysisRun(Task.FromException<LevelFigures>(failure!), Task.FromException<ShippedLikeness?>(failure!));
        }
    }

    /// <summary>Stops every analysis under way, and waits a moment for their processes to be gone.</summary>
    public void Dispose()
    {
        AnalysisChild?[] children;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            children = [_save, _shipped];
        }

        foreach (AnalysisChild? child in children)
        {
            child?.Stop("the editor was closed");
        }

        Task.WaitAll([.. children.Where(c => c is not null).Select(c => c!.Ended)], TimeSpan.FromSeconds(2));
    }

    private string[] Arguments(params string[] what)
    {
        var args = new List<string> { "editor-analysis" };
        args.AddRange(what);
        args.AddRange(["--game-data", _dataRoot, "--jobs", _jobs.ToString(CultureInfo.InvariantCulture), "--until-stdin-closes"]);
        if (_cacheDir is not null)
        {
            args.AddRange(["--cache-dir", _cacheDir]);
        }

        return [.. args];
    }

    private AnalysisChild? TryStart(string[] args, bool shippedOnly, out Exception? failure)
    {
        try
        {
            failure = null;
            return AnalysisChild.Start(_program(args), shippedOnly, _limit);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            failure = new InvalidOperationException("it could not start: " + e.Message, e);
            return null;
        }
    }
}
