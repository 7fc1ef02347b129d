using System.Runtime.InteropServices;

namespace Chocolatera.Desktop;

/// <summary>
/// Raylib's window layer crashes when it cannot reach a display instead of reporting it, so on
/// X11 systems the host first checks that the display can be opened.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be tried; else why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: DISPLAY is not set. The game needs an X11 desktop (on Wayland, XWayland).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "libX11.so.6 is missing: install the X11 client library (Debian: libx11-6).";
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            IntPtr d = open(null);
            if (d == IntPtr.Zero)
                return $"Cannot open the X display '{display}'.";
            close(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
