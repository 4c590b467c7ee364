using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Scenes;
using Inkshield.Engine.Services;

namespace Inkshield.Engine.Backends.Headless;

/// <summary>
/// A runtime with no window and no sound: frames of exactly 1/60 s, a scripted pointer, seeded
/// randomness, scenes from the data folder (or built by code). Used by tests, the command line's
/// headless commands and the benchmarks.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly bool _ownsLog;
    private readonly SceneCatalog _scenes;

    public HeadlessHost(HeadlessHostOptions options)
    {
        _ownsLog = options.Log is null;
        Logger log = options.Log ?? new Logger(options.LogFileName is null ? null : Path.Combine(options.UserDataDir, options.LogFileName), console: null);
        LayerTable layers = LayerTable.LoadOrDefault(options.DataRoot);
        Resources = new ResourceStore(options.DataRoot, options.Registry, layers);
        _scenes = new SceneCatalog(new TemplateSceneLoader(Resources));
        Runtime = new Runtime(new RuntimeOptions
        {
            DataRoot = options.DataRoot,
            UserDataDir = options.UserDataDir,
            Log = log,
            Seed = options.Seed,
            Pointer = Pointer,
            Layers = layers,
            Resources = Resources,
            SceneLoader = _scenes,
            Unattended = true,
            AttachServices = options.AttachServices,
        });
    }

    public Runtime Runtime { get; }

    public ScriptedPointer Pointer { get; } = new();

    public ResourceStore Resources { get; }

    /// <summary>Builds the scene <paramref name="name"/> by code instead of from its file.</summary>
    public void DefineScene(string name, Action<Scene> build) => _scenes.Define(name, build);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    public void Dispose()
    {
        Logger log = Runtime.Log;
        Runtime.Dispose();
        if (_ownsLog)
        {
            log.Dispose();
        }
    }
}
