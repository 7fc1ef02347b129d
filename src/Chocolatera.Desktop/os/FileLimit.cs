using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.OS;

/// <summary>
/// The open files the process may have. The runtime keeps each assembly it loads open, and the
/// window, GL, the sound device and the save add theirs: some 70 in all. Far fewer, and the start
/// breaks wherever the next file happens to be opened, with a misleading error; so it is checked
/// first, before anything is made.
/// </summary>
internal static partial class FileLimit
{
    /// <summary>What the game asks for, with room to spare over what it uses.</summary>
    public const int Needed = 128;

    /// <summary>Null when enough files may be opened (the soft limit raised first if the hard one allows); else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return null;
        int resource = OperatingSystem.IsLinux() ? 7 : 8; // RLIMIT_NOFILE
        if (getrlimit(resource, out var limit) != 0 || limit.Current >= Needed)
            return null;
        if (limit.Max >= Needed && setrlimit(resource, limit with { Current = Needed }) == 0)
            return null;
        return $"Too few open files are allowed: the game needs {Needed} and may open only {limit.Current} (ulimit -n). Raise the limit and start it again.";
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Limit(ulong Current, ulong Max);

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int getrlimit(int resource, out Limit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit")]
    private static partial int setrlimit(int resource, in Limit limit);
}
