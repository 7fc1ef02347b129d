using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage;

/// <summary>
/// Every file operation the store makes, one call per step, so that a test can make any single
/// step fail and see what the store does about it.
/// </summary>
internal interface IFiles
{
    /// <summary>The whole file, or null when there is no such file; throws for anything but a regular file.</summary>
    byte[]? Read(string path);

    bool Exists(string path);

    void CreateFolder(string folder);

    /// <summary>A new, empty file with this mode (when given); fails if one is there already.</summary>
    SafeFileHandle CreateTemp(string path, UnixFileMode? mode);

    /// <summary>The mode of the file, or null when there is none (or the system has no modes).</summary>
    UnixFileMode? ModeOf(string path);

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

    public byte[]? Read(string path) => RegularFile.ReadAll(path);

    public bool Exists(string path) => File.Exists(path);

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    // Readable too, so that the save it becomes can be held (see Posix.Hold); its mode set before
    // a byte is written, so a private save never sits on disk readable by others.
    public SafeFileHandle CreateTemp(string path, UnixFileMode? mode) => GuardedFile.CreateNew(path, mode);

    public UnixFileMode? ModeOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            return File.GetUnixFileMode(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes) => RandomAccess.Write(file, bytes, 0);

    public void FlushToDisk(SafeFileHandle file) => RandomAccess.FlushToDisk(file);

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void FlushFolder(string folder) => Posix.FlushFolder(folder);

    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public IDisposable Lock(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            // Opening a FIFO or a device could block or touch hardware, and a link could make the
            // lock anywhere: only a plain file is a lock.
            var kind = RegularFile.KindOf(path, followLinks: false);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"{path} is {RegularFile.Describe(kind)}, not a lock file.");
            FileStream held;
            try
            {
                held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (Exception e) when (kind == FileKind.Regular && e is UnauthorizedAccessException or IOException { HResult: Posix.EROFS })
            {
                // A lock file that cannot be written to (a read-only folder or disk) locks all the same.
                held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            // A lock on a file that was deleted or replaced meanwhile locks nothing anyone else sees.
            if (Posix.FactsOf(held.SafeFileHandle) is not { } mine || Posix.FactsOf(path, followLinks: false) is { } there && there.SameFile(mine))
                return held;
            held.Dispose();
            if (attempt == 10)
                throw new IOException($"{path} keeps being replaced while the game locks it.");
        }
    }
}

internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Fifo,
    Device,
    Socket,
}

/// <summary>A file is only ever opened for reading once it is known to be a plain file.</summary>
internal static class RegularFile
{
    /// <summary>A FIFO, a device or a folder is refused with this; a missing file is null.</summary>
    public static byte[]? ReadAll(string path)
    {
        var kind = KindOf(path, followLinks: true);
        if (kind == FileKind.Missing)
            return null;
        if (kind != FileKind.Regular)
            throw new NotRegularFileException(path, kind);
        try
        {
            if (!OperatingSystem.IsLinux())
                return File.ReadAllBytes(path);
            // Non-blocking, so that a FIFO put there since the check cannot hang the start.
            using var handle = Posix.OpenForReading(path);
            if (Posix.KindOf(handle) is { } opened && opened != FileKind.Regular)
                throw new NotRegularFileException(path, opened);
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public static FileKind KindOf(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux() && Posix.KindOf(path, followLinks) is { } kind)
            return kind;
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
            return FileKind.Link;
        if (Directory.Exists(path))
            return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "a file",
    };
}

/// <summary>Something other than a plain file sits where a file of the game should be.</summary>
public sealed class NotRegularFileException : IOException
{
    internal NotRegularFileException(string path, FileKind kind)
        : base($"{path} is {RegularFile.Describe(kind)}, not a regular file.") => Kind = kind;

    internal FileKind Kind { get; }
}

/// <summary>A file as statx tells of it; the default is a missing file.</summary>
internal readonly record struct FileFacts(FileKind Kind, uint Owner, ushort Mode, ulong Device, ulong Inode)
{
    public bool SameFile(FileFacts other) => Kind != FileKind.Missing && Device == other.Device && Inode == other.Inode;

    /// <summary>A folder anyone may write to, where only owners may remove (/tmp).</summary>
    public bool SharedSticky => (Mode & 0x200) != 0 && (Mode & 0x2) != 0;
}

internal static partial class Posix
{
    private const int O_RDONLY = 0;
    private const int EINVAL = 22;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int EACCES = 13;
    private const int EPERM = 1;
    private const int ENOSYS = 38;
    public const int EROFS = 30;
    public const int ENOSPC = 28;
    public const int EDQUOT = 122;

    // The same on every Linux architecture .NET runs on.
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;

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

    public static SafeFileHandle OpenForReading(string path, bool followLinks = true)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | (followLinks ? 0 : GuardedFile.O_NOFOLLOW));
        if (fd >= 0)
            return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        string why = Marshal.GetPInvokeErrorMessage(errno);
        throw errno switch
        {
            ENOENT or ENOTDIR => new FileNotFoundException(why, path),
            EACCES => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => new IOException($"Could not open {path}: {why}", errno),
        };
    }

    // Set when the kernel or a sandbox refuses statx: the managed checks take over.
    private static volatile bool _noStatx;

    // statx, unlike stat, has one layout on every architecture: the mode is the 16 bits at 28.
    // Null when statx is not to be had.
    public static FileKind? KindOf(string path, bool followLinks)
    {
        if (_noStatx)
            return null;
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
                return FileKind.Missing;
            if (errno is ENOSYS or EPERM)
            {
                _noStatx = true;
                return null;
            }
            throw new IOException($"Could not look at {path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        return KindOfMode(BitConverter.ToUInt16(buffer[28..30]));
    }

    public static FileKind? KindOf(SafeFileHandle handle)
    {
        if (_noStatx)
            return null;
        Span<byte> buffer = stackalloc byte[256];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, ref MemoryMarshal.GetReference(buffer)) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOSYS or EPERM)
                    return null;
                throw new IOException($"Could not look at an open file: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
        return KindOfMode(BitConverter.ToUInt16(buffer[28..30]));
    }

    /// <summary>Who owns a file, its mode and which file it is; null where statx is not to be had.</summary>
    public static FileFacts? FactsOf(string path, bool followLinks)
    {
        if (_noStatx || !OperatingSystem.IsLinux())
            return null;
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_BASIC_STATS, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
                return default(FileFacts);
            if (errno is ENOSYS or EPERM)
                return null;
            throw new IOException($"Could not look at {path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        return Facts(buffer);
    }

    public static FileFacts? FactsOf(SafeFileHandle handle)
    {
        if (_noStatx || !OperatingSystem.IsLinux())
            return null;
        Span<byte> buffer = stackalloc byte[256];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_BASIC_STATS, ref MemoryMarshal.GetReference(buffer)) != 0)
                return null;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
        return Facts(buffer);
    }

    private static FileFacts Facts(ReadOnlySpan<byte> b)
    {
        ushort mode = BitConverter.ToUInt16(b[28..30]);
        ulong device = ((ulong)BitConverter.ToUInt32(b[136..140]) << 32) | BitConverter.ToUInt32(b[140..144]);
        return new FileFacts(KindOfMode(mode), BitConverter.ToUInt32(b[20..24]), mode, device, BitConverter.ToUInt64(b[32..40]));
    }

    /// <summary>The user the game runs as; null off Unix.</summary>
    public static uint? User => OperatingSystem.IsWindows() ? null : GetEuid();

    /// <summary>
    /// Whether another open file holds <paramref name="file"/> (see <see cref="Hold"/>); null when
    /// the system cannot tell.
    /// </summary>
    public static bool? HeldElsewhere(SafeFileHandle file)
    {
        var probe = new FileRange { Type = F_WRLCK };
        if (!Fcntl(file, F_OFD_GETLK, ref probe))
            return null;
        return probe.Type != F_UNLCK;
    }

    /// <summary>
    /// Holds the file for as long as this handle is open: a record lock of the open file itself
    /// (not of the process, and not the advisory lock ordinary readers take), so that a second
    /// copy of the game that reaches the same file by another name sees it taken. False when it
    /// cannot be held.
    /// </summary>
    public static bool Hold(SafeFileHandle file)
    {
        var range = new FileRange { Type = F_RDLCK };
        return Fcntl(file, F_OFD_SETLK, ref range);
    }

    private static bool Fcntl(SafeFileHandle file, int command, ref FileRange range)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        bool added = false;
        file.DangerousAddRef(ref added);
        try
        {
            return FcntlLock((int)file.DangerousGetHandle(), command, ref range) == 0;
        }
        finally
        {
            if (added)
                file.DangerousRelease();
        }
    }

    private const int F_OFD_GETLK = 36;
    private const int F_OFD_SETLK = 37;
    private const short F_RDLCK = 0;
    private const short F_WRLCK = 1;
    private const short F_UNLCK = 2;
    private const uint STATX_BASIC_STATS = 0x7ff;

    // struct flock on 64-bit Linux; a length of 0 is the whole file.
    [StructLayout(LayoutKind.Sequential)]
    private struct FileRange
    {
        public short Type;
        public short Whence;
        public long Start;
        public long Length;
        public int Pid;
    }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int FcntlLock(int fd, int command, ref FileRange range);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();

    private static FileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Fifo,
        0xC000 => FileKind.Socket,
        _ => FileKind.Device,
    };

    private static IOException Failure(string what, string folder)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"Could not {what} the folder {folder}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
