using System.Diagnostics;
using System.Numerics;
using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Platform.Ads;

namespace Inkshield.Tests.Game;

/// <summary>
/// The real game, headless: a scratch copy of the data folder (plus any fixture files), launched as
/// the program launches it, on a fixed clock of 1/60 s frames. Times are seconds since the "Game"
/// scene first started, as <c>simulate</c> reports them.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float FrameTime = HeadlessHost.FrameTime;


    private readonly string _dataRoot;
    private readonly bool _ownsUserData;
    private readonly StringWriter _log = new();
    private readonly Logger _logger;
    private readonly List<double> _gameStarts = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _exceptions = new();

    // Generous: the services answer in milliseconds; the bound only stops a hung test.
    private static readonly TimeSpan s_launchWait = TimeSpan.FromSeconds(20);

    /// <param name="files">Extra or replaced data files by path under the data folder, such as "Levels/LevelT.json".</param>
    /// <param name="userDataDir">The player data folder; reuse one to play a later launch on the same saved progress.</param>
    /// <param name="ads">
    /// The ad network; by default one that never fills, so the interstitial gate lets every
    /// navigation through at once and only the ad tests see ads on screen.
    /// </param>
    /// <param name="opener">Where the game's addresses go; by default the headless recording.</param>
    /// <param name="platform">The platform services' clock, environment and forced checks; the real ones by default.</param>
    public GameFixture(
        IReadOnlyDictionary<string, string>? files = null,
        string? userDataDir = null,
        AdNetworkOptions? ads = null,
        IAddressOpener? opener = null,
        PlatformOptions? platform = null)
    {
        _dataRoot = Directory.CreateTempSubdirectory("inkshield-game-data-").FullName;
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "data"), _dataRoot);
        if (files is not null)
        {
            foreach (KeyValuePair<string, string> file in files)
            {
                WriteFile(file.Key, file.Value);
            }
        }

        _ownsUserData = userDataDir is null;
        UserDataDir = userDataDir ?? Directory.CreateTempSubdirectory("inkshield-game-user-").FullName;
        ComponentRegistry registry = GameRegistry.Create();
        registry.Register(typeof(CharacterProbe));
        registry.Register(typeof(ObstacleProbe));
        registry.Register(typeof(SpiderProbe));
        _logger = new Logger(null, _log);
        _logger.Written += (_, category, text) =>
        {
            if (category == LogCategory.Exception)
            {
                _exceptions.Enqueue(text);
            }
        };
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            DataRoot = _dataRoot,
            UserDataDir = UserDataDir,
            Registry = registry,
            Log = _logger,
            AttachServices = runtime => PlatformServices.Attach(runtime, new PlatformServicesOptions
            {
                Ads = ads ?? new AdNetworkOptions { FillRate = 0f, AutoCloseSeconds = AdNetworkOptions.UnattendedCloseSeconds },
                Opener = opener,
                Platform = platform,
            }),
        });
        Runtime.Trace.Enabled = true;
        Runtime.SceneLoaded += name =>
        {
            if (name == GameController.GameScene)
            {
                _gameStarts.Add(Runtime.Time.UnscaledTimeSinceStart + FrameTime);
            }
        };
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string UserDataDir { get; }

    public PersistentStore Store => Runtime.Store;

    public GameController Controller => Runtime.Services.Find<GameController>() ?? throw new InvalidOperationException("No game controller is registered.");

    /// <summary>Times (on this fixture's clock) at which a "Game" scene started, one per attempt.</summary>
    public IReadOnlyList<double> GameStarts => Shifted(_gameStarts);

    /// <summary>The time of the frame run last.</summary>
    public double Now => Runtime.Time.UnscaledTimeSinceStart - Origin;

    public string LogText => _log.ToString();

    private double Origin => _gameStarts.Count > 0 ? _gameStarts[0] : 0;

    /// <summary>
    /// Launches from the saved progress, optionally with another level list, and once the launch has
    /// opened its first scene plays 1-based <paramref name="level"/> as <c>simulate</c> does, up to
    /// and including the level's first frame, time 0.
    /// </summary>
    public void Launch(int level = 1, string[]? levels = null)
    {
        Boot(levels);
        bool gameOpened = Runtime.Scene.Name == GameController.GameScene;
        GameLaunch.OpenLevel(Runtime, level);
        Frames(gameOpened ? 1 : 2);
    }

    /// <summary>
    /// Launches as the program does (<paramref name="level"/> as with <c>play --level</c>) and runs
    /// frames until the launch has opened its first scene; returns that scene's name.
    /// </summary>
    public string Boot(string[]? levels = null, int? level = null)
    {
        BeginLaunch(levels, level);
        return FinishLaunch();
    }

    /// <summary>Opens the launch scene, optionally with another level list, and runs its first frame.</summary>
    public void BeginLaunch(string[]? levels = null, int? level = null)
    {
        GameLaunch.Begin(Runtime, level);
        if (levels is not null)
        {
            Runtime.Scene.FindObjectOfType<LoadingController>()!.levels = levels;
        }

        Frames(1);
    }

    /// <summary>Runs frames until the launch has left "Loading"; returns the scene it opened.</summary>
    public string FinishLaunch()
    {
        RunUntilTrue(() => Runtime.Scene.Name != GameLaunch.FirstScene);
        return Runtime.Scene.Name;
    }

    /// <summary>
    /// Runs one frame at a time until <paramref name="condition"/> holds. The launch's services answer
    /// on other threads, so between frames it waits (in real time, a few seconds at most) for work
    /// posted to the main thread: the frame count depends only on the order of that work. Work that
    /// keeps coming without the condition ever holding ends the wait too, after as long.
    /// </summary>
    public void RunUntilTrue(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > s_launchWait)
            {
                throw new TimeoutException($"The condition did not hold within {s_launchWait.TotalSeconds} s ({frames} frames run, scene '{Runtime.Scene.Name}').");
            }

            // Work off the main thread (a save to disk) can make the condition hold without a frame.
            if (Runtime.MainThread.PendingCount == 0)
            {
                Thread.Sleep(1);
                continue;
            }

            Frames(1);
            frames++;
        }
    }

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go for the next.</summary>
    public void Tap(Engine.Input.Key key)
    {
        Runtime.Keyboard.Set(key, true);
        Frames(1);
        Runtime.Keyboard.Set(key, false);
        Frames(1);
    }

    /// <summary>Runs whole frames until the clock reads <paramref name="time"/> (within a frame).</summary>
    public void RunUntil(double time)
    {
        while (Now + 1e-6 < time)
        {
            Frames(1);
        }
    }

    /// <summary>
    /// Draws through the pointer: down on the first world point in the next frame, one point a
    /// frame, released in the frame after the last. Returns the time of the release frame.
    /// </summary>
    public double Draw(params Vector2[] points)
    {
        foreach (Vector2 p in points)
        {
            PointAt(p);
            Host.Pointer.Down = true;
            Frames(1);
        }

        Host.Pointer.Down = false;
        Frames(1);
        return Now;
    }

    /// <summary>
    /// Makes a rate prompt due, wins the level and plays on until the win screen opens the prompt;
    /// returns the prompt.
    /// </summary>
    public GameObject OpenRatePrompt()
    {
        Store.SetInt(GameController.RateDueKey, 1);
        Controller.Win();
        GameObject prompt = Runtime.Services.Find<LoadingController>()!.puRates!;
        for (int frame = 0; frame < 300 && !prompt.ActiveSelf; frame++)
        {
            Frames(1);
        }

        Assert.True(prompt.ActiveSelf, "The win screen did not open the due rate prompt.");
        return prompt;
    }

    /// <summary>Puts the pointer over a world point, without pressing.</summary>
    public void PointAt(Vector2 world)
    {
        Camera camera = Camera.FindMain(Runtime.Scene) ?? throw new InvalidOperationException("The scene has no camera.");
        Host.Pointer.Position = camera.WorldToScreenPoint(world);
    }

    /// <summary>Presses and releases, over two frames, the shown button on the object named <paramref name="objectName"/>.</summary>
    public void Click(string objectName)
    {
        Button button = FindButton(objectName) ?? throw new InvalidOperationException($"No shown button '{objectName}'.");
        Canvas canvas = button.GameObject.GetComponentInParent<Canvas>()!;
        Host.Pointer.Position = canvas.CanvasToScreenPoint(canvas.RectOf(button.GetComponent<Graphic>()!).Center);
        Host.Pointer.Down = true;
        Frames(1);
        Host.Pointer.Down = false;
        Frames(1);
    }

    public Button? FindButton(string objectName)
    {
        foreach (Button b in Runtime.Scene.FindObjectsOfType<Button>())
        {
            if (b.GameObject.Name == objectName)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Every recorded event, timed on this fixture's clock.</summary>
    public IReadOnlyList<TraceEvent> Events
    {
        get
        {
            var shifted = new List<TraceEvent>();
            foreach (TraceEvent e in Runtime.Trace.Events)
            {
                shifted.Add(e with { Time = e.Time - Origin });
            }

            return shifted;
        }
    }

    /// <summary>The times of the events of <paramref name="kind"/> (and <paramref name="name"/>, when given), rounded to 0.1 ms.</summary>
    public List<double> TimesOf(string kind, string? name = null)
    {
        var times = new List<double>();
        foreach (TraceEvent e in Events)
        {
            if (e.Kind == kind && (name is null || e.Name == name))
            {
                times.Add(Math.Round(e.Time, 4));
            }
        }

        return times;
    }

    /// <summary>Times of the loads of scene <paramref name="name"/> asked for since the first level started (not the launch's).</summary>
    public List<double> SceneLoadsOf(string name) => TimesOf("scene", name).FindAll(t => t >= 0);

    /// <summary>The names of the events of <paramref name="kind"/>, in order.</summary>
    public List<string> NamesOf(string kind)
    {
        var names = new List<string>();
        foreach (TraceEvent e in Events)
        {
            if (e.Kind == kind)
            {
                names.Add(e.Name);
            }
        }

        return names;
    }

    /// <summary>The error-level log lines.</summary>
    public List<TraceEvent> ErrorLines()
    {
        var errors = new List<TraceEvent>();
        foreach (TraceEvent e in Events)
        {
            if (e.Kind == "log" && Equals(e.Fields["level"], "error"))
            {
                errors.Add(e);
            }
        }

        return errors;
    }

    /// <summary>The log lines of code that threw, from whatever thread.</summary>
    public IReadOnlyList<string> ExceptionLines() => _exceptions.ToArray();

    public void Dispose()
    {
        Host.Dispose();
        _logger.Dispose();
        TryDelete(_dataRoot);
        if (_ownsUserData)
        {
            TryDelete(UserDataDir);
        }
    }

    /// <summary>A level template file with the given rule set; <paramref name="children"/> are JSON objects placed under its root.</summary>
    public static string LevelJson(GameMode mode, string children = "", string levelName = "Fixture")
    {
        string extra = children.Length == 0 ? "" : "," + children;
        return $$"""
            {"objects": [{
              "name": "Level", "position": [0, 0],
              "components": [{"type": "LevelController", "levelName": "{{levelName}}", "gameMode": "{{mode}}", "tick": "#tick", "tut": "#tut"}],
              "children": [
                {"id": "tick", "name": "Tick", "active": false},
                {"id": "tut", "name": "Tutorial"},
                {"name": "Floor", "layer": "Ground", "position": [0, -7], "components": [{"type": "BoxCollider2D", "size": [9, 0.5]}]}
                {{extra}}
              ]
            }]}
            """;
    }

    private List<double> Shifted(List<double> times)
    {
        var shifted = new List<double>(times.Count);
        foreach (double t in times)
        {
            shifted.Add(Math.Round(t - Origin, 4));
        }

        return shifted;
    }

    private void WriteFile(string relative, string contents)
    {
        string path = Path.Combine(_dataRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, contents);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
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
    }
}
