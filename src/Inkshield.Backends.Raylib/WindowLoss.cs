using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Inkshield.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Notices when the window is taken away from outside: destroyed by another X client (without a
/// window manager nothing asks first), or the X server gone. Xlib's own answer to either is to end
/// the process on the spot, with nothing saved or flushed; here they end the frame loop instead,
/// and the game closes as after its close button.
/// </summary>
internal static unsafe partial class WindowLoss
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static delegate* unmanaged[Cdecl]<nint, nint, int> s_nextErrorHandler;
    private static delegate* unmanaged[Cdecl]<nint, int> s_nextConnectionHandler;
    private static nint s_display;
    private static nuint s_window;
    private static volatile bool s_lost;
    private static bool s_handlerSet;
    private static bool s_told;
    private static long s_lastProbe;

    private static readonly TimeSpan s_probeInterval = TimeSpan.FromSeconds(1);

    // XWindowAttributes on a 64-bit machine is 136 bytes; room to spare.
    private const int WindowAttributesSize = 256;

    /// <summary>Starts the info line written once the window or its display is found gone.</summary>
    public const string LostLine = "the window is gone";

    /// <summary>True once the window or its display is gone; says so in the log the first time.</summary>
    public static bool Lost(Logger log)
    {
        ProbeNowAndThen();
        if (s_lost && !s_told)
        {
            s_told = true;
            log.Info($"{LostLine} (destroyed from outside, or its X server went away): the game closes");
        }

        return s_lost;
    }

    /// <summary>Watches the window just opened.</summary>
    public static void Attach(Logger log)
    {
        s_lost = false;
        s_told = false;
        s_lastProbe = Stopwatch.GetTimestamp();
        s_display = 0;
        s_window = 0;
        nint display = RaylibLocals.Address(RaylibLocals.GetX11Display);
        nint window = RaylibLocals.Address(RaylibLocals.GetX11Window);
        if (display == 0 || window == 0)
        {
            log.Warning("The window's display connection cannot be reached: if the window is destroyed from outside, the game ends without saving.");
            return;
        }

        s_display = ((delegate* unmanaged[Cdecl]<nint>)display)();
        s_window = ((delegate* unmanaged[Cdecl]<nint, nuint>)window)((nint)RL.GetWindowHandle());
        if (s_display == 0 || s_window == 0)
        {
            return;
        }

        if (!s_handlerSet)
        {
            s_nextErrorHandler = XSetErrorHandler(&OnError);
            s_nextConnectionHandler = XSetIOErrorHandler(&OnConnectionBroken);
            s_handlerSet = true;
        }

        try
        {
            XSetIOErrorExitHandler(s_display, &OnConnectionLost, 0);
        }
        catch (EntryPointNotFoundException)
        {
            log.Warning("This Xlib (before 1.7) ends the game without saving if the X server goes away.");
        }
    }

    // Some drivers draw into a destroyed window without a word from the server, and the frames
    // would run on for nobody: once a second the window is asked for its attributes, which fails,
    // and reaches the handler below, when it is gone.
    private static void ProbeNowAndThen()
    {
        if (s_lost || s_display == 0 || Stopwatch.GetElapsedTime(s_lastProbe) < s_probeInterval)
        {
            return;
        }

        s_lastProbe = Stopwatch.GetTimestamp();
        byte* attributes = stackalloc byte[WindowAttributesSize];
        _ = XGetWindowAttributes(s_display, s_window, attributes);
    }

    // A request about our window that fails because the window no longer exists means it was
    // destroyed; once it is, every later failure on its display follows from that. Anything else
    // goes to the handler that was there before.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        if (display == s_display && s_display != 0)
        {
            nuint resource = *(nuint*)(error + 16);
            byte code = *(byte*)(error + 32);
            if (s_lost || (resource == s_window && code is BadWindow or BadDrawable))
            {
                s_lost = true;
                return 0;
            }
        }

        return s_nextErrorHandler != null ? s_nextErrorHandler(display, error) : 0;
    }

    // Xlib's own handler ends the process here; for our display this one returns, and Xlib goes
    // on to the exit handler below. Other displays keep the handler they had.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionBroken(nint display)
    {
        if (display == s_display && s_display != 0)
        {
            s_lost = true;
            return 0;
        }

        return s_nextConnectionHandler != null ? s_nextConnectionHandler(display) : 0;
    }

    // Returning leaves the connection marked broken: Xlib's later calls on it do nothing.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnConnectionLost(nint display, nint data) => s_lost = true;

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<nint, int> XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial void XSetIOErrorExitHandler(nint display, delegate* unmanaged[Cdecl]<nint, nint, void> handler, nint data);
}
