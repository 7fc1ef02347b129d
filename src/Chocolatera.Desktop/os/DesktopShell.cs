using System.Diagnostics;
using Chocolatera.Platform;

namespace Chocolatera.Desktop.OS;

/// <summary>
/// Links open in the system's browser through its opener program, started directly with the
/// address as its one argument: no shell ever sees the address. Only web addresses are opened.
/// </summary>
internal sealed class DesktopShell : IShell
{
    private readonly ILog _log;

    public DesktopShell(ILog log) => _log = log;

    /// <summary>Set by the game's quit operation; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string address)
    {
        if (WebAddress(address) is not { } uri)
        {
            _log.Line($"Enlace rechazado, solo se abren direcciones http y https: \"{LinkSettings.Printable(address)}\"");
            return;
        }
        var start = OpenerFor(uri);
        try
        {
            using var _ = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Line($"No se pudo abrir {uri} con {start.FileName}: {ex.Message}");
        }
    }

    /// <summary>The address when it is one the game may open (absolute http or https with a host), else null.</summary>
    internal static Uri? WebAddress(string? address) =>
        LinkSettings.IsWebAddress(address) ? new Uri(address!, UriKind.Absolute) : null;

    internal static ProcessStartInfo OpenerFor(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }
}
