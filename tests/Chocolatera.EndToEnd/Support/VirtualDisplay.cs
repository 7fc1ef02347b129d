using System.Diagnostics;

namespace Chocolatera.EndToEnd.Support;

/// <summary>An Xvfb server of the test's own, on a display number nobody else holds.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private static readonly object NumberLock = new();
    private static int _next = 90 + Environment.ProcessId % 200;

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":93".</summary>
    public string Name { get; }

    public IDictionary<string, string> Env => new Dictionary<string, string> { ["DISPLAY"] = Name };

    public static VirtualDisplay Start()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n;
            lock (NumberLock)
            {
                do
                    n = _next++;
                while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"));
            }
            var start = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var display = new VirtualDisplay(server, $":{n}");
            if (display.WaitReady())
                return display;
            display.Dispose(); // another server took the number first: try the next one
        }
        throw new InvalidOperationException("Could not start Xvfb on any free display number");
    }

    private bool WaitReady()
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 10000)
        {
            if (_server.HasExited)
                return false;
            if (File.Exists($"/tmp/.X11-unix/X{Name[1..]}") && X11.CanConnect(Name))
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
