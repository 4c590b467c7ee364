using Inkshield.Engine;
using Inkshield.Engine.Input;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Backends.Raylib;

public sealed class RaylibHostOptions
{
    /// <summary>The packaged content folder.</summary>
    public required string DataRoot { get; init; }

    /// <summary>The player data folder (store, log file).</summary>
    public required string UserDataDir { get; init; }

    public required ComponentRegistry Registry { get; init; }

    /// <summary>
    /// Templates and scenes (resource paths, "Scenes/Loading") read on a worker thread while the
    /// window opens, those the first frames need first.
    /// </summary>
    public IReadOnlyList<string> Preload { get; init; } = [];

    /// <summary>
    /// The game's opening (loading its first scene): given the new runtime on a worker thread while
    /// the window opens, and followed there by the runtime's first frame, which passes no time and
    /// sees no pointer and no keys; the first frame the window runs then only draws what it left.
    /// The runtime belongs to the window's thread from then on. Null: the caller opens the game once
    /// the host is made, and the first frame runs in the window.
    /// </summary>
    public Action<Runtime>? Opening { get; init; }

    /// <summary>
    /// Work started on a worker as the window opens, for what the first frames would otherwise
    /// wait on (the game reads its device id so); its failures are its own to report.
    /// </summary>
    public Action? WorkAhead { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>By default a log written to <see cref="LogFileName"/>, its warnings and errors echoed on stderr.</summary>
    public Logger? Log { get; init; }

    /// <summary>The default log's file in the player data folder; null writes no file, only stderr.</summary>
    public string? LogFileName { get; init; }

    /// <summary>The default log echoes every line on stderr, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public string Title { get; init; } = "";

    /// <summary>The window's X11 class (WM_CLASS), which a desktop entry's StartupWMClass names; by default the title.</summary>
    public string? WindowClass { get; init; }

    /// <summary>The sprite the window's icon is drawn from; none leaves the desktop's default icon.</summary>
    public string? IconSprite { get; init; }

    /// <summary>The window's size in window units at start; the picture is letterboxed into any size.</summary>
    public int WindowWidth { get; init; } = Engine.Rendering.Screen.DefaultWidth;

    public int WindowHeight { get; init; } = Engine.Rendering.Screen.DefaultHeight;

    /// <summary>Start borderless on the whole monitor (F11 or Alt+Enter toggle it while playing).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Seconds every frame counts, instead of the real time between frames; frames then run as fast
    /// as they draw. Screenshots and tests use it so that what they see does not depend on the machine.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Replaces the mouse and touch screen (a scripted stroke for a screenshot).</summary>
    public IPointerSource? Pointer { get; init; }

    /// <summary>
    /// Plugs services into the runtime before its first scene, on the thread that builds it; see
    /// <see cref="RuntimeOptions.AttachServices"/>.
    /// </summary>
    public Action<Runtime>? AttachServices { get; init; }

    /// <summary>Leave the sound device closed: runs that only look, such as screenshots and tests.</summary>
    public bool Silent { get; init; }
}
