using Inkshield.Backends.Raylib;
using Inkshield.Engine.Core;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;

namespace Inkshield.Tests.Window;

/// <summary>
/// The tests that share the window and its display, one after another: one's input and windows
/// must never reach another's. Nothing outside the collection uses a display, so the collection
/// runs beside the others.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// One real window for all the window tests (raylib has one window per process), on a display
/// found or started for them, driven from one thread in frames of exactly 1/60 s. Where the window
/// tests are skipped (<see cref="WindowTests"/>) it opens nothing, for the collection's tests that
/// need no window.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly VirtualDisplay? _display;
    private readonly WindowThread _thread = new();
    private readonly string _dataRoot;
    private readonly string _userData;
    private readonly StringWriter _log = new();
    private RaylibHost? _host;

    public WindowFixture()
    {
        _dataRoot = Directory.CreateTempSubdirectory("inkshield-window-data-").FullName;
        _userData = Directory.CreateTempSubdirectory("inkshield-window-user-").FullName;
        if (WindowTests.SkipReason is not null)
        {
            return;
        }

        _display = new VirtualDisplay();
        _host = _thread.Run(() => new RaylibHost(new RaylibHostOptions
        {
            DataRoot = _dataRoot,
            UserDataDir = _userData,
            Registry = ComponentRegistry.CreateDefault(),
            FixedFrameTime = 1f / 60f,
            Silent = true,
            Log = new Engine.Services.Logger(null, TextWriter.Synchronized(_log)),
        }));
    }

    public string DisplayName => _display?.Name ?? "";

    /// <summary>Everything the host has logged so far.</summary>
    public string LogText
    {
        get
        {
            lock (_log)
            {
                return _log.ToString();
            }
        }
    }

    /// <summary>Writes a file into the window's data folder (shaders, sounds), <paramref name="path"/> relative to it.</summary>
    public void WriteData(string path, string text)
    {
        string full = Path.Combine(_dataRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread with its host.</summary>
    public T Run<T>(Func<RaylibHost, T> work) => _thread.Run(() => work(Host));

    public void Run(Action<RaylibHost> work) => _thread.Run(() => work(Host));

    /// <summary>
    /// Runs frames until the window has the size asked of it, for a second and a half at most: the
    /// display answers a resize in its own time, and a frame that shows nothing new takes none.
    /// Then one frame more, which places the picture in the new size.
    /// </summary>
    public static void WaitForSize(RaylibHost host, int width, int height)
    {
        for (int i = 0; i < 300 && (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height); i++)
        {
            Thread.Sleep(5);
            host.RunFrame();
        }

        host.RunFrame();
    }

    /// <summary>Shows the scene built by <paramref name="build"/> and draws <paramref name="frames"/> frames of it.</summary>
    public void Show(string name, Action<Scene> build, int frames = 2) => Run(host =>
    {
        host.DefineScene(name, build);
        host.Runtime.LoadSceneNow(name);
        for (int i = 0; i < frames; i++)
        {
            Assert.True(host.RunFrame(), "The window closed during the test.");
        }
    });

    public void AddSprite(string path, string json) => Run(host => host.Sprites.Add(path, VectorSprite.Parse(json, path + ".json")));

    public void Dispose()
    {
        _thread.Run(() =>
        {
            _host?.Dispose();
            _host = null;
        });
        _thread.Dispose();
        _display?.Dispose();
        TryDelete(_dataRoot);
        TryDelete(_userData);
    }

    private RaylibHost Host => _host ?? throw new InvalidOperationException(WindowTests.SkipReason ?? "The window is closed.");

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
