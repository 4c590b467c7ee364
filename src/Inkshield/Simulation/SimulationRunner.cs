using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Simulation;

/// <summary>
/// Plays one level headless in deterministic frames of exactly 1/60 s and reports what happened.
/// The level is instantiated into a "Game" scene under the stage camera; the stroke, if any, is
/// played through the scripted pointer.
/// </summary>
public sealed class SimulationRunner
{
    public const string GameScene = "Game";

    /// <summary>The stage: an orthographic camera at the origin showing 8 m above and below.</summary>
    public const float StageCameraSize = 8f;

    private readonly SimulationOptions _options;
    private readonly string _dataRoot;

    public SimulationRunner(SimulationOptions options, string dataRoot)
    {
        _options = options;
        _dataRoot = dataRoot;
    }

    public SimulationResult Run()
    {
        string dataDir = _options.DataDir ?? Directory.CreateTempSubdirectory("inkshield-sim-").FullName;
        try
        {
            return RunIn(dataDir);
        }
        finally
        {
            if (_options.DataDir is null)
            {
                TryDelete(dataDir);
            }
        }
    }

    private SimulationResult RunIn(string dataDir)
    {
        string levelFile = _options.LevelFile
            ?? throw new Cli.UsageException("simulate: there is no level list yet; pass the level as --level-file FILE");

        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataRoot = _dataRoot,
            UserDataDir = dataDir,
            Seed = _options.Seed,
            Registry = GameRegistry.Create(),
        });
        Runtime runtime = host.Runtime;
        Template level = LoadLevel(host.Resources, levelFile);
        host.DefineScene(GameScene, scene => BuildStage(scene, level));
        runtime.Trace.Enabled = true;

        runtime.LoadSceneNow(GameScene);
        double sceneStart = runtime.Time.UnscaledTimeSinceStart;

        StrokeDriver? stroke = _options.Stroke is null ? null : new StrokeDriver(runtime, host.Pointer, _options.Stroke);
        var presser = _options.Press is null ? null : new ButtonPresser(runtime, host.Pointer, _options.Press);
        double? strokeEndedAt = null;
        int frames = (int)Math.Round(_options.Seconds / HeadlessHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            double now = runtime.Time.UnscaledTimeSinceStart - sceneStart;
            stroke?.BeforeFrame(now);
            presser?.BeforeFrame();
            runtime.Frame(HeadlessHost.FrameTime);
            if (stroke is { ReleasingThisFrame: true })
            {
                strokeEndedAt = runtime.Time.UnscaledTimeSinceStart - sceneStart;
            }
        }

        IReadOnlyList<TraceEvent> events = Shift(runtime.Trace.Events, sceneStart);
        TraceEvent? verdict = events.FirstOrDefault(e => e.Kind == "verdict");
        return new SimulationResult
        {
            Level = LevelName(levelFile),
            Mode = null,
            Outcome = verdict?.Name ?? "undecided",
            DecidedAt = verdict?.Time,
            StrokeEndedAt = strokeEndedAt,
            Events = events,
            Config = new Dictionary<string, object?>
            {
                ["time_between_ad"] = null,
                ["levelIndex"] = _options.Level - 1,
                ["saveLevel"] = runtime.Store.GetInt("Level"),
                ["numberOpenApp"] = runtime.Store.GetInt("NumberOpenApp"),
            },
        };
    }

    private static Template LoadLevel(ResourceStore resources, string levelFile)
    {
        try
        {
            return resources.LoadTemplateFile(levelFile);
        }
        catch (TemplateException e)
        {
            throw new Cli.UsageException($"simulate: {e.Message}");
        }
    }

    private static void BuildStage(Scene scene, Template level)
    {
        GameObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().orthographicSize = StageCameraSize;
        level.Instantiate(scene);
    }

    // "LevelBees.json" plays as level "Bees", as the level list names it.
    private static string LevelName(string levelFile)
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

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
