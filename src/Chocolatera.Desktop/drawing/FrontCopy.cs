using System.Runtime.InteropServices;
using System.Text;
using Chocolatera.Platform;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// Shows a picture by copying the back buffer into the window (GLX_MESA_copy_sub_buffer). Unlike
/// a swap, which leaves the back buffer undefined, the copy leaves it as it was, so the next
/// frame need only redraw what changed. Used with software renderers alone: there every pixel
/// drawn costs processor time, while a GPU redraws a whole frame for almost nothing and shows it
/// best through a swap.
/// </summary>
internal sealed unsafe class FrontCopy
{
    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    private FrontCopy(IntPtr display, IntPtr drawable, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copy for the current context's window; null where there is none or a GPU draws.</summary>
    public static FrontCopy? Open(ILog log)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return null;
        string renderer = RenderFence.RendererName();
        if (!IsSoftware(renderer))
            return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var currentDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            return null;
        // A context made through EGL (Wayland) has no GLX display.
        var display = ((delegate* unmanaged<IntPtr>)currentDisplay)();
        var drawable = ((delegate* unmanaged<IntPtr>)currentDrawable)();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            return null;
        int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display);
        string extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            log.Line($"El dibujo por software ({renderer}) no puede copiar la imagen a la ventana: cada imagen se dibuja entera");
            return null;
        }
        var name = Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
        IntPtr copy;
        fixed (byte* p = name)
            copy = ((delegate* unmanaged<byte*, IntPtr>)getProc)(p);
        if (copy == IntPtr.Zero)
            return null;
        log.Line($"Dibujo por software ({renderer}): cada imagen redibuja solo lo que cambia");
        return new FrontCopy(display, drawable, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy);
    }

    /// <summary>Mesa's software rasterisers, by the names their GL_RENDERER strings carry.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Copies a rectangle of the back buffer into the window, after a flush; <paramref name="x"/>
    /// and <paramref name="y"/> are its bottom left corner, counted from the window's.
    /// </summary>
    public void Show(int x, int y, int width, int height) => _copy(_display, _drawable, x, y, width, height);
}
