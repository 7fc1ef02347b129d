using System.Runtime.InteropServices;

namespace Chocolatera.EndToEnd.Support;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW
/// message. (Destroying the window outright, as old xdotool's windowclose does, is no close.)
/// </summary>
public static partial class X11
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void RequestClose(string display, long window) =>
        Send(display, window, toRoot: false, "WM_PROTOCOLS", d => new ClientMessageEvent
        {
            Data0 = XInternAtom(d, "WM_DELETE_WINDOW", false),
            Data1 = IntPtr.Zero,
        });

    /// <summary>
    /// Asks the window manager to add or remove states of a window (_NET_WM_STATE_MAXIMIZED_VERT
    /// and the like), as its title bar's buttons do.
    /// </summary>
    public static void ChangeState(string display, long window, bool add, string first, string? second = null) =>
        Send(display, window, toRoot: true, "_NET_WM_STATE", d => new ClientMessageEvent
        {
            Data0 = (IntPtr)(add ? 1 : 0),
            Data1 = XInternAtom(d, first, false),
            Data2 = second is null ? IntPtr.Zero : XInternAtom(d, second, false),
            Data3 = (IntPtr)1,
        });

    // A client message about the window, to the window itself or, for the window manager, to the root.
    private static void Send(string display, long window, bool toRoot, string type, Func<IntPtr, ClientMessageEvent> data)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open display {display}");
        try
        {
            var ev = data(d);
            ev.Type = ClientMessage;
            ev.Window = (IntPtr)window;
            ev.MessageType = XInternAtom(d, type, false);
            ev.Format = 32;
            const long substructure = (1L << 19) | (1L << 20);
            int sent = toRoot
                ? XSendEvent(d, XDefaultRootWindow(d), false, (IntPtr)substructure, ref ev)
                : XSendEvent(d, (IntPtr)window, false, IntPtr.Zero, ref ev);
            Assert.NotEqual(0, sent);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// Sets the X resources (what xrdb sets) that programs connecting from now on read, such as
    /// "Xft.dpi: 192". The connection that set them is returned, to be closed with
    /// <see cref="Close"/> when the display goes: a server that resets when its last client
    /// leaves would forget them.
    /// </summary>
    public static IntPtr SetResources(string display, string resources)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open display {display}");
        const int resourceManager = 23, stringType = 31;
        var bytes = System.Text.Encoding.UTF8.GetBytes(resources + "\n");
        XChangeProperty(d, XDefaultRootWindow(d), resourceManager, stringType, 8, 0, bytes, bytes.Length);
        XSync(d, false);
        return d;
    }

    public static void Close(IntPtr connection) => XCloseDisplay(connection);

    /// <summary>
    /// Opens a window over the whole screen, as another program's would be (on a display without
    /// a window manager, where it stays where it is put); closing the returned connection takes it away.
    /// </summary>
    public static IntPtr Cover(string display, int width, int height)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open display {display}");
        var w = XCreateSimpleWindow(d, XDefaultRootWindow(d), 0, 0, (uint)width, (uint)height, 0, 0, 0x808080);
        XMapRaised(d, w);
        XSync(d, false);
        return d;
    }

    /// <summary>
    /// Counts what the X server draws into a window, whoever draws it (the DAMAGE extension, every
    /// drawing request reported): a picture copied into the window is one or more. Dispose to stop.
    /// </summary>
    public sealed class Drawings : IDisposable
    {
        private readonly IntPtr _display;
        private readonly int _eventBase;
        private long _count;

        public Drawings(string display, long window)
        {
            _display = XOpenDisplay(display);
            Assert.True(_display != IntPtr.Zero, $"cannot open display {display}");
            Assert.True(XDamageQueryExtension(_display, out _eventBase, out _) != 0, "the X server has no DAMAGE extension");
            const int reportRawRectangles = 0;
            XDamageCreate(_display, (IntPtr)window, reportRawRectangles);
            XSync(_display, false);
        }

        /// <summary>Drawings into the window since this began, up to what the server has done by now.</summary>
        public long Count
        {
            get
            {
                // A round trip: whatever the server drew before it is reported before its answer.
                XSync(_display, false);
                var ev = new byte[192];
                while (XPending(_display) > 0)
                {
                    XNextEvent(_display, ev);
                    const int damageNotify = 0;
                    if (BitConverter.ToInt32(ev, 0) == _eventBase + damageNotify)
                        _count++;
                }
                return _count;
            }
        }

        public void Dispose() => XCloseDisplay(_display);
    }

    /// <summary>
    /// Presses and releases the left button with the XTEST extension on a connection of its own,
    /// as a real mouse does, each press's time taken as the server has it (after a round trip);
    /// beside it the window's drawings, counted on the same connection, with the time of the first
    /// after a press.
    /// </summary>
    public sealed class Presser : IDisposable
    {
        private readonly IntPtr _display;
        private readonly IntPtr _window;
        private readonly int _eventBase;
        private long _drawings;

        public Presser(string display, long window)
        {
            _window = (IntPtr)window;
            _display = XOpenDisplay(display);
            Assert.True(_display != IntPtr.Zero, $"cannot open display {display}");
            Assert.True(XDamageQueryExtension(_display, out _eventBase, out _) != 0, "the X server has no DAMAGE extension");
            XDamageCreate(_display, (IntPtr)window, 0);
            XSync(_display, false);
        }

        public void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, false);
        }

        /// <summary>The button down (or up); returns when the server has taken it, as a timestamp.</summary>
        public long Button(bool down)
        {
            XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
            XSync(_display, false);
            return System.Diagnostics.Stopwatch.GetTimestamp();
        }

        /// <summary>A hash of the window's pixels in a rectangle (window coordinates), as the server has them now.</summary>
        public unsafe long Pixels(int x, int y, int width, int height)
        {
            const int zPixmap = 2;
            IntPtr image = XGetImage(_display, _window, x, y, (uint)width, (uint)height, nuint.MaxValue, zPixmap);
            Assert.True(image != IntPtr.Zero, "the window's pixels could not be read");
            try
            {
                // XImage: width, height, xoffset, format, data, ... bytes_per_line at 44.
                byte* data = *(byte**)(image + 16);
                int stride = *(int*)(image + 44);
                long hash = 17;
                var bytes = new ReadOnlySpan<byte>(data, stride * height);
                foreach (long word in System.Runtime.InteropServices.MemoryMarshal.Cast<byte, long>(bytes))
                    hash = hash * 31 + word;
                XFree(*(IntPtr*)(image + 16));
                return hash;
            }
            finally
            {
                XFree(image);
            }
        }

        /// <summary>
        /// Waits, within the limit, for the first drawing into the window after which the
        /// rectangle's pixels differ from <paramref name="before"/>; its timestamp, or 0.
        /// </summary>
        public long FirstChange(long drawings, long before, (int X, int Y, int W, int H) at, TimeSpan limit)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < limit)
            {
                long now = Drawings;
                if (now == drawings)
                    continue;
                long seen = System.Diagnostics.Stopwatch.GetTimestamp();
                drawings = now;
                if (Pixels(at.X, at.Y, at.W, at.H) != before)
                    return seen;
            }
            return 0;
        }

        /// <summary>Drawings into the window so far, read after a round trip.</summary>
        public long Drawings
        {
            get
            {
                XSync(_display, false);
                var ev = new byte[192];
                while (XPending(_display) > 0)
                {
                    XNextEvent(_display, ev);
                    if (BitConverter.ToInt32(ev, 0) == _eventBase)
                        _drawings++;
                }
                return _drawings;
            }
        }

        public void Dispose() => XCloseDisplay(_display);
    }

    /// <summary>
    /// Opens another program's window over part of the screen; disposing it takes it away, and
    /// returns once the server has done so (and told the windows under it what they must redraw).
    /// </summary>
    public static IDisposable CoverPart(string display, int x, int y, int width, int height)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open display {display}");
        var w = XCreateSimpleWindow(d, XDefaultRootWindow(d), x, y, (uint)width, (uint)height, 0, 0, 0x808080);
        XMapRaised(d, w);
        XSync(d, false);
        return new Covering(d, w);
    }

    private sealed class Covering(IntPtr display, IntPtr window) : IDisposable
    {
        public void Dispose()
        {
            XDestroyWindow(display, window);
            XSync(display, false);
            XCloseDisplay(display);
        }
    }

    /// <summary>XClientMessageEvent, padded to the size of the XEvent union that XSendEvent reads.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessageEvent
    {
        public int Type;
        public IntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr Data0;
        public IntPtr Data1;
        public IntPtr Data2;
        public IntPtr Data3;
        public IntPtr Data4;
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, IntPtr window, [MarshalAs(UnmanagedType.Bool)] bool propagate, IntPtr mask, ref ClientMessageEvent ev);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(Lib)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib)]
    private static partial IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(Lib)]
    private static partial int XMapRaised(IntPtr display, IntPtr window);

    [LibraryImport(Lib)]
    private static partial int XDestroyWindow(IntPtr display, IntPtr window);

    [LibraryImport(Lib)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XNextEvent(IntPtr display, [Out] byte[] ev);

    [LibraryImport(Lib)]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXdamage.so.1")]
    private static partial int XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXdamage.so.1")]
    private static partial IntPtr XDamageCreate(IntPtr display, IntPtr drawable, int level);

    [LibraryImport(Lib)]
    private static partial int XChangeProperty(IntPtr display, IntPtr window, nint property, nint type, int format, int mode, byte[] data, int elements);
}
