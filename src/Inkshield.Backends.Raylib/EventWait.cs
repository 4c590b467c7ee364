namespace Inkshield.Backends.Raylib;

/// <summary>
/// The windowing library's wait for the window's next event with a time limit
/// (<c>glfwWaitEventsTimeout</c>), which raylib holds but does not export.
/// </summary>
internal sealed unsafe class EventWait
{
    private readonly delegate* unmanaged[Cdecl]<double, void> _waitEventsTimeout;

    private EventWait(nint function) => _waitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)function;

    /// <summary>The wait, or null where the library's symbols cannot be read.</summary>
    public static EventWait? Find() =>
        RaylibLocals.Address(RaylibLocals.WaitEventsTimeout) is var function and not 0 ? new EventWait(function) : null;

    /// <summary>Returns when an event has arrived or after <paramref name="seconds"/>, whichever is first.</summary>
    public void Wait(double seconds) => _waitEventsTimeout(seconds);
}
