using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Inkshield.Tests.Window;

/// <summary>
/// Moves the X pointer, presses its left button and types keys through the XTEST extension, so the
/// window receives the same events a real mouse and keyboard would send; and reads back what a
/// window of another process shows.
/// </summary>
internal sealed partial class FakeInput : IDisposable
{
    private const int LeftButton = 1;
    private const uint WheelUpButton = 4;
    private const uint WheelDownButton = 5;

    private readonly IntPtr _display;

    public FakeInput(string display)
    {
        KeepXErrorsFromEndingTheProcess();
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open the display {display} to move the pointer.");
        }

        s_ownDisplays[_display] = 0;
        try
        {
            _ = XTestQueryExtension(_display, out _, out _, out _, out _);
        }
        catch (DllNotFoundException e)
        {
            Dispose();
            throw new InvalidOperationException("The window tests send clicks through XTEST: install libxtst6 (apt-get install libxtst6).", e);
        }
    }

    // Xlib's own handler of a protocol error (a window gone or unmapped while its pixels are read)
    // prints it and exits: that would end the test run itself rather than fail one test. On these
    // connections a failed request's call returns its failure, which the caller reports; errors
    // on any other connection (a window the test process opens itself) go to the handler that was
    // there before, as the game's own handling of a lost window expects.
    private static void KeepXErrorsFromEndingTheProcess()
    {
        if (Interlocked.Exchange(ref s_errorHandlerSet, 1) == 0)
        {
            IntPtr previous = XSetErrorHandler(s_onXError);
            s_previousHandler = previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<XErrorHandler>(previous);
        }
    }

    private static int OnXError(IntPtr display, IntPtr errorEvent) =>
        s_ownDisplays.ContainsKey(display) || s_previousHandler is null ? 0 : s_previousHandler(display, errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    // Held for the process's life: Xlib keeps calling it.
    private static readonly XErrorHandler s_onXError = OnXError;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<IntPtr, byte> s_ownDisplays = new();

    private static XErrorHandler? s_previousHandler;

    private static int s_errorHandlerSet;

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) on the whole X screen.</summary>
    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) in raylib's window; on the window's thread only.</summary>
    public void MoveToWindow(int x, int y)
    {
        System.Numerics.Vector2 origin = Raylib_cs.Raylib.GetWindowPosition();
        MoveTo((int)origin.X + x, (int)origin.Y + y);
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

    /// <summary>Turns the wheel one notch: away from the player (X button 4) or towards (button 5).</summary>
    public void WheelNotch(bool away)
    {
        uint button = away ? WheelUpButton : WheelDownButton;
        _ = XTestFakeButtonEvent(_display, button, 1, 0);
        _ = XTestFakeButtonEvent(_display, button, 0, 0);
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

    /// <summary>The top-level window that process <paramref name="pid"/> opened, or 0 while it has none.</summary>
    public ulong WindowOfProcess(int pid)
    {
        ulong root = XDefaultRootWindow(_display);
        ulong pidAtom = XInternAtom(_display, "_NET_WM_PID", 0);
        if (XQueryTree(_display, root, out _, out _, out IntPtr children, out uint count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong window = (ulong)Marshal.ReadInt64(children, i * sizeof(long));
                const ulong Cardinal = 6;
                if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, Cardinal, out _, out _, out ulong items, out _, out IntPtr data) == 0 && data != IntPtr.Zero)
                {
                    long owner = items == 1 ? Marshal.ReadInt64(data) : -1;
                    _ = XFree(data);
                    if (owner == pid)
                    {
                        return window;
                    }
                }
            }

            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    /// <summary>The class half of <paramref name="window"/>'s WM_CLASS, which desktops match against a desktop entry's StartupWMClass.</summary>
    public string? ClassOf(ulong window)
    {
        const ulong XaString = 31;
        ulong classAtom = XInternAtom(_display, "WM_CLASS", 0);
        if (XGetWindowProperty(_display, window, classAtom, 0, 256, 0, XaString, out _, out _, out ulong items, out _, out IntPtr data) != 0 || data == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            // Instance and class, each ended by a NUL.
            string[] parts = Marshal.PtrToStringAnsi(data, (int)items)!.Split('\0');
            return parts.Length >= 2 ? parts[1] : null;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>Asks <paramref name="window"/> to close, as its title bar's close button does through the window manager.</summary>
    public void RequestClose(ulong window)
    {
        // An XClientMessageEvent as Xlib lays it out on a 64-bit machine, inside the 192-byte XEvent.
        const int ClientMessage = 33;
        byte[] e = new byte[192];
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(0), ClientMessage);
        BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(32), window);
        BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(40), XInternAtom(_display, "WM_PROTOCOLS", 0));
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(48), 32);
        BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(56), XInternAtom(_display, "WM_DELETE_WINDOW", 0));
        GCHandle pinned = GCHandle.Alloc(e, GCHandleType.Pinned);
        try
        {
            _ = XSendEvent(_display, window, 0, 0, pinned.AddrOfPinnedObject());
            _ = XSync(_display, 0);
        }
        finally
        {
            pinned.Free();
        }
    }

    /// <summary>Where <paramref name="window"/>'s top-left corner is on the whole X screen.</summary>
    public (int X, int Y) Origin(ulong window)
    {
        _ = XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>
    /// What <paramref name="window"/> shows now in the box from (<paramref name="x"/>, <paramref name="y"/>)
    /// at its top left, as (red, green, blue) rows top to bottom, read from the X server as a screen
    /// grabber would.
    /// </summary>
    public (int R, int G, int B)[,] Capture(ulong window, int x, int y, int width, int height)
    {
        const ulong AllPlanes = ulong.MaxValue;
        const int ZPixmap = 2;
        IntPtr image = XGetImage(_display, window, x, y, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot read the window's pixels at ({x}, {y}), {width} x {height}.");
        }

        // XImage on a 64-bit machine: the data pointer at 16, bytes_per_line at 44, bits_per_pixel at 48.
        IntPtr data = Marshal.ReadIntPtr(image, 16);
        try
        {
            // A 24-bit visual keeps a pixel in 32 bits: its blue, green and red bytes, then padding.
            int stride = Marshal.ReadInt32(image, 44);
            if (Marshal.ReadInt32(image, 48) != 32)
            {
                throw new InvalidOperationException("The display is not 24-bit colour.");
            }

            var pixels = new (int R, int G, int B)[height, width];
            byte[] row = new byte[stride];
            for (int line = 0; line < height; line++)
            {
                Marshal.Copy(data + (line * stride), row, 0, stride);
                for (int column = 0; column < width; column++)
                {
                    pixels[line, column] = (row[(column * 4) + 2], row[(column * 4) + 1], row[column * 4]);
                }
            }

            return pixels;
        }
        finally
        {
            _ = XFree(data);
            _ = XFree(image);
        }
    }

    /// <summary>Destroys <paramref name="window"/> as another X client may, without asking its owner first.</summary>
    public void DestroyWindow(ulong window)
    {
        _ = XDestroyWindow(_display, window);
        _ = XSync(_display, 0);
    }

    /// <summary>True once <paramref name="window"/> is mapped and all its ancestors are: only then can its pixels be read.</summary>
    public bool IsViewable(ulong window)
    {
        // XWindowAttributes holds map_state at byte 92 on a 64-bit machine.
        const int MapStateOffset = 92;
        const int IsViewableState = 2;
        IntPtr attributes = Marshal.AllocHGlobal(256);
        try
        {
            return XGetWindowAttributes(_display, window, attributes) != 0
                && Marshal.ReadInt32(attributes, MapStateOffset) == IsViewableState;
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
        }
    }

    /// <summary>The size of <paramref name="window"/> in pixels.</summary>
    public (int Width, int Height) SizeOf(ulong window)
    {
        // XWindowAttributes begins with its int x, y, width and height.
        IntPtr attributes = Marshal.AllocHGlobal(256);
        try
        {
            return XGetWindowAttributes(_display, window, attributes) == 0
                ? (0, 0)
                : (Marshal.ReadInt32(attributes, 8), Marshal.ReadInt32(attributes, 12));
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
        }
    }

    /// <summary>The colour <paramref name="window"/> shows at (<paramref name="x"/>, <paramref name="y"/>) from its top left.</summary>
    public (int R, int G, int B) PixelAt(ulong window, int x, int y) => Capture(window, x, y, 1, 1)[0, 0];

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        _ = s_ownDisplays.TryRemove(_display, out _);
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, IntPtr xevent);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, ulong window);

    [DllImport("libX11.so.6")]
    private static extern int XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int x, int y, out int destinationX, out int destinationY, out ulong child);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, ulong window, IntPtr attributes);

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
