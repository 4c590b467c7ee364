namespace Inkshield.Engine.Input;

/// <summary>
/// Whether the game's window is on the screen at all. A phone's background and foreground are, on
/// the desktop, the window being minimised or hidden and coming back: desktop players switch windows
/// all the time, so a focus change alone is neither (that is <see cref="AppFocus"/>).
/// </summary>
public sealed class AppVisibility
{
    /// <summary>True while the window is shown; runs without a window always are.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Raised on the main thread with the new state, only when it changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>The host reports whether the window is shown once a frame, before the frame runs.</summary>
    public void Report(bool shown)
    {
        if (shown == IsShown)
        {
            return;
        }

        IsShown = shown;
        Changed?.Invoke(shown);
    }
}
