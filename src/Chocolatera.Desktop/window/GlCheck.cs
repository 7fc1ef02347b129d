using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.Window;

/// <summary>
/// Raylib's window layer crashes inside itself when OpenGL cannot be had, so on X11 the host
/// first makes a GL context of its own on the display and throws it away: no libGL, no GLX on
/// the server, no visual, or no driver to make the context (Mesa's missing) each get a message.
/// </summary>
internal static unsafe class GlCheck
{
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5;
    private const int GlxRgbaType = 0x8014;

    private static int _errors;

    /// <summary>Null when a GL context can be made on <paramref name="display"/> (an open X connection of <paramref name="x11"/>); else what is missing.</summary>
    public static string? Problem(IntPtr x11, IntPtr display)
    {
        // The check's context starts the software renderer's threads too: as many as the game's
        // own, not one per core, which would make and end 26 threads more on 15 cores.
        RendererThreads.BeforeWindow();
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "libGL.so.1 is missing: the game draws with OpenGL 3.3 (Debian: libgl1, and Mesa's drivers, libgl1-mesa-dri).";
        var query = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        var choose = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var create = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)NativeLibrary.GetExport(gl, "glXCreateNewContext");
        var destroy = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
        var screen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");

        int errorBase, eventBase;
        if (query(display, &errorBase, &eventBase) == 0)
            return "The X server has no GLX: no OpenGL window can be made on this display.";
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        IntPtr* configs = choose(display, screen(display), wanted, &count);
        if (configs is null || count == 0)
            return "The X server offers no OpenGL visual for a window (GLX).";
        // A refused context is an X error, which would otherwise end the process.
        _errors = 0;
        delegate* unmanaged<IntPtr, IntPtr, int> ignore = &Ignore;
        IntPtr previous = setHandler((IntPtr)ignore);
        IntPtr context = create(display, configs[0], GlxRgbaType, IntPtr.Zero, 1);
        sync(display, 0);
        setHandler(previous);
        free(configs);
        if (context == IntPtr.Zero || _errors > 0)
            return "No OpenGL context can be made: the OpenGL driver is missing or failed (Debian: libgl1-mesa-dri, libglx-mesa0).";
        destroy(display, context);
        sync(display, 0);
        return null;
    }

    [UnmanagedCallersOnly]
    private static int Ignore(IntPtr display, IntPtr error)
    {
        _errors++;
        return 0;
    }
}
