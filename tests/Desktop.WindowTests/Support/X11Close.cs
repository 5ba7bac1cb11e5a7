/*
 * Closes windows from outside their process by talking to the X server through libX11. Request
 * opens its own connection, goes through the root window's direct children from TopLevel, compares
 * each title exactly, and has Send build and queue the close message for each match. The message
 * only asks: a true result means a request was sent, not that the window has closed, so a caller
 * still has to wait for that.
 */
using System.Runtime.InteropServices;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>Asks a top-level window, found by its title, to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
internal static partial class X11Close
{
    private const int ClientMessage = 33;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    /// <summary>
    /// With an event mask of 0 the X server delivers the event to the client that created the
    /// window.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, nint ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    /// <summary>Sends the close request to every top-level window titled <paramref name="title"/>; false when none exists.</summary>
    public static bool Request(string display, string title)
    {
        var d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"Cannot open X display {display}.");
        try
        {
            var sent = false;
            foreach (var w in TopLevel(d))
            {
                // A status of 0 or a null pointer means the window has no title, so there is
                // nothing to compare or free.
                if (XFetchName(d, w, out var namePtr) == 0 || namePtr == 0) continue;
                var name = Marshal.PtrToStringUTF8(namePtr);
                // Xlib allocated the title, so XFree must release it, and only after the managed
                // copy is made.
                XFree(namePtr);
                if (name != title) continue;
                Send(d, w);
                sent = true;
            }
            XFlush(d);
            return sent;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static List<nint> TopLevel(nint d)
    {
        var list = new List<nint>();
        // A failed query gives an empty list, which Request reports as false.
        if (XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out var count) == 0) return list;
        // Window ids are C longs, 8 bytes apart on 64-bit Linux, hence the pointer-sized steps.
        for (var i = 0; i < count; i++) list.Add(Marshal.ReadIntPtr(children, i * IntPtr.Size));
        if (children != 0) XFree(children);
        return list;
    }

    // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
    private static void Send(nint d, nint window)
    {
        // Xlib's XEvent union is padded to 24 longs, 192 bytes on 64-bit, though the message
        // itself is shorter.
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            // AllocHGlobal does not clear memory; zeroing leaves serial and the unused data longs
            // at 0.
            for (var i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            Marshal.WriteInt32(ev, 0, ClientMessage);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, d);
            Marshal.WriteIntPtr(ev, 32, window);
            Marshal.WriteIntPtr(ev, 40, XInternAtom(d, "WM_PROTOCOLS", 0));
            // Format 32 marks the data as longs, the first of which, at offset 56, carries the
            // protocol atom.
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteIntPtr(ev, 56, XInternAtom(d, "WM_DELETE_WINDOW", 0));
            XSendEvent(d, window, 0, 0, ev);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }
}
