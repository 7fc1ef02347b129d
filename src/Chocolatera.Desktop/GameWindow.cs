using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>The window: portrait, resizable, and running on when unfocused or minimised.</summary>
internal static class GameWindow
{
    public const string Title = "Chocolatera";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Room kept for a title bar and a task bar when the screen is short.</summary>
    private const int ScreenMargin = 64;

    /// <summary>
    /// Opens the window on the display <paramref name="display"/> checked, and lets go of the
    /// check's connection once the window holds its own; or says on standard error why it cannot.
    /// A <paramref name="hidden"/> window is shown by clearing <see cref="ConfigFlags.HiddenWindow"/>.
    /// </summary>
    public static bool Open(HostOptions options, DisplayCheck display, Chocolatera.Platform.ILog? log = null, bool hidden = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No vsync hint: frames are paced by the host's own clock.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (hidden ? ConfigFlags.HiddenWindow : 0));
        var size = options.Window ?? new WindowSize(DefaultWidth, DefaultHeight);
        Raylib.InitWindow(size.Width, size.Height, Title);
        bool window = Raylib.IsWindowReady();
        bool context = window && HasGlContext();
        display.Dispose();
        if (!context)
        {
            // Drawing without a context would crash; a clear exit is better.
            Console.Error.WriteLine(window
                ? "The window opened without an OpenGL context (OpenGL 3.3 is needed)."
                : "Could not open a window (OpenGL 3.3 is needed).");
            if (window)
                Raylib.CloseWindow();
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(135, 240);

        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        if (options.Fullscreen && screenW > 0 && screenH > 0)
        {
            Raylib.SetWindowSize(screenW, screenH);
            // Going full screen shows the window: a hidden one goes when it is shown.
            if (!hidden)
                Raylib.ToggleFullscreen();
        }
        else if (screenW > 0 && screenH > 0 && FitToScreen(size, screenW, screenH) is { } fitted)
        {
            // A window larger than the screen would leave the navigation bar out of reach.
            if (options.Window is { } asked)
                log?.Line($"La ventana pedida de {asked.Width}x{asked.Height} no cabe en la pantalla ({screenW}x{screenH - ScreenMargin} útiles): se abre de {fitted.Width}x{fitted.Height}");
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + (screenW - fitted.Width) / 2, (int)at.Y + Math.Max(0, (screenH - fitted.Height) / 2));
        }
        var icon = WindowIcon.Make();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        return true;
    }

    /// <summary>Shows a window opened hidden, full screen when asked.</summary>
    public static void Show(HostOptions options)
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        int monitor = Raylib.GetCurrentMonitor();
        if (options.Fullscreen && !Raylib.IsWindowFullscreen() && Raylib.GetMonitorWidth(monitor) > 0 && Raylib.GetMonitorHeight(monitor) > 0)
            Raylib.ToggleFullscreen();
    }

    /// <summary>
    /// The window to open instead of <paramref name="size"/> when that does not fit the screen's
    /// work area (the screen less room for a title bar and a task bar): the largest of the
    /// canvas's proportions that does. Null when it fits.
    /// </summary>
    public static WindowSize? FitToScreen(WindowSize size, int screenW, int screenH)
    {
        int roomW = screenW, roomH = Math.Max(240, screenH - ScreenMargin);
        if (size.Width <= roomW && size.Height <= roomH)
            return null;
        float zoom = MathF.Min(roomW / Chocolatera.Platform.Scene.CanvasWidth, roomH / Chocolatera.Platform.Scene.CanvasHeight);
        return new WindowSize(Math.Max(1, (int)(Chocolatera.Platform.Scene.CanvasWidth * zoom)),
            Math.Max(1, (int)(Chocolatera.Platform.Scene.CanvasHeight * zoom)));
    }

    /// <summary>Whether the window's GL context is current on this thread (true where that cannot be asked).</summary>
    private static unsafe bool HasGlContext()
    {
        (string Lib, string Call)[] candidates = OperatingSystem.IsWindows() ? [("opengl32.dll", "wglGetCurrentContext")]
            : OperatingSystem.IsMacOS() ? [("/System/Library/Frameworks/OpenGL.framework/OpenGL", "CGLGetCurrentContext")]
            : [("libGL.so.1", "glXGetCurrentContext"), ("libGL.so", "glXGetCurrentContext")];
        foreach (var (lib, call) in candidates)
        {
            if (!NativeLibrary.TryLoad(lib, out var handle))
                continue;
            if (!NativeLibrary.TryGetExport(handle, call, out var f))
                return true;
            return ((delegate* unmanaged<IntPtr>)f)() != IntPtr.Zero;
        }
        return true;
    }
}
