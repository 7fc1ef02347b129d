using System.Runtime.InteropServices;

namespace Chocolatera.Desktop;

/// <summary>
/// Whether a path is a regular file, asked without opening it: opening a FIFO waits for a
/// writer forever, and a device can be read without end.
/// </summary>
internal static unsafe partial class RegularFile
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const ushort TypeMask = 0xF000;
    private const ushort Regular = 0x8000;

    /// <summary>
    /// True for a regular file (through symbolic links), false for anything else that is there,
    /// null when nothing is there. Where the kind cannot be asked (not Linux), what the file
    /// system says of files and folders.
    /// </summary>
    public static bool? Check(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? true : Directory.Exists(path) ? false : null;
        // struct statx has the same layout on every Linux architecture; stx_mode is at byte 28.
        byte* buffer = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
            return Directory.Exists(path) ? false : File.Exists(path) ? true : null;
        ushort mode = *(ushort*)(buffer + 28);
        return (mode & TypeMask) == Regular;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}
