using Inkshield.Engine.Audio;
using Inkshield.Engine.Core;
using Inkshield.Engine.Diagnostics;
using Inkshield.Engine.Haptics;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Routines;
using Inkshield.Engine.Scenes;
using Inkshield.Engine.Scheduling;
using Inkshield.Engine.Services;
using Inkshield.Engine.Threading;
using Inkshield.Engine.Timing;
using Inkshield.Engine.Tweens;
using Inkshield.Engine.UI;

namespace Inkshield.Engine;

/// <summary>
/// One running game: its clock, its scene, and the services every component reaches. The host (a
/// window or a headless driver) hands it one frame at a time with <see cref="Frame"/>.
/// </summary>
/// <remarks>
/// A frame, in order:
/// <list type="number">
/// <item>the frame hooks advance (<see cref="IFrameHook.Advance"/>);</item>
/// <item>actions posted to <see cref="MainThread"/> run;</item>
/// <item>the pointer is read, shown to the frame hooks (<see cref="IFrameHook.CapturesPointer"/>), and
/// the interface and then the components under it hear of a press or release;</item>
/// <item>zero or more physics steps of exactly <see cref="Time.FixedDeltaTime"/> scaled seconds from an
/// accumulator, each: components start, every FixedUpdate, the world step, then the contact and
/// trigger callbacks;</item>
/// <item>components start, then every Update, then the late actions posted to <see cref="MainThread"/> by then;</item>
/// <item>scheduled calls, then timed routines;</item>
/// <item>tweens;</item>
/// <item>a requested scene load.</item>
/// </list>
/// The host draws after the frame. Between every two of these phases (and around each physics step)
/// the scene applies its structural changes (<see cref="Scene.ApplyStructuralChanges"/>).
/// </remarks>
public sealed class Runtime : IDisposable
{
    // Flows into the threads and tasks a runtime starts (its ad worker, analytics writers, loads,
    // the remote fetch), so static game names read the right runtime's services there too.
    private static readonly AsyncLocal<Runtime?> s_current = new();

    private readonly IPointerSource _pointerSource;
    private readonly ISceneLoader? _sceneLoader;
    private readonly bool _ownsLog;
    private readonly List<IFrameHook> _hooks = new();
    private readonly Action<Exception> _reportPostedAction;
    private readonly FixedStepAccumulator _steps = new();

    // The pointer as the interface sees it: a hook may leave it the button it takes from the world.
    private readonly Pointer _interfacePointer = new();
    private string? _requestedScene;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        _ownsLog = options.Log is null;
        Log = options.Log ?? new Logger(null, Console.Error);
        Random = new SeededRandom(options.Seed);
        Time = new Time();
        Trace = new EventTrace(() => Time.UnscaledTimeSinceStart);
        MainThread = new MainThreadQueue();
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenRunner(this);
        Pointer = new Pointer();
        Screen = new Screen();
        EventSystem = new EventSystem(this);
        Audio = options.Audio ?? new HeadlessAudioOutput(this);
        Haptics = options.Haptics ?? new HeadlessHaptics(this);
        _pointerSource = options.Pointer ?? new ScriptedPointer();
        _sceneLoader = options.SceneLoader;
        Layers = options.Layers ?? LayerTable.LoadOrDefault(options.DataRoot);
        _reportPostedAction = e => ReportException(e, "an action posted to the main thread");
        // The log's lines go into the trace only while it records: a listener makes the logger
        // build texts it would otherwise write in pieces.
        Trace.EnabledChanged += OnTraceEnabledChanged;
        Scene = new Scene(this);
        Services = new RuntimeServices(this);
        s_current.Value = this;
        options.AttachServices?.Invoke(this);
    }

    /// <summary>
    /// The runtime whose frame, scene load or callback is running here (or that this thread ran or
    /// created last); work a runtime started on other threads sees that runtime. The game's static
    /// names (its configuration, its single-instance controllers) forward to its <see cref="Services"/>.
    /// </summary>
    public static Runtime Current => s_current.Value ?? throw new InvalidOperationException("No runtime is running on this thread.");

    public RuntimeOptions Options { get; }

    public Time Time { get; }

    public Scene Scene { get; }

    public Logger Log { get; }

    public SeededRandom Random { get; }

    public EventTrace Trace { get; }

    public MainThreadQueue MainThread { get; }

    public RoutineRunner Routines { get; }

    public Scheduler Scheduler { get; }

    public TweenRunner Tweens { get; }

    public Pointer Pointer { get; }

    /// <summary>The keys as this frame sees them; the window host fills it before each frame.</summary>
    public Keyboard Keyboard { get; } = new();

    /// <summary>The window gaining and losing the keyboard and pointer focus.</summary>
    public AppFocus Focus { get; } = new();

    /// <summary>Foreground and background: the window shown, or minimised or hidden.</summary>
    public AppVisibility Visibility { get; } = new();

    /// <summary>Files dropped onto the window, waiting for the game to take them.</summary>
    public FileDrops FileDrops { get; } = new();

    public Screen Screen { get; }

    /// <summary>Delivers the pointer to the interface elements under it.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>Delivers presses and releases to the objects of the colliders under the pointer.</summary>
    internal ColliderPresses ColliderPresses { get; } = new();

    /// <summary>Where audio sources play: the host's sound device, or the event trace headless.</summary>
    public IAudioOutput Audio { get; }

    public IHaptics Haptics { get; }

    /// <summary>The services this runtime holds beyond its own: the platform's, the game's.</summary>
    public RuntimeServices Services { get; }

    public LayerTable Layers { get; }

    /// <summary>The player's saved values; needs <see cref="RuntimeOptions.UserDataDir"/>.</summary>
    public PersistentStore Store => Services.GetOrAdd(static r => new PersistentStore(
        r.Options.UserDataDir ?? throw new InvalidOperationException("This runtime has no user data folder for its store."), r.Log, r.MainThread));

    /// <summary>The frame hooks in the order they are asked.</summary>
    public IReadOnlyList<IFrameHook> FrameHooks => _hooks;

    /// <summary>The scene load asked for this frame, if any; it happens at the end of the frame.</summary>
    public string? RequestedScene => _requestedScene;

    /// <summary>Raised after a scene has loaded, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Makes the calling thread this runtime's main thread: a host that built the runtime and ran its
    /// opening on a worker hands it over so. Call it between frames, while no other thread uses it.
    /// </summary>
    public void AdoptCurrentThread()
    {
        MainThread.BindToCurrentThread();
        s_current.Value = this;
    }

    /// <summary>
    /// Plugs <paramref name="hook"/> into every frame from the next one on, after the hooks added
    /// before it. Call it on the main thread, outside the hooks' own calls.
    /// </summary>
    public void AddFrameHook(IFrameHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _hooks.Add(hook);
    }

    /// <summary>Asks for the scene <paramref name="name"/> to replace the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        MainThread.AssertMainThread("Runtime.LoadScene");
        _requestedScene = name;
        Trace.Record("scene", name);
    }

    /// <summary>Loads a scene at once; for hosts at start-up and for tests, never from inside a frame.</summary>
    public void LoadSceneNow(string name)
    {
        MainThread.AssertMainThread("Runtime.LoadSceneNow");
        s_current.Value = this;
        _requestedScene = name;
        SwitchScene();
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    /// <remarks>While it runs, an <c>await</c> in game code resumes on the main thread in a later frame.</remarks>
    public void Frame(float unscaledDelta)
    {
        SynchronizationContext? outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.SynchronizationContext);
        try
        {
            RunFrame(unscaledDelta);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private void RunFrame(float unscaledDelta)
    {
        s_current.Value = this;
        Time.BeginFrame(unscaledDelta);

        foreach (IFrameHook hook in _hooks)
        {
            hook.Advance(unscaledDelta);
        }

        MainThread.RunPending(_reportPostedAction);
        Scene.ApplyStructuralChanges();

        PointerSample sample = _pointerSource.Sample();
        PointerSample forInterface = sample;
        foreach (IFrameHook hook in _hooks)
        {
            PointerCapture capture = hook.CapturesPointer(sample, Screen);
            if (capture != PointerCapture.None)
            {
                sample = sample with { PrimaryDown = false };
                forInterface = capture == PointerCapture.All ? sample : forInterface;
            }
        }

        Pointer.Update(sample);
        _interfacePointer.Update(forInterface);
        EventSystem.Process(_interfacePointer);
        ColliderPresses.Dispatch(Scene, Pointer);
        Scene.ApplyStructuralChanges();

        RunPhysicsSteps();

        Scene.RunStarts();
        Scene.RunUpdates();
        Scene.ApplyStructuralChanges();
        MainThread.RunLate(_reportPostedAction);
        Scene.ApplyStructuralChanges();

        Scheduler.Advance(Time.FrameDeltaTime);
        Routines.Advance(Time.FrameDeltaTime);
        Scene.ApplyStructuralChanges();

        Tweens.Advance(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        Scene.ApplyStructuralChanges();

        if (_requestedScene is not null)
        {
            SwitchScene();
        }

        Keyboard.EndFrame();
    }

    /// <summary>Logs an exception thrown by game code, or lets it escape when the options say so.</summary>
    public void ReportException(Exception e, string where)
    {
        if (Options.RethrowExceptions)
        {
            throw new InvalidOperationException($"Exception in {where}: {e.Message}", e);
        }

        Log.Exception(where, e);
    }

    public void Dispose()
    {
        // Before the log: services such as the analytics writers flush their queues and may report a failing disk.
        Services.Dispose();
        Log.Written -= OnLogWritten;
        if (_ownsLog)
        {
            Log.Dispose();
        }
        else
        {
            Log.Flush();
        }

        if (s_current.Value == this)
        {
            s_current.Value = null;
        }
    }

    private void RunPhysicsSteps()
    {
        int steps = _steps.Advance(Time.FrameDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            Scene.RunStarts();
            Time.InFixedStep = true;
            try
            {
                Scene.RunFixedUpdates();
                Scene.ApplyStructuralChanges();
                Scene.Physics.Step(Time.FixedDeltaTime);
                Time.FixedTime += Time.FixedDeltaTime;
                Scene.ApplyStructuralChanges();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private void SwitchScene()
    {
        string name = _requestedScene!;
        _requestedScene = null;
        if (_sceneLoader is null)
        {
            throw new InvalidOperationException($"Cannot load scene '{name}': this runtime has no scene loader.");
        }

        Action<Scene> fill;
        try
        {
            fill = _sceneLoader.Prepare(name);
        }
        catch (Exception e) when (!Options.RethrowExceptions)
        {
            // The scene that asked keeps playing rather than leaving the player on an empty screen.
            Log.Error($"Cannot load scene '{name}': {e.Message}");
            return;
        }

        Scene.Unload();
        Scene.Name = name;
        _steps.Reset();
        try
        {
            fill(Scene);
        }
        catch (Exception e)
        {
            ReportException(e, $"loading scene '{name}'");
        }

        Scene.ApplyStructuralChanges();
        SceneLoaded?.Invoke(name);
    }

    private void OnTraceEnabledChanged()
    {
        Log.Written -= OnLogWritten;
        if (Trace.Enabled)
        {
            Log.Written += OnLogWritten;
        }
    }

    private void OnLogWritten(LogLevel level, LogCategory category, string text)
    {
        if (Trace.Enabled)
        {
            Trace.Record("log", text, new Dictionary<string, object?> { ["level"] = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" } });
        }
    }
}
