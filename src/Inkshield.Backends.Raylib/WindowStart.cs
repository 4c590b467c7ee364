using Inkshield.Engine;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Scenes;
using Inkshield.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The window host's start: what needs no window is made on workers while the window opens, which
/// keeps the opening thread waiting on the display and the GL driver for over a tenth of a second
/// (the window's hidden entry points, the font's atlas, the caller's own work ahead, the resource
/// store, which reads ahead what the first frames load, and, given an opening, the runtime with
/// the game's opening and its first frame).
/// </summary>
internal sealed class WindowStart
{
    private readonly RaylibHostOptions _options;
    private readonly Logger _log;
    private readonly RaylibAudioOutput _audio;
    private readonly IPointerSource _pointer;
    private readonly Task<Prepared> _prepared;

    /// <summary>Starts the workers; the caller opens the window (<see cref="OpenWindow"/>) meanwhile.</summary>
    public WindowStart(RaylibHostOptions options, Logger log, RaylibAudioOutput audio, IPointerSource pointer)
    {
        _options = options;
        _log = log;
        _audio = audio;
        _pointer = options.Pointer ?? pointer;

        // From a thread of its own, so that the thread pool's own start, some milliseconds, is not
        // paid on the opening thread before the window begins to open.
        _prepared = Task.Factory.StartNew(Prepare, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Opens the window as the options say: resizable, high-DPI aware, and Esc left to the game.</summary>
    public void OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepLargeBlocksApart();
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.FixedFrameTime is null)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetConfigFlags(flags);
        WindowIdentity.Open(_options.WindowWidth, _options.WindowHeight, _options.WindowClass ?? _options.Title, _options.Title);
        RL.SetWindowMinSize(90, 160);

        // Esc belongs to the game (closing a panel); only the window's close button quits.
        RL.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }
    }

    /// <summary>
    /// Waits for the workers and hands over what they made; without an opening, the runtime is
    /// made here, on the window's thread. An opening's failure is thrown here.
    /// </summary>
    public Started Finish()
    {
        Prepared prepared = _prepared.GetAwaiter().GetResult();
        if (prepared.Runtime is { } opened)
        {
            opened.AdoptCurrentThread();
            return new Started(prepared.Font, prepared.Resources, prepared.Scenes!, opened, prepared.OpenedAs);
        }

        var scenes = new SceneCatalog(new TemplateSceneLoader(prepared.Resources));
        OpenAudio();
        return new Started(prepared.Font, prepared.Resources, scenes, CreateRuntime(prepared.Resources, scenes), null);
    }

    private Prepared Prepare()
    {
        RaylibLocals.FindAhead();
        Task<RasterisedFont?> font = GameFont.Rasterise(_log);
        if (_options.WorkAhead is { } ahead)
        {
            _ = Task.Run(ahead);
        }

        var resources = new ResourceStore(_options.DataRoot, _options.Registry, LayerTable.LoadOrDefault(_options.DataRoot));
        _ = resources.PreloadAsync(_options.Preload);
        if (_options.Opening is not { } opening)
        {
            return new Prepared(font, resources, null, null, null);
        }

        // The runtime, the game's opening, and its first frame, which passes no time and sees no
        // pointer and no keys (there is no window yet to give them).
        var scenes = new SceneCatalog(new TemplateSceneLoader(resources));
        OpenAudio();
        Runtime runtime = CreateRuntime(resources, scenes);
        try
        {
            opening(runtime);
            string openedAs = runtime.Scene.Name;
            runtime.Frame(0f);
            return new Prepared(font, resources, scenes, runtime, openedAs);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    private void OpenAudio()
    {
        if (!_options.Silent)
        {
            _audio.Open();
        }
    }

    private Runtime CreateRuntime(ResourceStore resources, SceneCatalog scenes) => new(new RuntimeOptions
    {
        DataRoot = _options.DataRoot,
        UserDataDir = _options.UserDataDir,
        Log = _log,
        Seed = _options.Seed,
        Pointer = _pointer,
        Audio = _audio,
        Haptics = new RaylibHaptics(),
        Layers = resources.Layers,
        Resources = resources,
        SceneLoader = scenes,
        AttachServices = _options.AttachServices,
    });

    /// <summary>What the start made. <paramref name="OpenedAs"/>: the scene the opening loaded, when there was one; its first frame has run.</summary>
    public readonly record struct Started(Task<RasterisedFont?> Font, ResourceStore Resources, SceneCatalog Scenes, Runtime Runtime, string? OpenedAs);

    private readonly record struct Prepared(Task<RasterisedFont?> Font, ResourceStore Resources, SceneCatalog? Scenes, Runtime? Runtime, string? OpenedAs);
}
