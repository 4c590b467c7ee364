using System.Runtime.InteropServices;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: its InitWindow takes the whole
/// process down when no display answers, so the host asks the X server itself first.
/// </summary>
public static partial class DisplayCheck
{
    // The display that last answered: a window opens on it right after the first check, and asking
    // the X server again (the host checks once more before it opens the window) costs a connection.
    private static volatile string? s_answered;

    // The connection of a check that holds it, until the window has its own: on a virtual display
    // (xvfb-run) the server resets itself when its last client leaves, and a window opened right
    // after a closed check waits that reset out, some 25 ms.
    private static IntPtr s_held;

    // The fewest bits of colour a pixel of the GL window raylib asks for needs (high colour works).
    private const int MinDepth = 15;

    public const string Advice = "run it on a desktop, or under a virtual display: xvfb-run -a inkshield ...";

    /// <summary>Null when a display answers; otherwise one line saying what is missing and what to do.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Problem()"/>, reading the environment through <paramref name="getEnv"/>.</summary>
    public static string? Problem(Func<string, string?> getEnv) => Problem(getEnv, hold: false);

    /// <summary>
    /// As <see cref="Problem()"/>, for a window about to open: the connection that answered stays
    /// open until <see cref="ReleaseHeld"/>, which the window's host calls once its window is open.
    /// </summary>
    public static string? ProblemHoldingConnection() => Problem(Environment.GetEnvironmentVariable, hold: true);

    /// <summary>Closes the connection a check held, if any.</summary>
    public static void ReleaseHeld()
    {
        IntPtr held = Interlocked.Exchange(ref s_held, IntPtr.Zero);
        if (held != IntPtr.Zero)
        {
            _ = XCloseDisplay(held);
        }
    }

    private static string? Problem(Func<string, string?> getEnv, bool hold)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        string? display = getEnv("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // raylib's desktop build talks X11; a Wayland session offers it through Xwayland's DISPLAY.
            string? wayland = getEnv("WAYLAND_DISPLAY");
            string where = string.IsNullOrEmpty(wayland) ? "DISPLAY is not set" : "DISPLAY is not set (Wayland without Xwayland)";
            return $"no display found: {where}; {Advice}";
        }

        if (display == s_answered)
        {
            return null;
        }

        string? problem = Inspect(display, hold);
        if (problem is not null)
        {
            return problem;
        }

        s_answered = display;
        return null;
    }

    private static string? Inspect(string display, bool hold)
    {
        string noAnswer = $"no display found: the X display '{display}' does not answer; {Advice}";
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return noAnswer;
            }

            // raylib opens its window without asking either, and a display that lacks them gives it
            // no window, which its next call takes down the process with.
            string? problem = null;
            if (!XQueryExtension(connection, "GLX", out _, out _, out _))
            {
                problem = $"the X display '{display}' has no OpenGL (its GLX extension is missing); {Advice}";
            }
            else if (XDefaultDepth(connection, XDefaultScreen(connection)) is int depth and < MinDepth)
            {
                problem = $"the X display '{display}' shows {depth}-bit colour; the game needs at least {MinDepth}-bit colour; {Advice}";
            }

            if (problem is not null || !hold || Interlocked.CompareExchange(ref s_held, connection, IntPtr.Zero) != IntPtr.Zero)
            {
                _ = XCloseDisplay(connection);
            }

            return problem;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: the window library needs it too, so no window would open.
            return noAnswer;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
