using Inkshield.Engine;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Services;
using Inkshield.Engine.UI;
using Inkshield.Game;
using Inkshield.Platform;
using Inkshield.Simulation;

namespace Inkshield.Soak;

/// <summary>
/// One launch of the game, headless, played attempt after attempt through the level list as a
/// player would: the solution strokes win, the miss strokes lose, and the verdict is followed by
/// the next-level, restart or menu button, or by the game's own retry after a loss; from the menu
/// the player taps a level's cell. The counts of what the game holds are taken at the start of
/// every attempt, once its level has been built and its characters have started.
/// </summary>
public sealed class SoakRunner
{
    private const float FrameTime = HeadlessHost.FrameTime;
    private const string LaterButton = "ButtonLater";

    // A verdict comes within the 7 s countdown after the stroke, with room to spare.
    private const double VerdictSeconds = 12;

    // From a press (or a loss) to the next scene: fades, the retry's wait, an ad that closes itself after 2 s.
    private const double NavigationSeconds = 8;

    // The launch asks for its first scene at once here (no remote address), in real time.
    private static readonly TimeSpan s_launchLimit = TimeSpan.FromSeconds(10);

    private readonly SoakOptions _options;
    private readonly List<SoakSnapshot> _snapshots = new();
    private readonly List<string> _faults = new();
    private readonly List<string> _surprises = new();
    private readonly Dictionary<string, int> _actions = new(StringComparer.Ordinal);
    private HeadlessHost _host = null!;
    private string[] _levels = [];
    private Dictionary<string, SolutionFile> _solutions = new();
    private int _gameLoadsTotal;
    private int _menuLoadsTotal;
    private int _gameLoads;
    private int _menuLoads;
    private double _attemptStart;
    private StrokeDriver? _stroke;
    private readonly List<Button> _buttons = new();
    private long _frames;

    public SoakRunner(SoakOptions options)
    {
        _options = options;
    }

    public SoakReport Run()
    {
        string userDir = Directory.CreateTempSubdirectory("inkshield-soak-").FullName;
        try
        {
            using var log = new Logger(Path.Combine(userDir, GameLaunch.LogFileName), console: null);
            log.Written += OnLogWritten;
            using (_host = new HeadlessHost(new HeadlessHostOptions
            {
                DataRoot = _options.DataRoot,
                UserDataDir = userDir,
                Seed = _options.Seed,
                Registry = GameRegistry.Create(),
                Log = log,

                // No remote address, whatever the shell holds: the soak never reaches out.
                AttachServices = static runtime => PlatformServices.Attach(runtime, new PlatformServicesOptions
                {
                    Platform = new PlatformOptions { Environment = _ => null },
                }),
            }))
            {
                Play();
            }

            return new SoakReport(_options, _snapshots, _faults, _surprises, _actions, _frames);
        }
        finally
        {
            Directory.Delete(userDir, recursive: true);
        }
    }

    private Runtime Runtime => _host.Runtime;

    private void Play()
    {
        Runtime.Trace.Enabled = true;
        Runtime.SceneLoaded += OnSceneLoaded;
        Launch();
        _levels = LoadingController.instances?.levels ?? throw new InvalidOperationException("The launch scene holds no level list.");
        foreach (string name in _levels)
        {
            _solutions[name] = SolutionFile.Load(SolutionFile.PathOf(_options.DataRoot, name), SolutionFile.ShownPathOf(name));
        }

        int expectedLevel = Config.levelIndex;
        for (int attempt = 0; attempt < _options.Attempts; attempt++)
        {
            if (!WaitForLoad(attempt, GameController.GameScene, ref _gameLoads))
            {
                Fault(attempt, $"no level started (expected level {expectedLevel + 1}); the soak stops here");
                return;
            }

            if (Config.levelIndex != expectedLevel)
            {
                Fault(attempt, $"level {Config.levelIndex + 1} started where level {expectedLevel + 1} was asked for");
            }

            expectedLevel = PlayAttempt(attempt);
        }
    }

    private void Launch()
    {
        GameLaunch.Begin(Runtime, null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Runtime.Scene.Name == GameLaunch.FirstScene)
        {
            if (clock.Elapsed > s_launchLimit)
            {
                throw new InvalidOperationException($"the launch opened no scene within {s_launchLimit.TotalSeconds:0} s");
            }

            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Plays the attempt that has just started; returns the level index the next attempt must have.</summary>
    private int PlayAttempt(int attempt)
    {
        int index = Config.levelIndex;
        string level = _levels[index];
        Runtime.Trace.Clear();
        _attemptStart = Runtime.Time.UnscaledTimeSinceStart;

        // The level is built in the attempt's first frame and its characters start in the second.
        Frame();
        Frame();
        _snapshots.Add(SoakSnapshot.Take(Runtime, attempt, level, Measure()));

        bool miss = attempt % 4 == 1;
        SolutionFile solution = _solutions[level];
        Stroke stroke = miss ? solution.Miss : solution.Solution;
        _stroke = new StrokeDriver(Runtime, _host.Pointer, stroke);
        RunUntil(() => _stroke.Finished, stroke.Start + ((stroke.Points.Count + 2) * FrameTime));
        _stroke = null;
        RunUntil(IsDecided, VerdictSeconds);
        string verdict = Verdict();
        if (miss ? verdict == "win" : verdict != "win")
        {
            // Not a fault of the run: the level plays on the launch's random sequence, wherever an
            // attempt finds it, and this stroke did not decide it the way it does from a fresh start.
            _surprises.Add($"attempt {attempt + 1}: level {index + 1} ({level}): the {(miss ? "miss" : "solution")} ended in \"{verdict}\"");
        }

        if (verdict == "win")
        {
            DismissRatePrompt(attempt);
        }

        return verdict switch
        {
            "win" => AfterWin(attempt, index),
            "fail" => AfterLoss(attempt, index),
            _ => Press(attempt, "restart", index),
        };
    }

    private int AfterWin(int attempt, int index) => (attempt / 4 % 6) switch
    {
        4 => Press(attempt, "restart", index),
        5 => ThroughMenu(attempt, NextOf(index)),
        _ => index + 1 < _levels.Length ? Press(attempt, "next", index + 1) : FinishList(attempt),
    };

    private int AfterLoss(int attempt, int index)
    {
        switch (attempt / 4 % 3)
        {
            case 0 when LevelRecord.LossesInARow(index) < LevelRecord.LossesBeforeSkip:
                Count("retry after a loss");
                return index;
            case 0:
                // Once the level may be skipped, the loss screen waits for the player.
                return Press(attempt, "restart", index);
            case 1:
                return Press(attempt, "restart", index);
            default:
                return ThroughMenu(attempt, index);
        }
    }

    // Next on the last level opens the menu; the player starts the list again from its first cell.
    private int FinishList(int attempt)
    {
        Press(attempt, "next", 0);
        return TapCell(attempt, 0);
    }

    private int NextOf(int index) => Math.Min(index + 1, Config.saveLevel);

    private int Press(int attempt, string button, int nextLevel)
    {
        Count(button);
        if (!PressWhenShown(ButtonPresser.ButtonObjects[button]))
        {
            Fault(attempt, $"the {button} button could not be pressed");
        }

        return nextLevel;
    }

    // A prompt that the scheduled starts made due opens on the win screen; the player waits for it
    // and puts it off.
    private void DismissRatePrompt(int attempt)
    {
        LoadingController? loading = LoadingController.instances;
        if (!Runtime.Store.HasKey(GameController.RateDueKey) || loading?.puRates is not GameObject prompt)
        {
            return;
        }

        if (!RunUntil(() => prompt.ActiveInHierarchy, NavigationSeconds))
        {
            Fault(attempt, "the due rate prompt did not open on the win screen");
            return;
        }

        Count("rate prompt: later");
        if (!PressWhenShown(LaterButton) || !RunUntil(() => !prompt.ActiveInHierarchy, NavigationSeconds))
        {
            Fault(attempt, "the rate prompt could not be put off");
        }
    }

    /// <summary>Waits for the shown button on the object named <paramref name="objectName"/>, then presses and releases it, a frame each.</summary>
    private bool PressWhenShown(string objectName)
    {
        Button? button = null;
        if (!RunUntil(() => (button = ShownButton(objectName)) is not null, NavigationSeconds))
        {
            return false;
        }

        Canvas canvas = button!.GameObject.GetComponentInParent<Canvas>()!;
        _host.Pointer.Position = canvas.CanvasToScreenPoint(canvas.Transform.InverseTransformPoint(button.Transform.Position));
        _host.Pointer.Down = true;
        Frame();
        _host.Pointer.Down = false;
        Frame();
        return true;
    }

    private Button? ShownButton(string objectName)
    {
        _buttons.Clear();
        Runtime.Scene.FindObjectsOfType(_buttons);
        foreach (Button b in _buttons)
        {
            if (b.interactable && b.GameObject.Name == objectName && b.GameObject.GetComponentInParent<Canvas>() is not null)
            {
                return b;
            }
        }

        return null;
    }

    private int ThroughMenu(int attempt, int level)
    {
        Press(attempt, "menu", level);
        return TapCell(attempt, level);
    }

    /// <summary>Waits for the menu, scrolls its grid to the level's cell as a drag would, and taps the cell.</summary>
    private int TapCell(int attempt, int level)
    {
        if (!WaitForLoad(attempt, GameController.MenuScene, ref _menuLoads))
        {
            Fault(attempt, "the menu did not open");
            Runtime.LoadScene(GameController.GameScene);
            return Config.levelIndex;
        }

        MenuGridLevel? grid = null;
        RunUntil(() => (grid = Runtime.Scene.FindObjectOfType<MenuGridLevel>()) is { ItemsCount: > 0 } && !grid.IsScrollAnimating, NavigationSeconds);

        // The grid jumps to the saved level and lifts its cover first.
        RunFrames(60);
        if (grid is null || !grid.ScrollTo(level))
        {
            Fault(attempt, $"the menu's grid cannot show level {level + 1}");
            return Config.levelIndex;
        }

        RunFrames(2);
        ItemLevel? cell = grid.GetCellOfItem(level)?.itemLevel;
        Graphic? face = cell?.GetComponent<Graphic>();
        if (face?.Canvas is not { } canvas)
        {
            Fault(attempt, $"the cell of level {level + 1} is not on screen");
            return Config.levelIndex;
        }

        Count("level cell");
        _host.Pointer.Position = canvas.CanvasToScreenPoint(canvas.RectOf(face).Center);
        _host.Pointer.Down = true;
        Frame();
        _host.Pointer.Down = false;
        Frame();
        return level;
    }

    /// <summary>
    /// Runs frames until <paramref name="scene"/> has loaded once more than <paramref name="consumed"/>
    /// counts and nothing covers it; a navigation that loads twice is a fault as well.
    /// </summary>
    private bool WaitForLoad(int attempt, string scene, ref int consumed)
    {
        int before = consumed;
        bool loaded = RunUntil(() => Loads(scene) > before && Runtime.RequestedScene is null && !Runtime.Ads.IsOverlayShown, NavigationSeconds);
        consumed = Loads(scene);
        if (consumed > before + 1)
        {
            Fault(attempt, $"\"{scene}\" loaded {consumed - before} times where it was asked for once");
        }

        return loaded;
    }

    private int Loads(string scene) => scene == GameController.GameScene ? _gameLoadsTotal : _menuLoadsTotal;

    private void OnSceneLoaded(string name)
    {
        if (name == GameController.GameScene)
        {
            _gameLoadsTotal++;
        }
        else if (name == GameController.MenuScene)
        {
            _menuLoadsTotal++;
        }
    }

    private static bool IsDecided()
    {
        GameController? controller = GameController.instances;
        return controller != null && controller.isGameOver;
    }

    private string Verdict()
    {
        foreach (TraceEvent e in Runtime.Trace.Events)
        {
            if (e.Kind == GameController.VerdictEventKind)
            {
                return e.Name;
            }
        }

        return "undecided";
    }

    private static long Measure() => GC.GetTotalMemory(forceFullCollection: true);

    private bool RunUntil(Func<bool> done, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Frame();
        }

        return done();
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        _stroke?.BeforeFrame(Runtime.Time.UnscaledTimeSinceStart - _attemptStart);
        Runtime.Frame(FrameTime);
        _frames++;
    }

    private void Count(string action)
    {
        _actions[action] = _actions.GetValueOrDefault(action) + 1;
    }

    private void Fault(int attempt, string what)
    {
        lock (_faults)
        {
            _faults.Add($"attempt {attempt + 1}: {what}");
        }
    }

    // An error line is a fault; one of code that threw says so.
    private void OnLogWritten(LogLevel level, LogCategory category, string text)
    {
        if (level == LogLevel.Error)
        {
            lock (_faults)
            {
                _faults.Add((category == LogCategory.Exception ? "exception: " : "error line: ") + text);
            }
        }
    }
}
