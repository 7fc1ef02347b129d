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

    /// <summary>What the X server draws into a window, counted: see <see cref="WindowDrawings"/>. Dispose to stop.</summary>
    public sealed class Drawings(string display, long window) : IDisposable
    {
        private readonly WindowDrawings _drawings = new(display, window);

        public long Count => _drawings.Count;

        public void Dispose() => _drawings.Dispose();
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
    private static partial int XChangeProperty(IntPtr display, IntPtr window, nint property, nint type, int format, int mode, byte[] data, int elements);
}
