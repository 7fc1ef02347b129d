using Chocolatera.Platform;

namespace Chocolatera.Desktop.Input;

/// <summary>
/// The left button's presses and releases read from the window system's own events, where the
/// X server's count (<see cref="RawButtons"/>) is not at hand: on Windows from the window's own
/// procedure, on macOS from the application's event stream. Both are delivered on the main
/// thread while raylib polls, into a <see cref="TapQueue"/>.
/// </summary>
internal static class ButtonStream
{
    /// <summary>A queue fed by the system's events, or null where none can be had (logged).</summary>
    public static TapQueue? Open(ILog log)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return WindowsButtons.Open(log);
            if (OperatingSystem.IsMacOS())
                return MacButtons.Open(log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Line($"Los clics no se leen del sistema ({e.Message}): un toque muy corto puede perderse");
        }
        return null;
    }
}
