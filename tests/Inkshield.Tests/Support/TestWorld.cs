using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Scenes;
using Inkshield.Engine.Services;

namespace Inkshield.Tests.Support;

/// <summary>
/// A headless runtime on a fixed clock of 1/60 s frames, with a fresh data folder, a scripted
/// pointer and scenes built by code. Game callbacks that throw fail the test.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly Dictionary<string, Func<Action<Scene>>> _scenes = new();
    private readonly StringWriter _console = new();

    public TestWorld(LayerTable? layers = null, bool rethrow = true, string? dataRoot = null, ResourceStore? resources = null)
    {
        UserDataDir = Directory.CreateTempSubdirectory("inkshield-test-").FullName;
        Log = new Logger(null, _console);
        Runtime = new Runtime(new RuntimeOptions
        {
            DataRoot = dataRoot ?? resources?.Root,
            Resources = resources,
            UserDataDir = UserDataDir,
            Log = Log,
            Pointer = Pointer,
            Layers = layers ?? LayerTable.Default,
            SceneLoader = new DelegateSceneLoader(_scenes),
            RethrowExceptions = rethrow,
        });
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public ScriptedPointer Pointer { get; } = new();

    public Logger Log { get; }

    public string UserDataDir { get; }

    /// <summary>Everything the logger wrote so far.</summary>
    public string LogText => _console.ToString();

    public void DefineScene(string name, Action<Scene> build) => _scenes[name] = () => build;

    /// <summary>Loads the scene <paramref name="name"/> through a real loader, preparing it before the old scene goes.</summary>
    public void DefineScene(string name, ISceneLoader loader) => _scenes[name] = () => loader.Prepare(name);

    public GameObject Create(string name, GameObject? parent = null, bool active = true) =>
        Scene.CreateObject(name, parent?.Transform, active);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling((seconds / FrameTime) - 1e-6));

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(UserDataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class DelegateSceneLoader(Dictionary<string, Func<Action<Scene>>> scenes) : ISceneLoader
    {
        public Action<Scene> Prepare(string name) =>
            scenes.TryGetValue(name, out Func<Action<Scene>>? prepare) ? prepare() : throw new KeyNotFoundException($"No scene named '{name}' in this test.");
    }
}
