using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.Window;

/// <summary>
/// Raylib's window layer crashes when it cannot reach a display instead of reporting it, so on
/// X11 systems the host first opens the display itself. That connection is held until the
/// window exists: an X server that resets when its last client leaves (as Xvfb does) would
/// otherwise reset just as the window layer connects, and raylib would go on with no GL context.
/// </summary>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private IntPtr _lib;
    private IntPtr _display;
    private delegate* unmanaged<IntPtr, int> _close;

    private DisplayCheck(string? problem) => Problem = problem;

    /// <summary>Null when a window can be tried; else why not.</summary>
    public string? Problem { get; }

    /// <summary>The whole X screen in pixels (every monitor together), when known: no window can usefully be larger.</summary>
    public WindowSize? ScreenSize { get; private init; }

    /// <summary>Checks the display and, when it is there, keeps a connection to it until disposed.</summary>
    public static DisplayCheck Open()
    {
        if (OperatingSystem.IsWindows())
            return new DisplayCheck(WindowsGlCheck.Problem());
        if (OperatingSystem.IsMacOS())
            return new DisplayCheck(null);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new DisplayCheck("No display: DISPLAY is not set. The game needs an X11 desktop (on Wayland, XWayland).");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return new DisplayCheck("libX11.so.6 is missing: install the X11 client library (Debian: libx11-6).");
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        IntPtr d = open(null);
        if (d == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return new DisplayCheck($"Cannot open the X display '{display}'.");
        }
        if (GlCheck.Problem(lib, d) is { } gl)
        {
            close(d);
            NativeLibrary.Free(lib);
            return new DisplayCheck(gl);
        }
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XDefaultScreen");
        var width = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XDisplayWidth");
        var height = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XDisplayHeight");
        int screen = defaultScreen(d);
        int w = width(d, screen), h = height(d, screen);
        return new DisplayCheck(null)
        {
            _lib = lib,
            _display = d,
            _close = close,
            ScreenSize = w > 0 && h > 0 ? new WindowSize(w, h) : null,
        };
    }

    /// <summary>Lets go of the display; call once the window exists (or will not).</summary>
    public void Dispose()
    {
        if (_display != IntPtr.Zero)
            _close(_display);
        _display = IntPtr.Zero;
        if (_lib != IntPtr.Zero)
            NativeLibrary.Free(_lib);
        _lib = IntPtr.Zero;
    }
}
