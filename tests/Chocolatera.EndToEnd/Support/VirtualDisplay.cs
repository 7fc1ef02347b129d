using System.Diagnostics;

namespace Chocolatera.EndToEnd.Support;

/// <summary>An Xvfb server of the test's own, on a display number nobody else holds.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private readonly Process _server;
    private Process? _windowManager;
    private string? _windowManagerHome;
    private IntPtr _resources;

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
    public static VirtualDisplay Start() => Start(ScreenWidth, ScreenHeight);

    /// <summary>As <see cref="Start()"/>, with a screen of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static VirtualDisplay Start(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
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

    /// <summary>
    /// Starts a window manager (openbox, with its stock settings) on the display and returns once
    /// it manages the screen: it runs its start-up command then.
    /// </summary>
    public void StartWindowManager()
    {
        Assert.True(Tools.Find("openbox") is not null || !Tools.OnCi, "openbox is missing: CI must have it, see .ci/run");
        Skip.If(Tools.Find("openbox") is null, "openbox is missing (Debian: openbox)");
        _windowManagerHome = Directory.CreateTempSubdirectory("chocolatera-wm-").FullName;
        var start = new ProcessStartInfo("openbox")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--startup", "echo managing" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        start.Environment["XDG_CONFIG_HOME"] = _windowManagerHome;
        start.Environment["HOME"] = _windowManagerHome;
        _windowManager = Process.Start(start)!;
        _windowManager.BeginErrorReadLine();
        var ready = Task.Run(() =>
        {
            for (string? line; (line = _windowManager.StandardOutput.ReadLine()) is not null;)
                if (line == "managing")
                    return true;
            return false;
        });
        Assert.True(ready.Wait(30000) && ready.Result, "openbox did not start managing the screen within 30 s");
    }

    /// <summary>Sets X resources (such as "Xft.dpi: 192") for the programs that connect from now on.</summary>
    public void SetResources(string resources) => _resources = X11.SetResources(Name, resources);

    /// <summary>Ends the X server at once, as a crash of it would.</summary>
    public void Kill()
    {
        if (_windowManager is not null)
            Tools.Stop(_windowManager);
        Tools.Stop(_server);
    }

    public void Dispose()
    {
        if (_windowManager is not null)
        {
            Tools.Stop(_windowManager);
            _windowManager.Dispose();
        }
        if (_windowManagerHome is not null)
            Directory.Delete(_windowManagerHome, recursive: true);
        if (_resources != IntPtr.Zero)
            X11.Close(_resources);
        _resources = IntPtr.Zero;
        Tools.Stop(_server);
        _server.Dispose();
    }
}
