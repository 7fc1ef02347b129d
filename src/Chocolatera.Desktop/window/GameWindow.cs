using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chocolatera.Desktop.Window;

/// <summary>The window: portrait, resizable, and running on when unfocused or minimised.</summary>
internal static class GameWindow
{
    /// <summary>The name the window opens with: on X11 also its class, which the desktop entry's StartupWMClass names.</summary>
    public const string Title = "Chocolatera";

    /// <summary>The title shown once the window is open, with the game's version in it.</summary>
    public static readonly string ShownTitle = $"{Title} {System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(typeof(GameWindow).Assembly)?.InformationalVersion}".TrimEnd();
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Room kept for a title bar and a task bar when the screen is short.</summary>
    private const int ScreenMargin = 64;

    /// <summary>
    /// Opens the window on the display <paramref name="display"/> checked, and lets go of the
    /// check's connection once the window holds its own; or says on standard error why it cannot.
    /// A <paramref name="hidden"/> window is shown by clearing <see cref="ConfigFlags.HiddenWindow"/>.
    /// </summary>
    public static bool Open(HostOptions options, DisplayCheck display, Chocolatera.Platform.ILog? log = null, bool hidden = false, string? remembered = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No vsync hint: frames are paced by the host's own clock.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (hidden ? ConfigFlags.HiddenWindow : 0));
        var last = remembered is not null && log is not null ? WindowFile.Load(remembered, log, display.ScreenSize) : null;
        var size = options.Window ?? (last is { } l ? new WindowSize(l.Width, l.Height) : new WindowSize(DefaultWidth, DefaultHeight));
        RendererThreads.BeforeWindow();
        // The window's buffers are made at the size it opens at: never larger than the screen.
        var initial = display.ScreenSize is { } whole ? new WindowSize(Math.Min(size.Width, whole.Width), Math.Min(size.Height, whole.Height)) : size;
        Raylib.InitWindow(initial.Width, initial.Height, Title);
        bool window = Raylib.IsWindowReady();
        if (window)
            Raylib.SetWindowTitle(ShownTitle);
        bool context = window && HasGlContext();
        if (context)
            RendererThreads.AfterContext(log);
        display.Dispose();
        if (!context)
        {
            // Drawing without a context would crash; a clear exit is better.
            ParentConsole.Attach();
            Console.Error.WriteLine(window
                ? "The window opened without an OpenGL context (OpenGL 3.3 is needed)."
                : "Could not open a window (OpenGL 3.3 is needed).");
            if (window)
                Raylib.CloseWindow();
            return false;
        }
        XErrors.Install();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        // Either way up, no side below the remembered window's smallest usable one.
        Raylib.SetWindowMinSize(WindowFile.MinShortSide, WindowFile.MinShortSide);

        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        bool moved = false;
        if (options.Window is null && last is null && DesktopScale() is var scale && scale > 1.01f)
        {
            // The desktop draws everything larger: so does the game, text rasterised for that size.
            size = new WindowSize((int)MathF.Round(DefaultWidth * scale), (int)MathF.Round(DefaultHeight * scale));
            Raylib.SetWindowSize(size.Width, size.Height);
            moved = true;
        }
        if (screenW > 0 && screenH > 0 && FitToScreen(size, screenW, screenH) is { } fitted)
        {
            // A window larger than the screen would leave the navigation bar out of reach.
            if (options.Window is { } asked)
                log?.Line($"La ventana pedida de {asked.Width}x{asked.Height} no cabe en la pantalla ({screenW}x{screenH - ScreenMargin} útiles): se abre de {fitted.Width}x{fitted.Height}");
            size = fitted;
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            moved = true;
        }
        if (last is { } place && options.Window is null && OnSomeMonitor(place.X, place.Y, size.Width))
            Raylib.SetWindowPosition(place.X, place.Y);
        else if (moved || last is not null)
        {
            if (last is not null)
                log?.Line("El sitio recordado de la ventana no está en ninguna pantalla: se abre en el centro");
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + Math.Max(0, (screenW - size.Width) / 2), (int)at.Y + Math.Max(0, (screenH - size.Height) / 2));
        }
        _fullscreenAtShow = options.Fullscreen || (last?.Fullscreen ?? false);
        if (!hidden && _fullscreenAtShow)
            ToggleFullscreen();
        var icon = WindowIcon.Make();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        return true;
    }

    private static bool _fullscreenAtShow;
    private static WindowPlace _windowed;

    /// <summary>Shows a window opened hidden, full screen when asked or when it was closed so.</summary>
    public static void Show()
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_fullscreenAtShow)
            ToggleFullscreen();
    }

    /// <summary>Whether the window fills its monitor, without borders.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Fills the monitor the window is on, borderless (the desktop's own picture mode stays as it
    /// is, so the switch is immediate), or goes back to the size and place it had before.
    /// </summary>
    public static void ToggleFullscreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (!IsFullscreen && (Raylib.GetMonitorWidth(monitor) <= 0 || Raylib.GetMonitorHeight(monitor) <= 0))
            return;
        if (!IsFullscreen)
            _windowed = Windowed();
        Raylib.ToggleBorderlessWindowed();
        XErrors.Reinstall();
    }

    /// <summary>The window's place and size as the next start should open it.</summary>
    public static WindowPlace Place() => IsFullscreen ? _windowed with { Fullscreen = true } : Windowed();

    private static WindowPlace Windowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Whether the top of a window at (<paramref name="x"/>, <paramref name="y"/>), where its title bar goes, is on a monitor.</summary>
    private static bool OnSomeMonitor(int x, int y, int width)
    {
        const int reach = 48;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int left = (int)at.X, top = (int)at.Y, right = left + Raylib.GetMonitorWidth(m), bottom = top + Raylib.GetMonitorHeight(m);
            if (Math.Min(x + width, right) - Math.Max(x, left) >= reach && y >= top && y + reach <= bottom)
                return true;
        }
        return false;
    }

    /// <summary>How much larger the desktop draws than 96 dpi (the X resource Xft.dpi, through the window layer).</summary>
    private static float DesktopScale()
    {
        var scale = Raylib.GetWindowScaleDPI();
        float s = MathF.Max(scale.X, scale.Y);
        return float.IsFinite(s) ? Math.Clamp(s, 1f, 4f) : 1f;
    }

    /// <summary>
    /// The window to open instead of <paramref name="size"/> when that does not fit the screen's
    /// work area (the screen less room for a title bar and a task bar): the largest of the
    /// proportions of the canvas its shape's layout draws that does. Null when it fits.
    /// </summary>
    public static WindowSize? FitToScreen(WindowSize size, int screenW, int screenH)
    {
        int roomW = screenW, roomH = Math.Max(240, screenH - ScreenMargin);
        if (size.Width <= roomW && size.Height <= roomH)
            return null;
        // The canvas of the layout the asked-for size would have shown: a wide window stays wide.
        var canvas = Chocolatera.Platform.Layouts.Canvas(Chocolatera.Platform.Layouts.For(size.Width, size.Height));
        float zoom = MathF.Min(roomW / canvas.X, roomH / canvas.Y);
        return new WindowSize(Math.Max(1, (int)(canvas.X * zoom)), Math.Max(1, (int)(canvas.Y * zoom)));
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
