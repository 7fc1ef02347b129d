/*
 * Walks a throwaway window through what an OpenGL context needs, in the order Windows demands: a
 * device context, a pixel format, then the context itself. The first step that fails decides the
 * message that Problem returns, and null lets the host go on. Nothing is kept between calls, and
 * everything made on the way is released before Problem returns.
 */
using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.Window;

/// <summary>
/// On Windows raylib's window layer crashes inside itself where the graphics driver offers no
/// OpenGL, so the host first gives a hidden window of its own an OpenGL pixel format and a
/// context, and throws all of it away.
/// </summary>
internal static unsafe class WindowsGlCheck
{
    private const uint DrawToWindow = 4, SupportOpenGl = 0x20, DoubleBuffer = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormat
    {
        public ushort Size;
        public ushort Version;
        public uint Flags;
        public byte PixelType;
        public byte ColorBits;
        public fixed byte Channels[16];
        public byte DepthBits;
        public byte StencilBits;
        public byte AuxBuffers;
        public byte LayerType;
        public byte Reserved;
        public uint LayerMask;
        public uint VisibleMask;
        public uint DamageMask;
    }

    /// <summary>Null when an OpenGL context can be made (or it cannot be told); else what is missing.</summary>
    public static string? Problem()
    {
        // STATIC is a window class the system registers itself, so none has to be registered here.
        // Style 0 leaves out the visible flag, so the window never shows.
        IntPtr window = CreateWindowExW(0, "STATIC", "", 0, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        // Without a window nothing has been learnt about OpenGL, so this counts as no problem;
        // there is nothing to release yet either, hence its place before the try.
        if (window == IntPtr.Zero)
            return null;
        IntPtr dc = GetDC(window);
        try
        {
            var wanted = new PixelFormat { Size = (ushort)sizeof(PixelFormat), Version = 1, Flags = DrawToWindow | SupportOpenGl | DoubleBuffer, ColorBits = 32, DepthBits = 24 };
            int format = ChoosePixelFormat(dc, &wanted);
            // The format must be set before wglCreateContext, and Windows lets a window's format
            // be set only once, so the trial uses up this window and not the game's.
            if (format == 0 || !SetPixelFormat(dc, format, &wanted))
                return "The graphics driver offers no OpenGL for a window (the game draws with OpenGL 3.3): install or update the graphics driver.";
            IntPtr context = wglCreateContext(dc);
            if (context == IntPtr.Zero)
                return "No OpenGL context can be made: the graphics driver's OpenGL is missing or failed (the game draws with OpenGL 3.3).";
            // The context was never made current, so it can be deleted at once, while its device
            // context still exists.
            wglDeleteContext(context);
            return null;
        }
        catch (DllNotFoundException)
        {
            // An import is bound at its first call, so a missing opengl32.dll shows up at
            // wglCreateContext, inside the try.
            return "opengl32.dll is missing: the game draws with OpenGL 3.3.";
        }
        finally
        {
            // Runs on every return above, the device context going before the window it belongs
            // to.
            ReleaseDC(window, dc);
            DestroyWindow(window);
        }
    }

    /// <summary>
    /// The W entry point reads UTF-16, so the strings must not be marshalled with the default ANSI
    /// charset.
    /// </summary>
    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateWindowExW(uint exStyle, string className, string name, uint style, int x, int y, int width, int height,
        IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);

    [DllImport("user32.dll")]
    private static extern IntPtr GetDC(IntPtr window);

    [DllImport("user32.dll")]
    private static extern int ReleaseDC(IntPtr window, IntPtr dc);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool DestroyWindow(IntPtr window);

    [DllImport("gdi32.dll")]
    private static extern int ChoosePixelFormat(IntPtr dc, PixelFormat* format);

    [DllImport("gdi32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SetPixelFormat(IntPtr dc, int format, PixelFormat* description);

    [DllImport("opengl32.dll")]
    private static extern IntPtr wglCreateContext(IntPtr dc);

    [DllImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool wglDeleteContext(IntPtr context);
}
