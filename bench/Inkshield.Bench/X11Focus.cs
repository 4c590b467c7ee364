/*
 * Opens a short-lived X connection of its own, sets the input focus to no window, and closes it
 * again.
 */
using System.Runtime.InteropServices;

namespace Inkshield.Bench;

/// <summary>Takes the keyboard focus from every window of the display, as another program taking it would.</summary>
internal static class X11Focus
{
    public static void TakeAway()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open the display to take the focus away");
        }

        const int RevertToParent = 2;
        // Focus 0 is None: the server discards keyboard events until some window is given the
        // focus. Time 0 means now.
        _ = XSetInputFocus(display, 0, RevertToParent, 0);
        // Waits until the server has processed the buffered request.
        _ = XSync(display, 0);
        _ = XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
