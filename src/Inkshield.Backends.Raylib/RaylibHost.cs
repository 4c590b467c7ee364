using System.Diagnostics;
using Inkshield.Engine;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Scenes;
using Inkshield.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The game in a native window: a resizable, high-DPI aware window into which the fixed 9:16
/// picture is letterboxed, the mouse or touch screen as the pointer, the keyboard, the sound
/// device, gamepad rumble, and window focus as foreground and background.
/// </summary>
/// <remarks>
/// One frame (<see cref="RunFrame"/>): the window's toggles (F11 or Alt+Enter: fullscreen) and focus
/// are read, the keys take the window's events, the runtime runs its frame (which takes the pointer's), music streams
/// are fed, then the picture is drawn at the size it is shown (cameras, screen passes, canvases),
/// put into the letterbox and shown; the
/// window then sleeps until the next frame is due at the target rate. A frame that would show the picture already
/// on screen is neither drawn nor shown, and waits for the window's next event instead
/// (<see cref="FramePacer"/>). Esc never
/// quits; the window's close button does.
/// </remarks>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly bool _ownsLog;
    private readonly RaylibPointer _pointer;
    private readonly RaylibAudioOutput _audio;
    private readonly PictureTarget _target;
    private readonly GameFont _font;
    private readonly TriangleBatch _batch;
    private readonly WorldDrawer _world;
    private readonly CanvasDrawer _canvases;
    private readonly ScreenPassRunner _passes;
    private readonly Engine.UI.ScreenCover _cover = new();
    private readonly FramePresenter _presenter;
    private readonly FramePacer _pacer;
    private string? _openingScene;
    private bool _nextSceneShown;
    private bool _everFocused;
    private bool _iconPending;
    private bool _openingFrameRan;
    private bool _pictureShown;

    // The fingerprint of the picture on screen: a frame that would draw the same is not drawn.
    private ulong _shownFingerprint;

    // The colour of the whole picture when the last frame was a cover with nothing over it: such a
    // frame (the first of a scene that fades in) is shown as that colour, without the picture,
    // whose making on the first frame costs more than the rest of it.
    private Engine.Rendering.Color? _flatColour;
    private Scene? _lastScene;
    private bool _disposed;
    private bool _closeRequested;

    /// <exception cref="WindowUnavailableException">No window can open (the message says what to do).</exception>
    private readonly SceneCatalog _scenes;

    public RaylibHost(RaylibHostOptions options)
    {
        string? problem = DisplayCheck.ProblemHoldingConnection();
        if (problem is not null)
        {
            throw new WindowUnavailableException(problem);
        }

        _options = options;
        _ownsLog = options.Log is null;
        Logger log = options.Log ?? new Logger(
            options.LogFileName is null ? null : Path.Combine(options.UserDataDir, options.LogFileName),
            Console.Error,
            options.Verbose ? LogLevel.Info : LogLevel.Warning);
        _pointer = new RaylibPointer();
        _audio = new RaylibAudioOutput(options.DataRoot, log);
        var start = new WindowStart(options, log, _audio, _pointer);
        Sprites = new SpriteLibrary(options.DataRoot, log);
        start.OpenWindow();
        WindowInput.Attach(log);
        WindowLoss.Attach(log);
        DisplayCheck.ReleaseHeld();
        (Task<RasterisedFont?> font, Resources, _scenes, Runtime, _openingScene) = start.Finish();
        _openingFrameRan = _openingScene is not null;

        // Only now: the opening, which may still be running on its worker until here, sees no pointer.
        _pointer.WindowOpen = true;
        _pointer.Screen = Runtime.Screen;

        _target = new PictureTarget();
        _presenter = new FramePresenter(_target);
        _pacer = new FramePacer(wallClock: options.FixedFrameTime is null);
        _font = GameFont.Load(font, log);
        _batch = new TriangleBatch();
        _world = new WorldDrawer(Sprites, _batch);
        _canvases = new CanvasDrawer(Sprites, _batch, _font);
        Runtime.Services.Set<Engine.UI.ITextMeasure>(new FontTextMeasure(_font));
        Runtime.Services.Set(Sprites);
        _passes = new ScreenPassRunner(options.DataRoot, log, _target);
        _iconPending = options.IconSprite is not null;
    }

    /// <summary>Starts the info line written once, when the first frame of the scene after the opening one is shown.</summary>
    public const string NextSceneShownLine = "first frame of scene";

    public Runtime Runtime { get; }

    public ResourceStore Resources { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>Where the picture sits in the window now, in window units, y down.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>What the drawing costs, frame by frame, and how many pictures were shown.</summary>
    internal DrawStatistics Draws { get; } = new();

    /// <summary>Corners of triangles handed to the GL driver so far (for tests of what is drawn).</summary>
    internal long CornersDrawn => _batch.CornersDrawn;

    /// <summary>Render textures whose GPU side is alive (for tests of their release).</summary>
    internal int RenderTextureCount => _passes.TextureCount;

    /// <summary>The picture's pixels (left, top, width, height) the last frame's screen passes wrote, null when none ran (for tests).</summary>
    internal (int X, int Y, int Width, int Height)? PassRegion => _passes.LastWritten;

    /// <summary>The size of the textures the screen passes work in, 0 × 0 while none are held (for tests).</summary>
    internal (int Width, int Height) PassStepSize => _passes.StepSize;

    /// <summary>Glyphs of the labels' font that keep a picture of their own in main memory (for tests).</summary>
    internal unsafe int FontGlyphImages
    {
        get
        {
            int held = 0;
            for (int i = 0; i < _font.Font.GlyphCount; i++)
            {
                held += _font.Font.Glyphs[i].Image.Data is null ? 0 : 1;
            }

            return held;
        }
    }

    /// <summary>Regions of the picture the last frame drawn was drawn in (see <see cref="PictureTrace"/>); the whole picture counts as one.</summary>
    internal int LastRegionCount { get; private set; }

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested
    {
        get => Volatile.Read(ref _closeRequested);
        private set => Volatile.Write(ref _closeRequested, value);
    }

    /// <summary>Closes the window as its close button does, at the start of the next frame; safe from any thread.</summary>
    public void RequestClose() => CloseRequested = true;

    /// <summary>Builds the scene <paramref name="name"/> by code instead of from its file.</summary>
    public void DefineScene(string name, Action<Scene> build) => _scenes.Define(name, build);

    /// <summary>Runs frames until the window is closed.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>Runs and shows one frame; false once the window has been closed.</summary>
    public bool RunFrame()
    {
        if (CloseRequested || RL.WindowShouldClose() || WindowLoss.Lost(Runtime.Log))
        {
            CloseRequested = true;
            return false;
        }

        WindowInput.Poll();
        if (!_openingFrameRan)
        {
            WindowInput.Keys.Take(Runtime.Keyboard);
        }

        HandleWindowKeys();
        ReportWindowState();
        _pacer.Pace(Runtime.Time.TargetFrameRate, away: !Runtime.Focus.HasFocus || !Runtime.Visibility.IsShown, _pictureShown);
        Letterbox = CurrentLetterbox();
        _pointer.Letterbox = Letterbox;
        float dt = _options.FixedFrameTime ?? _pacer.FrameTime();

        // Taken before the frame runs: the opening scene may hand over to the next within its first frame.
        _openingScene ??= Runtime.Scene.Name;
        if (_openingFrameRan)
        {
            // Its logic ran while the window opened; this is its picture.
            _openingFrameRan = false;
        }
        else
        {
            Runtime.Frame(dt);
        }

        _audio.Pump();

        Draws.Begin(_batch);
        Engine.UI.Image? cover = _cover.Find(Runtime);
        _flatColour = cover is not null && !_cover.AnythingOver ? cover.color : null;
        bool changed = PictureChanged(cover);
        if (_flatColour is not null)
        {
            _batch.Trace.Invalidate();
        }
        else if (changed)
        {
            DrawChanged(cover);
        }

        Draws.End(_batch);
        if (changed)
        {
            _presenter.Present(Letterbox, StageColour(), _flatColour);
            Draws.CountShown();
            _pacer.Shown();
        }
        else
        {
            // Nothing drew with the render textures this frame either.
            _passes.ReleaseUnused();
            _pacer.Still(feedingAudio: _audio.IsStreaming);
        }

        _pictureShown = true;
        ReportNextSceneShown();
        SetIconOnce();
        ReturnFreedMemoryAfterSceneLoad();
        return true;
    }

    /// <summary>Resizes the window (window units); the picture letterboxes into the new shape from the next frame.</summary>
    public void SetWindowSize(int width, int height) => RL.SetWindowSize(width, height);

    /// <summary>The last frame's picture at screen resolution (RGBA, rows top to bottom).</summary>
    public byte[] CapturePixels(out int width, out int height) => _presenter.CapturePixels(Runtime.Screen, _flatColour, out width, out height);

    /// <summary>Writes the last frame's picture, at screen resolution, as a PNG file.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SaveScreenshot(string path) => _presenter.SaveScreenshot(Runtime.Screen, _flatColour, path);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Logger log = Runtime.Log;
        Runtime.Dispose();
        _passes.Dispose();
        _batch.Dispose();
        _font.Dispose();
        _target.Dispose();
        _presenter.Dispose();

        _audio.Dispose();
        RL.CloseWindow();
        if (_ownsLog)
        {
            log.Dispose();
        }
    }

    private void HandleWindowKeys()
    {
        Keyboard keys = Runtime.Keyboard;
        bool alt = keys.IsDown(Key.LeftAlt) || keys.IsDown(Key.RightAlt);
        if (keys.PressedThisFrame(Key.F11) || (alt && keys.PressedThisFrame(Key.Enter)))
        {
            RL.ToggleBorderlessWindowed();
        }
    }

    // Focus and visibility are two things on the desktop: switching windows moves the focus, only
    // minimising or hiding the window sends the game to the background.
    private void ReportWindowState()
    {
        // A window that was never in front has not gone to the background: some desktops (and a
        // bare virtual display) never focus a new window at all.
        bool focused = RL.IsWindowFocused();
        _everFocused |= focused;
        if (_everFocused)
        {
            Runtime.Focus.Report(focused);
        }

        Runtime.Visibility.Report(!RL.IsWindowMinimized() && !RL.IsWindowHidden());
        FileDropInput.Report(Runtime.FileDrops);
    }

    // A scene load frees most of what the last scene held, much of it in the C heap (the driver's
    // buffers and shader variants, the physics library's, the parsed templates' native side), and
    // glibc gives little of that back on its own. The first frame of each scene after the first
    // returns it; the opening scene's is left alone, the start being in a hurry and having freed
    // nothing yet.
    private void ReturnFreedMemoryAfterSceneLoad()
    {
        Scene scene = Runtime.Scene;
        if (ReferenceEquals(scene, _lastScene))
        {
            return;
        }

        if (_lastScene is not null)
        {
            NativeHeap.ReturnFreed();
        }

        _lastScene = scene;
    }

    // One line, once: how long the start took until the first picture of the scene that followed
    // the opening one (the launch scene's choice), for the start-up benchmark and a curious player.
    private void ReportNextSceneShown()
    {
        if (_nextSceneShown)
        {
            return;
        }

        string name = Runtime.Scene.Name;
        if (name == _openingScene)
        {
            return;
        }

        _nextSceneShown = true;
        TimeSpan sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Runtime.Log.Info($"{NextSceneShownLine} '{name}' shown {sinceStart.TotalMilliseconds:0} ms after the process started");
    }

    // After the first picture, not before it: the icon is drawn on the GPU like a small frame, and
    // nobody looks at the title bar before there is a picture below it.
    private void SetIconOnce()
    {
        if (!_iconPending)
        {
            return;
        }

        _iconPending = false;
        string path = _options.IconSprite!;
        if (Sprites.Exists(path) && Sprites.Find(path) is { } icon)
        {
            WindowIcon.Set(icon, _batch, _target);
        }
    }

    private Letterbox CurrentLetterbox() =>
        Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), Runtime.Screen.Width, Runtime.Screen.Height);

    /// <param name="cover">The interface image over the whole picture, if any (<see cref="Engine.UI.ScreenCover"/>).</param>
    private void DrawPicture(Engine.UI.Image? cover)
    {
        Screen screen = Runtime.Screen;
        float dpi = MathF.Max(1f, RL.GetWindowScaleDPI().Y);
        float shownWidth = Letterbox.Width * dpi;
        float shownHeight = Letterbox.Height * dpi;
        _target.Prepare(screen.Width, screen.Height, shownHeight);
        RenderTexture2D picture = _target.Picture;
        float scale = _target.Scale;

        // A flipped sprite or a bending line turns its triangles over; none of them may be culled.
        Rlgl.DisableBackfaceCulling();

        bool tracing = _batch.Trace.Active;
        if (cover is not null)
        {
            // Under an opaque cover (the first frame of a scene that fades in) the world and its
            // passes would be drawn for nothing, and on the first frame the GPU's first work for
            // them (a pass's textures, its shader) would come before any picture.
            if (!tracing)
            {
                _batch.Scissor.BeginPicture(picture);
                RL.ClearBackground(Raylib_cs.Color.Black);
                _batch.Scissor.EndPicture();
            }
        }
        else
        {
            _world.Draw(Runtime.Scene, picture, _passes);
            _passes.Apply(Runtime.Scene, picture, (int)MathF.Round(shownWidth), (int)MathF.Round(shownHeight), (float)Runtime.Time.TimeSinceStart, _batch.Trace);
        }

        if (!tracing)
        {
            _batch.Scissor.BeginPicture(picture);
        }

        _canvases.Draw(Runtime, scale, cover);
        if (!tracing)
        {
            _batch.Scissor.EndPicture();
        }
    }

    // The picture kept from the last frame is drawn again only where the frame traced changed it
    // (PictureTrace), each region on its own, all into the picture held as the target: drawn in
    // regions, a frame has no camera texture or screen pass to draw elsewhere.
    private void DrawChanged(Engine.UI.Image? cover)
    {
        PictureTrace trace = _batch.Trace;
        trace.FindDamage(_target.Picture.Texture.Width, _target.Picture.Texture.Height);
        _passes.ReleaseUnused();
        LastRegionCount = trace.RegionCount;
        if (!trace.DrawsWhole)
        {
            _batch.Scissor.Hold(_target.Picture);
        }

        for (int i = 0; i < trace.RegionCount; i++)
        {
            trace.DrawRegion(i);
            DrawPicture(cover);
        }

        _batch.Scissor.Release();
        trace.EndRegions();
    }

    /// <summary>
    /// Traces what the frame would draw (<see cref="PictureTrace"/>); false when that is the
    /// picture on screen already, in the same place of the window.
    /// </summary>
    private bool PictureChanged(Engine.UI.Image? cover)
    {
        PictureTrace trace = _batch.Trace;
        trace.Begin();
        Letterbox box = Letterbox;
        trace.Add(new System.Numerics.Vector2(box.X, box.Y));
        trace.Add(new System.Numerics.Vector2(box.Width, box.Height));
        trace.Add(RL.GetScreenWidth());
        trace.Add(RL.GetScreenHeight());
        trace.Add(Camera.FindMain(Runtime.Scene)?.background ?? Engine.Rendering.Color.Black);
        if (_flatColour is Engine.Rendering.Color flat)
        {
            trace.Add(flat);
        }
        else
        {
            DrawPicture(cover);
        }

        ulong fingerprint = trace.End();
        bool changed = !_pictureShown || fingerprint != _shownFingerprint;
        _shownFingerprint = fingerprint;
        return changed;
    }

    private Engine.Rendering.Color StageColour() => Camera.FindMain(Runtime.Scene)?.background ?? Engine.Rendering.Color.Black;
}
