using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Chocolatera.Measure.Taps;

/// <summary>Windows of an X display: found by their title, and where they stand on the screen.</summary>
public static partial class XWindows
{
    /// <summary>The first shown window whose title <paramref name="title"/> accepts, waited for within the limit.</summary>
    public static long Find(string display, Func<string, bool> title, TimeSpan limit)
    {
        IntPtr d = Xlib.Open(display);
        try
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                if (Search(d, Xlib.XDefaultRootWindow(d), title) is { } found)
                    return found;
                if (watch.Elapsed > limit)
                    throw new TimeoutException($"no window of that title was shown on {display} within {limit.TotalSeconds:0} s");
                Thread.Sleep(50);
            }
        }
        finally
        {
            Xlib.XCloseDisplay(d);
        }
    }

    /// <summary>The window's place on the screen (its top left corner inside any frame) and its size.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string display, long window)
    {
        IntPtr d = Xlib.Open(display);
        try
        {
            var a = Attributes(d, (IntPtr)window);
            Xlib.XTranslateCoordinates(d, (IntPtr)window, Xlib.XDefaultRootWindow(d), 0, 0, out int x, out int y, out _);
            return (x, y, a.Width, a.Height);
        }
        finally
        {
            Xlib.XCloseDisplay(d);
        }
    }

    private static unsafe long? Search(IntPtr d, IntPtr window, Func<string, bool> title)
    {
        if (Xlib.XQueryTree(d, window, out _, out _, out IntPtr children, out uint count) == 0)
            return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                IntPtr child = ((IntPtr*)children)[i];
                if (Attributes(d, child).Viewable && Xlib.XFetchName(d, child, out IntPtr name) != 0 && name != IntPtr.Zero)
                {
                    string text = Marshal.PtrToStringUTF8(name) ?? "";
                    Xlib.XFree(name);
                    if (title(text))
                        return (long)child;
                }
                // A window manager puts each window into a frame of its own.
                if (Search(d, child, title) is { } found)
                    return found;
            }
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero)
                Xlib.XFree(children);
        }
    }

    private static unsafe (int Width, int Height, bool Viewable) Attributes(IntPtr d, IntPtr window)
    {
        // XWindowAttributes on 64 bits: width at 8, height at 12, map_state at 92; 136 bytes in all.
        var buffer = stackalloc byte[256];
        if (Xlib.XGetWindowAttributes(d, window, buffer) == 0)
            return (0, 0, false);
        const int isViewable = 2;
        return (*(int*)(buffer + 8), *(int*)(buffer + 12), *(int*)(buffer + 92) == isViewable);
    }
}

/// <summary>
/// Counts what the X server draws into a window, whoever draws it (the DAMAGE extension, every
/// drawing request reported): a picture copied into the window is one or more.
/// </summary>
public sealed class WindowDrawings : IDisposable
{
    private readonly IntPtr _display;
    private readonly bool _owned;
    private readonly int _eventBase;
    private readonly byte[] _event = new byte[192];
    private long _count;

    /// <summary>On a connection of its own; dispose to stop.</summary>
    public WindowDrawings(string display, long window)
        : this(Xlib.Open(display), window, owned: true)
    {
    }

    internal WindowDrawings(IntPtr display, long window, bool owned)
    {
        _display = display;
        _owned = owned;
        if (Xlib.XDamageQueryExtension(_display, out _eventBase, out _) == 0)
        {
            Dispose();
            throw new InvalidOperationException("the X server has no DAMAGE extension");
        }
        const int reportRawRectangles = 0;
        Xlib.XDamageCreate(_display, (IntPtr)window, reportRawRectangles);
        Xlib.XSync(_display, false);
    }

    /// <summary>Drawings into the window since this began, up to what the server has done by now.</summary>
    public long Count
    {
        get
        {
            // A round trip: whatever the server drew before it is reported before its answer.
            Xlib.XSync(_display, false);
            while (Xlib.XPending(_display) > 0)
            {
                Xlib.XNextEvent(_display, _event);
                const int damageNotify = 0;
                if (BitConverter.ToInt32(_event, 0) == _eventBase + damageNotify)
                    _count++;
            }
            return _count;
        }
    }

    public void Dispose()
    {
        if (_owned)
            Xlib.XCloseDisplay(_display);
    }
}

/// <summary>
/// Presses and releases the left button with the XTEST extension on a connection of its own, as
/// a real mouse does, each press's time taken as the server has it (after a round trip); beside
/// it the window's drawings, counted on the same connection, with the time of the first after a
/// press.
/// </summary>
public sealed class TapPresser : IDisposable
{
    private readonly IntPtr _display;
    private readonly IntPtr _window;
    private readonly WindowDrawings _drawings;

    public TapPresser(string display, long window)
    {
        _window = (IntPtr)window;
        _display = Xlib.Open(display);
        try
        {
            _drawings = new WindowDrawings(_display, window, owned: false);
        }
        catch
        {
            Xlib.XCloseDisplay(_display);
            throw;
        }
    }

    /// <summary>The pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        Xlib.XTestFakeMotionEvent(_display, -1, x, y, 0);
        Xlib.XSync(_display, false);
    }

    /// <summary>The button down (or up); returns when the server has taken it, as a timestamp.</summary>
    public long Button(bool down)
    {
        Xlib.XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        Xlib.XSync(_display, false);
        return Stopwatch.GetTimestamp();
    }

    /// <summary>A hash of the window's pixels in a rectangle (window coordinates), as the server has them now.</summary>
    public unsafe long Pixels(int x, int y, int width, int height)
    {
        const int zPixmap = 2;
        IntPtr image = Xlib.XGetImage(_display, _window, x, y, (uint)width, (uint)height, nuint.MaxValue, zPixmap);
        if (image == IntPtr.Zero)
            throw new InvalidOperationException("the window's pixels could not be read");
        try
        {
            // XImage: width, height, xoffset, format, data, ... bytes_per_line at 44.
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            long hash = 17;
            var bytes = new ReadOnlySpan<byte>(data, stride * height);
            foreach (long word in MemoryMarshal.Cast<byte, long>(bytes))
                hash = hash * 31 + word;
            Xlib.XFree(*(IntPtr*)(image + 16));
            return hash;
        }
        finally
        {
            Xlib.XFree(image);
        }
    }

    /// <summary>
    /// Waits, within the limit, for the first drawing into the window after which the
    /// rectangle's pixels differ from <paramref name="before"/>; its timestamp, or 0.
    /// </summary>
    public long FirstChange(long drawings, long before, (int X, int Y, int W, int H) at, TimeSpan limit)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < limit)
        {
            long now = Drawings;
            if (now == drawings)
                continue;
            long seen = Stopwatch.GetTimestamp();
            drawings = now;
            if (Pixels(at.X, at.Y, at.W, at.H) != before)
                return seen;
        }
        return 0;
    }

    /// <summary>
    /// Waits, within the limit, until nothing has been drawn into the window for
    /// <paramref name="quiet"/>: the screen at rest. Returns when the last drawing was seen (a
    /// millisecond late at most), or 0 when the window never was at rest.
    /// </summary>
    public long WaitForQuiet(TimeSpan quiet, TimeSpan limit)
    {
        long start = Stopwatch.GetTimestamp();
        long last = Drawings, since = start;
        while (Stopwatch.GetElapsedTime(start) < limit)
        {
            Thread.Sleep(1);
            long now = Drawings;
            if (now != last)
                (last, since) = (now, Stopwatch.GetTimestamp());
            else if (Stopwatch.GetElapsedTime(since) >= quiet)
                return since;
        }
        return 0;
    }

    /// <summary>Waits, within the limit, for the next drawing into the window; its timestamp, or 0.</summary>
    public long NextDrawing(TimeSpan limit)
    {
        long start = Stopwatch.GetTimestamp(), drawings = Drawings;
        while (Stopwatch.GetElapsedTime(start) < limit)
        {
            if (Drawings != drawings)
                return Stopwatch.GetTimestamp();
        }
        return 0;
    }

    /// <summary>Drawings into the window so far, read after a round trip.</summary>
    public long Drawings => _drawings.Count;

    public void Dispose()
    {
        _drawings.Dispose();
        Xlib.XCloseDisplay(_display);
    }
}

internal static partial class Xlib
{
    private const string Lib = "libX11.so.6";

    public static IntPtr Open(string display)
    {
        IntPtr d = XOpenDisplay(display);
        return d != IntPtr.Zero ? d : throw new InvalidOperationException($"cannot open display {display}");
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Lib)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    public static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(Lib)]
    public static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib)]
    public static partial int XPending(IntPtr display);

    [LibraryImport(Lib)]
    public static partial int XNextEvent(IntPtr display, [Out] byte[] ev);

    [LibraryImport(Lib)]
    public static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Lib)]
    public static partial int XFree(IntPtr data);

    [LibraryImport(Lib)]
    public static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport(Lib)]
    public static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport(Lib)]
    public static unsafe partial int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);

    [LibraryImport(Lib)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXdamage.so.1")]
    public static partial int XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXdamage.so.1")]
    public static partial IntPtr XDamageCreate(IntPtr display, IntPtr drawable, int level);
}
