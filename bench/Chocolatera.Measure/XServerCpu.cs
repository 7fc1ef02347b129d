using System.Globalization;
using System.Runtime.InteropServices;

namespace Chocolatera.Measure;

/// <summary>
/// The processor time of the X server that serves the window: what showing a picture costs on
/// the other side of the connection, which the game's own processor time leaves out. Read from
/// /proc (Linux only).
/// </summary>
internal sealed partial class XServerCpu
{
    private readonly string _stat;
    private readonly double _secondsPerTick;

    private XServerCpu(int pid)
    {
        Pid = pid;
        _stat = $"/proc/{pid}/stat";
        long ticks = OperatingSystem.IsLinux() ? sysconf(ClockTicksName) : 0;
        _secondsPerTick = 1.0 / (ticks > 0 ? ticks : 100);
    }

    public int Pid { get; }

    /// <summary>The server of the process given, else the one that serves $DISPLAY; null, with the reason on standard error, when none is found.</summary>
    public static XServerCpu? Find(int? pid)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        pid ??= ServerOf(Environment.GetEnvironmentVariable("DISPLAY"));
        if (pid is not { } p || !File.Exists($"/proc/{p}/stat"))
        {
            Console.Error.WriteLine(pid is null
                ? "No X server process found for $DISPLAY: its processor time is not measured (--x-server-pid names it)."
                : $"There is no process {pid}: the X server's processor time is not measured.");
            return null;
        }
        var cpu = new XServerCpu(p);
        return cpu.Seconds() is null ? null : cpu;
    }

    /// <summary>Its user and system time so far, in seconds; null once it cannot be read.</summary>
    public double? Seconds()
    {
        try
        {
            string text = File.ReadAllText(_stat);
            // The command's name, in parentheses, may hold spaces; the fields after it do not.
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are the stat's 14th and 15th fields; the state, its 3rd, comes first here.
            long user = long.Parse(fields[11], CultureInfo.InvariantCulture);
            long system = long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (user + system) * _secondsPerTick;
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The process whose command line is an X server's (Xvfb, Xorg, X) with this display's ":N" among its arguments.</summary>
    private static int? ServerOf(string? display)
    {
        if (string.IsNullOrEmpty(display))
            return null;
        int colon = display.LastIndexOf(':');
        if (colon < 0)
            return null;
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0)
            number = number[..dot];
        string wanted = ":" + number;
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                continue;
            string[] args;
            try
            {
                args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0', StringSplitOptions.RemoveEmptyEntries);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (args.Length > 1 && Path.GetFileName(args[0]) is "Xvfb" or "Xorg" or "X" && args.Skip(1).Contains(wanted))
                return pid;
        }
        return null;
    }

    private const int ClockTicksName = 2;

    [LibraryImport("libc")]
    private static partial long sysconf(int name);
}
