using System.Diagnostics;

namespace Chocolatera.EndToEnd.Support;

/// <summary>An Xvfb server of the test's own, on a display number nobody else holds.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":93".</summary>
    public string Name { get; }

    public IDictionary<string, string> Env => new Dictionary<string, string> { ["DISPLAY"] = Name };

    /// <summary>
    /// Starts a server with the default reset behaviour (it resets whenever its last client
    /// leaves, as a fresh Xvfb does), and returns once it says it accepts connections: the server
    /// picks a free display number and prints it when it is ready.
    /// </summary>
    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(30000) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            try
            {
                server.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 30 s");
        }
        return new VirtualDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        Tools.Stop(_server);
        _server.Dispose();
    }
}
