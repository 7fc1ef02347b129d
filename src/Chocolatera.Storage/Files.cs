using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage;

/// <summary>
/// Every file operation the store makes, one call per step, so that a test can make any single
/// step fail and see what the store does about it.
/// </summary>
internal interface IFiles
{
    /// <summary>The whole file, or null when there is no such file.</summary>
    byte[]? Read(string path);

    bool Exists(string path);

    void CreateFolder(string folder);

    /// <summary>A new, empty file; fails if one is there already.</summary>
    SafeFileHandle CreateTemp(string path);

    void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes);

    void FlushToDisk(SafeFileHandle file);

    /// <summary>Renames over the destination in one step: readers see the old file or the new one.</summary>
    void Replace(string source, string destination);

    void FlushFolder(string folder);

    /// <summary>Renames to a name that must not exist yet.</summary>
    void MoveAside(string source, string destination);

    void Delete(string path);

    /// <summary>Holds the file open and locked until disposed; throws when another holds it.</summary>
    IDisposable Lock(string path);
}

internal sealed class DiskFiles : IFiles
{
    public static readonly DiskFiles Instance = new();

    public byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public bool Exists(string path) => File.Exists(path);

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public SafeFileHandle CreateTemp(string path) =>
        File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes) => RandomAccess.Write(file, bytes, 0);

    public void FlushToDisk(SafeFileHandle file) => RandomAccess.FlushToDisk(file);

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void FlushFolder(string folder) => Posix.FlushFolder(folder);

    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public IDisposable Lock(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
}

internal static partial class Posix
{
    private const int O_RDONLY = 0;
    private const int EINVAL = 22;

    /// <summary>
    /// Makes a rename in the folder durable. There is no managed call for it: a folder cannot be
    /// opened as a file stream.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        int fd = Open(folder, O_RDONLY);
        if (fd < 0)
            throw Failure("open", folder);
        try
        {
            // Some file systems cannot sync a folder at all; that is no reason to stop saving.
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() != EINVAL)
                throw Failure("flush", folder);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static IOException Failure(string what, string folder)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"Could not {what} the folder {folder}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
