using System.Runtime.InteropServices;

namespace Inkshield.Tests.Window;

/// <summary>
/// Moves the X pointer and presses its left button through the XTEST extension, so the window
/// receives the same events a real mouse would send.
/// </summary>
internal sealed class FakePointer : IDisposable
{
    private const int LeftButton = 1;

    private readonly IntPtr _display;

    public FakePointer(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open the display {display} to move the pointer.");
        }
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) on the whole X screen.</summary>
    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XSync(_display, 0);
    }

    public void Press()
    {
        _ = XTestFakeButtonEvent(_display, LeftButton, 1, 0);
        _ = XSync(_display, 0);
    }

    public void Release()
    {
        _ = XTestFakeButtonEvent(_display, LeftButton, 0, 0);
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
