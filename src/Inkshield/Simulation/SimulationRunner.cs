using System.Diagnostics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Game;
using Inkshield.Platform;

namespace Inkshield.Simulation;

/// <summary>
/// Plays one level headless and reports what happened. The run boots the "Loading" scene as a
/// launch does, in real time until the launch asks for its first scene, then plays on in
/// deterministic frames of exactly 1/60 s, following every scene load. Times are seconds since the
/// "Game" scene first started: its first frame is 0, and the launch's events are negative.
/// </summary>
public sealed class SimulationRunner
{
    public const string GameScene = GameController.GameScene;

    /// <summary>Longest real time the launch may take to ask for its first scene.</summary>
    public const double MaxLaunchSeconds = 10;

    // A run that never reaches the "Game" scene (the launch chose another) stops after this many
    // frames of the requested length beyond the launch.
    private const int MaxFramesWithoutGame = 600;

    private readonly SimulationOptions _options;
    private readonly string _dataRoot;

    public SimulationRunner(SimulationOptions options, string dataRoot)
    {
        _options = options;
        _dataRoot = dataRoot;
    }

    public SimulationResult Run()
    {
        using var dataDir = new Cli.RunDataDir(_options.DataDir, "simulate");
        return RunIn(dataDir.Path);
    }

    private SimulationResult RunIn(string dataDir)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataRoot = _dataRoot,
            UserDataDir = dataDir,
            Seed = _options.Seed,
            Registry = GameRegistry.Create(),
            LogFileName = GameLaunch.LogFileName,
        });
        Runtime runtime = host.Runtime;
        int levelIndex = _options.Level - 1;
        if (_options.LevelFile is { } file)
        {
            LevelTemplates.Replace(runtime, levelIndex, LoadLevel(host.Resources, file));
        }

        double? gameLoadedAt = null;
        runtime.SceneLoaded += name =>
        {
            if (name == GameScene && gameLoadedAt is null)
            {
                gameLoadedAt = runtime.Time.UnscaledTimeSinceStart;
            }
        };

        runtime.Trace.Enabled = true;

        // The launch runs as from the data folder's saved progress; the level asked for is played
        // once it has chosen its first scene.
        GameLaunch.Begin(runtime, level: null);
        string[] levelList = runtime.Scene.FindObjectOfType<LoadingController>()?.levels
            ?? throw new Cli.UsageException($"simulate: the \"{GameLaunch.FirstScene}\" scene brings no level list: {FirstError(runtime.Trace.Events) ?? "it has no LoadingController"}");
        string levelName = LevelName(levelList, levelIndex);
        BootInRealTime(runtime);
        GameLaunch.OpenLevel(runtime, _options.Level);

        StrokeDriver? stroke = _options.Stroke is null ? null : new StrokeDriver(runtime, host.Pointer, _options.Stroke);
        var presser = _options.Press is null ? null : new ButtonPresser(runtime, host.Pointer, _options.Press);
        double? strokeEndedAt = null;
        string? mode = null;
        int gameFrames = (int)Math.Round(_options.Seconds / HeadlessHost.FrameTime);
        int played = 0;
        int waited = 0;
        int eventsSeen = 0;
        while (played < gameFrames && waited < MaxFramesWithoutGame)
        {
            // The first frame after the scene's load is the frame it starts in: time 0.
            double? origin = gameLoadedAt + HeadlessHost.FrameTime;
            if (origin is double start)
            {
                double frameTime = runtime.Time.UnscaledTimeSinceStart + HeadlessHost.FrameTime - start;
                stroke?.BeforeFrame(frameTime);
                presser?.BeforeFrame();
            }

            runtime.Frame(HeadlessHost.FrameTime);
            if (origin is null)
            {
                waited++;
                continue;
            }

            played++;
            if (played == 1)
            {
                RefuseCrowdedLevel(runtime, levelName);
            }

            if (stroke is { ReleasingThisFrame: true })
            {
                strokeEndedAt = runtime.Time.UnscaledTimeSinceStart - origin.Value;
            }

            mode ??= CurrentMode();
            if (_options.StopAtVerdict && VerdictSince(runtime.Trace.Events, ref eventsSeen))
            {
                break;
            }
        }

        IReadOnlyList<TraceEvent> events = Shift(runtime.Trace.Events, (gameLoadedAt ?? runtime.Time.UnscaledTimeSinceStart) + HeadlessHost.FrameTime);
        TraceEvent? verdict = events.FirstOrDefault(e => e.Kind == GameController.VerdictEventKind);
        var result = new SimulationResult
        {
            Level = levelName,
            Mode = mode,
            Outcome = verdict?.Name ?? "undecided",
            DecidedAt = verdict?.Time,
            StrokeEndedAt = strokeEndedAt,
            Events = events,
            Config = new Dictionary<string, object?>
            {
                ["time_between_ad"] = Config.time_between_ad,
                ["levelIndex"] = Config.levelIndex,
                ["saveLevel"] = Config.saveLevel,
                ["numberOpenApp"] = Config.numberOpenApp,
            },
            LevelList = levelList,
        };

        // The seconds played pass far faster than the clock the launch's fetch lives by: a fetch that
        // a device would have seen through while playing them is let end, so the log holds its outcome.
        runtime.RemoteConfig.WaitUntilIdle(RemoteConfig.DefaultTimeout);
        return result;
    }

    // The launch scene's services are live from here; until the launch has opened its first scene the
    // clock follows real time, as it would on a device: the services wait on other threads.
    internal static void BootInRealTime(Runtime runtime)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (runtime.RequestedScene is null && runtime.Scene.Name == GameLaunch.FirstScene)
        {
            if (clock.Elapsed.TotalSeconds > MaxLaunchSeconds)
            {
                throw new Cli.UsageException($"simulate: the launch asked for no scene within {MaxLaunchSeconds:0} s");
            }

            double now = clock.Elapsed.TotalSeconds;
            runtime.Frame((float)Math.Max(now - last, 0));
            last = now;
            Thread.Sleep(1);
        }
    }

    private string LevelName(string[] levels, int levelIndex)
    {
        if (levels.Length == 0)
        {
            throw new Cli.UsageException($"simulate: the level list of the \"{GameLaunch.FirstScene}\" scene is empty");
        }

        if (levelIndex >= levels.Length)
        {
            throw new Cli.UsageException($"simulate: --level {levelIndex + 1} is past the end of the level list ({levels.Length} levels)");
        }

        return _options.LevelFile is { } file ? LevelNameOfFile(file) : levels[levelIndex];
    }

    /// <summary>The text of the first error line among <paramref name="events"/>, if any.</summary>
    public static string? FirstError(IReadOnlyList<TraceEvent> events)
    {
        foreach (TraceEvent e in events)
        {
            if (e.Kind == "log" && e.Fields.TryGetValue("level", out object? level) && Equals(level, "error"))
            {
                return e.Name;
            }
        }

        return null;
    }

    // Looks only at the events recorded since the last call, so a long run stays linear.
    private static bool VerdictSince(IReadOnlyList<TraceEvent> events, ref int seen)
    {
        bool found = false;
        for (; seen < events.Count; seen++)
        {
            found |= events[seen].Kind == GameController.VerdictEventKind;
        }

        return found;
    }

    private static string? CurrentMode()
    {
        GameController? controller = GameController.instances;
        if (controller == null || controller.levelController == null)
        {
            return null;
        }

        return controller.levelController.gameMode.ToString();
    }

    // The level is built in its first frame; each dynamic body it starts with costs every step.
    internal static void RefuseCrowdedLevel(Runtime runtime, string levelName)
    {
        int dynamic = 0;
        foreach (Rigidbody2D body in runtime.Scene.FindObjectsOfType<Rigidbody2D>())
        {
            dynamic += body.bodyType == RigidbodyType2D.Dynamic ? 1 : 0;
        }

        if (dynamic > InputLimits.MaxDynamicBodies)
        {
            throw new Cli.UsageException($"simulate: the level '{levelName}' starts with {dynamic} dynamic bodies; a level may have at most {InputLimits.MaxDynamicBodies}, the limit for a level");
        }
    }

    // A shared level file plays its level; its strokes are for the tools that prove levels.
    internal static Template LoadLevel(ResourceStore resources, string levelFile)
    {
        string? text = null;
        try
        {
            text = BoundedFile.ReadAllText(levelFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The template reader says why in its own words, below.
        }

        try
        {
            return text is not null && Game.Editor.SharedLevelFile.IsShared(text)
                ? resources.ParseTemplate(System.Text.Encoding.UTF8.GetBytes(Game.Editor.SharedLevelFile.Parse(text, levelFile).LevelText), levelFile)
                : resources.LoadTemplateFile(levelFile);
        }
        catch (FormatException e)
        {
            throw new Cli.UsageException($"simulate: {e.Message}");
        }
    }

    // "LevelBees.json" plays as level "Bees", as the level list names it.
    internal static string LevelNameOfFile(string levelFile)
    {
        string stem = Path.GetFileNameWithoutExtension(levelFile);
        return stem.StartsWith("Level", StringComparison.Ordinal) && stem.Length > 5 ? stem[5..] : stem;
    }

    private static List<TraceEvent> Shift(IReadOnlyList<TraceEvent> events, double origin)
    {
        var shifted = new List<TraceEvent>(events.Count);
        foreach (TraceEvent e in events)
        {
            shifted.Add(e with { Time = e.Time - origin });
        }

        return shifted;
    }
}
