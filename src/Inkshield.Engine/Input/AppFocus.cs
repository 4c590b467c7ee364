namespace Inkshield.Engine.Input;

/// <summary>
/// Whether the game is in front of the player: the window has the keyboard and pointer focus. A
/// level may pause while it is away; the phone's background and foreground are the window being
/// minimised and restored instead (<see cref="AppVisibility"/>).
/// </summary>
public sealed class AppFocus
{
    /// <summary>True while the game is in the foreground; runs without a window always are.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised on the main thread with the new state, only when it changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>The host reports the window's focus once a frame, before the frame runs.</summary>
    public void Report(bool hasFocus)
    {
        if (hasFocus == HasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        Changed?.Invoke(hasFocus);
    }
}
