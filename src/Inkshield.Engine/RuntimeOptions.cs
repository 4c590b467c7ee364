using Inkshield.Engine.Audio;
using Inkshield.Engine.Haptics;
using Inkshield.Engine.Input;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Scenes;
using Inkshield.Engine.Services;

namespace Inkshield.Engine;

/// <summary>How a <see cref="Runtime"/> is put together by its host.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The packaged content folder (holds Scenes/, Levels/, layers.json...).</summary>
    public string? DataRoot { get; init; }

    /// <summary>The player's data folder (saved progress, logs); see <see cref="DataDirectory"/>.</summary>
    public string? UserDataDir { get; init; }

    public Logger? Log { get; init; }

    public ulong Seed { get; init; } = 1;

    public ISceneLoader? SceneLoader { get; init; }

    /// <summary>
    /// The templates and other content loaded by path, for components that load them at the moment of
    /// use (a level by its name, an effect); null where the host has no data folder.
    /// </summary>
    public ResourceStore? Resources { get; init; }

    public IPointerSource? Pointer { get; init; }

    /// <summary>Where sounds go; by default recorded into the event trace.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>Where haptic patterns go; by default a recording in the trace.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>Physics layers; by default read from layers.json in <see cref="DataRoot"/>.</summary>
    public LayerTable? Layers { get; init; }

    /// <summary>
    /// No player is at this runtime (a headless run): services must not wait for a press that will
    /// never come, such as the close button of a full-screen overlay.
    /// </summary>
    public bool Unattended { get; init; }

    /// <summary>
    /// Plugs services into the runtime as it is built, on its thread, before its first scene:
    /// <see cref="Runtime.Services"/> and <see cref="Runtime.AddFrameHook"/>.
    /// </summary>
    public Action<Runtime>? AttachServices { get; init; }

    /// <summary>Let exceptions from game callbacks escape instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; init; }
}
