using System.Runtime.InteropServices;

namespace Inkshield.Tests.Window;

/// <summary>
/// Moves the X pointer, presses its left button and types keys through the XTEST extension, so the
/// window receives the same events a real mouse and keyboard would send.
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

        try
        {
            _ = XTestQueryExtension(_display, out _, out _, out _, out _);
        }
        catch (DllNotFoundException e)
        {
            _ = XCloseDisplay(_display);
            throw new InvalidOperationException("The window tests send clicks through XTEST: install libxtst6 (apt-get install libxtst6).", e);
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

    /// <summary>Presses (or releases) the key of an X keysym, such as 0xFFC8 for F11.</summary>
    public void Key(uint keysym, bool down)
    {
        _ = XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>The top-level window under the pointer, or 0 over the bare screen.</summary>
    public ulong WindowUnderPointer()
    {
        ulong root = XDefaultRootWindow(_display);
        _ = XQueryPointer(_display, root, out _, out ulong child, out _, out _, out _, out _, out _);
        return child;
    }

    /// <summary>Gives the keyboard focus to <paramref name="window"/>; 0 takes it from every window.</summary>
    public void Focus(ulong window)
    {
        const int RevertToParent = 2;
        _ = XSetInputFocus(_display, window, RevertToParent, 0);
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);

    [DllImport("libX11.so.6")]
    private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
