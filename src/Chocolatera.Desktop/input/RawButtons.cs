using System.Diagnostics;
using System.Runtime.InteropServices;
using Chocolatera.Platform;

namespace Chocolatera.Desktop.Input;

/// <summary>
/// Counts releases of the left button at the X server itself, on a thread with a connection of
/// its own. Raylib only keeps the button's state as of its last poll, so a press and release
/// that both fall between two polls (the main thread busy or descheduled for a few
/// milliseconds) leave no trace there; the server's raw input events reach every client that
/// asks for them, however long the main thread is away, and tell the sampler what it missed.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const short PollIn = 1;
    private const int VisibilityNotify = 15;
    private const int FullyObscured = 2;
    private const long VisibilityChangeMask = 1L << 16;
    private const int Expose = 12;
    private const long ExposureMask = 1L << 15;

    private readonly IntPtr _x11, _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private long _releases;
    private long _lastAt;
    private volatile bool _covered;
    private long _exposures;
    private readonly AutoResetEvent _wake = new(false);

    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> _connectionNumber;
    private readonly delegate* unmanaged<IntPtr, int> _closeDisplay;

    private RawButtons(IntPtr x11, IntPtr xi, IntPtr display, int opcode, bool watching)
    {
        WatchesWindow = watching;
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _connectionNumber = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XConnectionNumber");
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _thread = new Thread(Listen) { IsBackground = true, Name = "Raw pointer buttons" };
        _thread.Start();
    }

    /// <summary>Left-button releases seen by the server since this started.</summary>
    public long Releases => Volatile.Read(ref _releases);

    /// <summary>When the last of them arrived here (a <see cref="Stopwatch"/> timestamp); read after <see cref="Releases"/>.</summary>
    public long LastAt => Volatile.Read(ref _lastAt);

    /// <summary>Set whenever the server sees any pointer button go down or up (the wheel's notches too): the pacer's wait ends then, to poll.</summary>
    public WaitHandle Wake => _wake;

    /// <summary>Whether other windows cover the game's window whole (as the X server tells; a compositing desktop never says so).</summary>
    public bool Covered => _covered;

    /// <summary>Whether the game's window was found, so that <see cref="Covered"/> and <see cref="Exposures"/> are told.</summary>
    public bool WatchesWindow { get; }

    /// <summary>How many times the server said part of the window lost its pixels (uncovered, mapped): what it shows there must be shown again.</summary>
    public long Exposures => Volatile.Read(ref _exposures);

    /// <summary>Listens on X11 systems with XInput 2; null elsewhere, or when that cannot be had (logged).</summary>
    public static RawButtons? Open(ILog log)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            log.Line("libXi.so.6 no está: un toque muy corto puede perderse (Debian: libxi6)");
            NativeLibrary.Free(x11);
            return null;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var root = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var select = (delegate* unmanaged<IntPtr, IntPtr, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        IntPtr display = open(null);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
        // 2.1 or later: raw events reach this client even while the window holds the pointer grab a press starts.
        int opcode, firstEvent, firstError, major = 2, minor = 2;
        byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
        if (query(display, name, &opcode, &firstEvent, &firstError) == 0 || version(display, &major, &minor) != 0 || (major == 2 && minor < 1))
        {
            log.Line("El servidor X no tiene XInput 2.1: un toque muy corto puede perderse");
            close(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        select(display, root(display), &mask, 1);
        bool watching = WatchVisibility(x11, display, root(display));
        flush(display);
        return new RawButtons(x11, xi, display, opcode, watching);
    }

    /// <summary>
    /// Asks the server to say when the game's window becomes wholly covered or shown again, and
    /// when part of it is uncovered; false when the window is not found. The
    /// window is the one of this process (_NET_WM_PID) with the game's title, found among the
    /// screen's windows (under a window manager, inside its frame).
    /// </summary>
    private static bool WatchVisibility(IntPtr x11, IntPtr display, IntPtr root)
    {
        var queryTree = (delegate* unmanaged<IntPtr, IntPtr, IntPtr*, IntPtr*, IntPtr**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        var getProperty = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, nint, nint, int, IntPtr, IntPtr*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var internAtom = (delegate* unmanaged<IntPtr, byte*, int, IntPtr>)NativeLibrary.GetExport(x11, "XInternAtom");
        var fetchName = (delegate* unmanaged<IntPtr, IntPtr, byte**, int>)NativeLibrary.GetExport(x11, "XFetchName");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var selectInput = (delegate* unmanaged<IntPtr, IntPtr, nint, int>)NativeLibrary.GetExport(x11, "XSelectInput");
        byte* pidName = stackalloc byte[] { (byte)'_', (byte)'N', (byte)'E', (byte)'T', (byte)'_', (byte)'W', (byte)'M', (byte)'_', (byte)'P', (byte)'I', (byte)'D', 0 };
        var pidAtom = internAtom(display, pidName, 1);
        if (pidAtom == IntPtr.Zero)
            return false;
        int pid = Environment.ProcessId;
        var pending = new Queue<(IntPtr Window, int Depth)>();
        pending.Enqueue((root, 0));
        while (pending.TryDequeue(out var next))
        {
            IntPtr rootOut, parent;
            IntPtr* children;
            uint count;
            if (queryTree(display, next.Window, &rootOut, &parent, &children, &count) == 0)
                continue;
            for (uint i = 0; i < count; i++)
            {
                var w = children[i];
                IntPtr type;
                int format;
                nuint items, after;
                byte* data;
                bool ours = false;
                const int cardinal = 6;
                if (getProperty(display, w, pidAtom, 0, 1, 0, cardinal, &type, &format, &items, &after, &data) == 0 && data is not null)
                {
                    ours = items == 1 && format == 32 && *(nint*)data == pid;
                    free(data);
                }
                byte* name;
                if (ours && fetchName(display, w, &name) != 0 && name is not null)
                {
                    ours = Marshal.PtrToStringUTF8((IntPtr)name) == GameWindow.ShownTitle;
                    free(name);
                    if (ours)
                    {
                        selectInput(display, w, (nint)(VisibilityChangeMask | ExposureMask));
                        free(children);
                        return true;
                    }
                }
                // Deep enough for a window manager's frames.
                if (next.Depth < 3)
                    pending.Enqueue((w, next.Depth + 1));
            }
            if (children is not null)
                free(children);
        }
        return false;
    }

    private void Listen()
    {
        // XEvent is a union of 24 longs.
        byte* ev = stackalloc byte[192];
        var poll = new PollFd { Fd = _connectionNumber(_display), Events = PollIn };
        while (!_stopping)
        {
            if (_pending(_display) == 0)
            {
                // Wakes up now and then to see whether to stop.
                _ = Poll(&poll, 1, 50);
                continue;
            }
            _nextEvent(_display, ev);
            if (*(int*)ev == VisibilityNotify)
            {
                // XVisibilityEvent: type, serial, send_event, display, window, then the state.
                _covered = *(int*)(ev + 40) == FullyObscured;
                continue;
            }
            if (*(int*)ev == Expose)
            {
                Interlocked.Increment(ref _exposures);
                continue;
            }
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || _getEventData(_display, ev) == 0)
                continue;
            var raw = (XIRawEvent*)cookie->Data;
            _wake.Set();
            if (cookie->EvType == XIRawButtonRelease && raw->Detail == 1)
            {
                Volatile.Write(ref _lastAt, Stopwatch.GetTimestamp());
                Interlocked.Increment(ref _releases);
            }
            _freeEventData(_display, ev);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        if (_thread.Join(1000))
        {
            _closeDisplay(_display);
            NativeLibrary.Free(_xi);
            NativeLibrary.Free(_x11);
            _wake.Dispose();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short REvents;
    }

    [DllImport("libc", EntryPoint = "poll")]
    private static extern int Poll(PollFd* fds, nuint count, int timeoutMs);
}
