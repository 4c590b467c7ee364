/*
 * Plays the source side of an X drag-and-drop: DropFile makes a window of its own, claims the drag
 * selection for it and sends enter, position and drop messages through SendDnd. It then reads the
 * connection's events, letting HandOver answer requests for the data, until the target reports
 * that it has finished or the limit passes. Events are built and read as raw memory at the offsets
 * Xlib uses on a 64-bit machine, over the connection that the rest of the class opens and closes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Inkshield.Tests.Window;

/// <summary>Drops files onto a window as a file manager does, by the X drag-and-drop protocol (XDND).</summary>
internal sealed partial class FakeInput
{
    private const int SelectionRequest = 30;
    private const int SelectionNotify = 31;
    private const int ClientMessage = 33;
    /// <summary>
    /// Xlib's XEvent is a union padded to 24 longs, 24 * 8 = 192 bytes; XNextEvent may fill all of
    /// it, so a smaller buffer would be overrun.
    /// </summary>
    private const int EventSize = 192;

    /// <summary>
    /// Drags <paramref name="file"/> over the middle of <paramref name="window"/> and drops it: the
    /// file is offered as a text/uri-list, handed over when the window asks for it, and the window's
    /// word that it has finished is awaited.
    /// </summary>
    /// <returns>True when the window took the drop and said it had finished within <paramref name="limit"/>.</returns>
    public bool DropFile(ulong window, string file, TimeSpan limit)
    {
        // Never mapped, so nothing appears on screen: the window only owns the selection and gives
        // the target an address for its replies.
        ulong source = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 1, 1, 0, 0, 0);
        IntPtr xevent = Marshal.AllocHGlobal(EventSize);
        try
        {
            ulong uriList = XInternAtom(_display, "text/uri-list", 0);
            // Ownership comes before the messages, because the X server sends the target's request
            // for the data to the selection's owner.
            _ = XSetSelectionOwner(_display, XInternAtom(_display, "XdndSelection", 0), source, 0);
            (int x, int y) = Origin(window);
            (int width, int height) = SizeOf(window);
            // Root coordinates packed as x in the high 16 bits and y in the low: a 540 x 960
            // window at (100, 50) gives (370, 530), so 370 * 65536 + 530 = 24248850.
            ulong at = ((ulong)(uint)(x + (width / 2)) << 16) | (uint)(y + (height / 2));
            // The top byte carries protocol version 5; the clear lowest bit says the offered types
            // fit in the three slots that follow, here one type and two empty.
            SendDnd(xevent, window, "XdndEnter", source, 5UL << 24, uriList, 0, 0);
            SendDnd(xevent, window, "XdndPosition", source, 0, at, 0, XInternAtom(_display, "XdndActionCopy", 0));
            SendDnd(xevent, window, "XdndDrop", source, 0, 0, 0, 0);
            ulong finished = XInternAtom(_display, "XdndFinished", 0);
            // The URI form escapes the path, a space becoming %20, and a uri-list ends each line
            // with CR LF.
            byte[] list = Encoding.UTF8.GetBytes(new Uri(Path.GetFullPath(file)).AbsoluteUri + "\r\n");
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit)
            {
                // XNextEvent blocks on an empty queue, so only events already pending are read;
                // otherwise a silent target would defeat the limit.
                while (XPending(_display) > 0)
                {
                    _ = XNextEvent(_display, xevent);
                    int type = Marshal.ReadInt32(xevent, 0);
                    if (type == SelectionRequest)
                    {
                        HandOver(xevent, list);
                    }
                    else if (type == ClientMessage && (ulong)Marshal.ReadInt64(xevent, 40) == finished)
                    {
                        return true;
                    }
                }

                Thread.Sleep(10);
            }

            return false;
        }
        finally
        {
            Marshal.FreeHGlobal(xevent);
            // Destroying the owner also gives up the selection, so a later drop starts afresh.
            _ = XDestroyWindow(_display, source);
            _ = XSync(_display, 0);
        }
    }

    // The window asked for the dragged data: it goes into the property it named, and the window is told.
    private void HandOver(IntPtr request, byte[] list)
    {
        ulong requestor = (ulong)Marshal.ReadInt64(request, 40);
        ulong selection = (ulong)Marshal.ReadInt64(request, 48);
        ulong target = (ulong)Marshal.ReadInt64(request, 56);
        ulong property = (ulong)Marshal.ReadInt64(request, 64);
        ulong time = (ulong)Marshal.ReadInt64(request, 72);
        // Format 8 makes the length a byte count, and mode 0 replaces any old value. The data must
        // be in place before the notify, which prompts the target to read it.
        _ = XChangeProperty(_display, requestor, property, target, 8, 0, list, list.Length);
        IntPtr notify = Marshal.AllocHGlobal(EventSize);
        try
        {
            Marshal.Copy(new byte[EventSize], 0, notify, EventSize);
            Marshal.WriteInt32(notify, 0, SelectionNotify);
            Marshal.WriteInt32(notify, 16, 1);
            // The reply has no owner field, so from here each value sits 8 bytes lower than in the
            // request: the requestor moves from 40 to 32.
            Marshal.WriteInt64(notify, 32, (long)requestor);
            Marshal.WriteInt64(notify, 40, (long)selection);
            Marshal.WriteInt64(notify, 48, (long)target);
            Marshal.WriteInt64(notify, 56, (long)property);
            Marshal.WriteInt64(notify, 64, (long)time);
            _ = XSendEvent(_display, requestor, 0, 0, notify);
            _ = XFlush(_display);
        }
        finally
        {
            Marshal.FreeHGlobal(notify);
        }
    }

    private void SendDnd(IntPtr xevent, ulong window, string message, ulong l0, ulong l1, ulong l2, ulong l3, ulong l4)
    {
        // Clears what an earlier message or received event left in the shared buffer.
        Marshal.Copy(new byte[EventSize], 0, xevent, EventSize);
        Marshal.WriteInt32(xevent, 0, ClientMessage);
        Marshal.WriteInt32(xevent, 16, 1);
        Marshal.WriteInt64(xevent, 32, (long)window);
        Marshal.WriteInt64(xevent, 40, (long)XInternAtom(_display, message, 0));
        Marshal.WriteInt32(xevent, 48, 32);
        ulong[] data = [l0, l1, l2, l3, l4];
        for (int i = 0; i < data.Length; i++)
        {
            // Format 32 items still take a full 8-byte long each in Xlib, so the five land at 56,
            // 64, 72, 80 and 88.
            Marshal.WriteInt64(xevent, 56 + (8 * i), (long)data[i]);
        }

        _ = XSendEvent(_display, window, 0, 0, xevent);
        _ = XFlush(_display);
    }

    [DllImport("libX11.so.6")]
    private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [DllImport("libX11.so.6")]
    private static extern int XSetSelectionOwner(IntPtr display, ulong selection, ulong owner, ulong time);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
