using System.Diagnostics;

namespace Chocolatera.Measure.Taps;

/// <summary>The programs a measurement drives, found on the PATH, and ended when it is done with them.</summary>
public static class Processes
{
    /// <summary>A program on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>Ends a helper process if it still runs; one that already ended is fine.</summary>
    public static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>
    /// A program of the measuring tools' folder, by name: its own executable, else its file
    /// through the dotnet launcher; null when neither is there.
    /// </summary>
    public static ProcessStartInfo? Beside(string name)
    {
        string native = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(native))
            return new ProcessStartInfo(native);
        string dll = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        if (!File.Exists(dll))
            return null;
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(dll);
        return start;
    }
}
