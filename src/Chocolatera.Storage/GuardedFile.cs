using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage;

/// <summary>
/// The one way the game writes a file, and reads the small ones beside its save (the window's
/// place, the links), with the save's rules: no symbolic link of another user is followed, a
/// temporary is only ever a new file, made in the file's own folder without following a link,
/// and something already at the temporary's name that is a link or another user's is left alone
/// and refused, not written through or removed.
/// </summary>
public static partial class GuardedFile
{
    /// <summary>
    /// The whole file, or null when there is none; throws an <see cref="IOException"/> saying why
    /// for a link of another user on the way, something that is not a plain file (a FIFO, a device,
    /// a folder), or a file over <paramref name="maxBytes"/>, none of which is read.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes)
    {
        if (StrangersLink(path) is { } refused)
            throw new IOException(refused);
        var kind = RegularFile.KindOf(path, followLinks: true);
        if (kind == FileKind.Missing)
            return null;
        if (kind != FileKind.Regular)
            throw new NotRegularFileException(path, kind);
        try
        {
            using var handle = OperatingSystem.IsLinux()
                ? Posix.OpenForReading(path)
                : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (OperatingSystem.IsLinux() && Posix.KindOf(handle) is { } opened && opened != FileKind.Regular)
                throw new NotRegularFileException(path, opened);
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
                throw new FileTooLargeException(path, maxBytes);
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            using var bytes = new MemoryStream((int)length);
            var buffer = new byte[4096];
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                // A file that grows while it is read is held to the same limit.
                if (bytes.Length + read > maxBytes)
                    throw new FileTooLargeException(path, maxBytes);
                bytes.Write(buffer, 0, read);
            }
            return bytes.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the file whole or not at all: a new temporary beside it, flushed to disk and renamed
    /// over it. A file that is the player's own link is written where the link ends, so the link
    /// stays; another user's link is refused.
    /// </summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        if (StrangersLink(full) is { } refused)
            throw new IOException(refused);
        string target = FinalTarget(full);
        string temp = target + ".tmp";
        ClearLeftOver(temp, DiskFiles.Instance);
        var file = CreateNew(temp, null);
        try
        {
            RandomAccess.Write(file, bytes, 0);
            RandomAccess.FlushToDisk(file);
            file.Dispose();
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            file.Dispose();
            TryDelete(temp);
            throw;
        }
        Posix.FlushFolder(Path.GetDirectoryName(target)!);
    }

    /// <summary>
    /// A new file at <paramref name="path"/>, never one already there and never through a link
    /// (O_CREAT | O_EXCL | O_NOFOLLOW), readable and writable, with this mode when given (set before
    /// a byte is written).
    /// </summary>
    internal static SafeFileHandle CreateNew(string path, UnixFileMode? mode)
    {
        if (!OperatingSystem.IsLinux())
        {
            var made = File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
            try
            {
                if (mode is { } m && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(made, m);
                return made;
            }
            catch
            {
                made.Dispose();
                throw;
            }
        }
        int fd = Open(path, O_RDWR | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC, mode is { } given ? (int)given : 0x1B6);
        if (fd < 0)
            throw Failure("create", path);
        var file = new SafeFileHandle(fd, ownsHandle: true);
        // The umask has had its say on a mode given; the file must have that mode exactly.
        if (mode is { } exact)
        {
            try
            {
                File.SetUnixFileMode(file, exact);
            }
            catch
            {
                file.Dispose();
                throw;
            }
        }
        return file;
    }

    /// <summary>
    /// A file to add lines to, made if missing: never through a link (O_NOFOLLOW), never a FIFO
    /// or a device (opened without blocking, then looked at), never another user's file.
    /// </summary>
    internal static SafeFileHandle OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        int fd = Open(path, O_WRONLY | O_APPEND | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0x1B6);
        if (fd < 0)
            throw Failure("open", path);
        var file = new SafeFileHandle(fd, ownsHandle: true);
        var facts = Posix.FactsOf(file);
        string? wrong = facts is not { } f ? null
            : f.Kind != FileKind.Regular ? $"{path} is {RegularFile.Describe(f.Kind)}, which is not written into"
            : Posix.User is { } me && f.Owner != me ? $"{path} belongs to another user (uid {f.Owner}) and is not written into"
            : null;
        if (wrong is not null)
        {
            file.Dispose();
            throw new IOException(wrong);
        }
        return file;
    }

    /// <summary>
    /// Makes way for a new temporary: one the game left (the player's own plain file) is
    /// removed; a link, another user's file or anything else is left alone and the write refused.
    /// </summary>
    internal static void ClearLeftOver(string temp, IFiles files)
    {
        if (Posix.FactsOf(temp, followLinks: false) is not { } there)
        {
            // No way to ask (not Linux): a plain name check, as ever.
            if (files.Exists(temp))
                files.Delete(temp);
            return;
        }
        if (there.Kind == FileKind.Missing)
            return;
        if (there.Kind == FileKind.Regular && (Posix.User is not { } me || there.Owner == me))
        {
            files.Delete(temp);
            return;
        }
        string what = there.Kind == FileKind.Regular ? $"a file of another user (uid {there.Owner})" : RegularFile.Describe(there.Kind);
        throw new IOException($"{temp}, where the game makes its temporary file, is {what}; it is left alone, and nothing is written until it is gone.");
    }

    /// <summary>
    /// Why the way to <paramref name="full"/> goes through a symbolic link of another user, or
    /// null. Whatever the kernel's own setting, only the player's links are followed; in a shared
    /// sticky folder (/tmp) that is the one kind the kernel would follow there too.
    /// </summary>
    internal static string? StrangersLink(string full)
    {
        if (Posix.User is not { } user)
            return null;
        string at = full;
        for (int hop = 0; hop < 40; hop++)
        {
            if (Posix.FactsOf(at, followLinks: false) is not { Kind: FileKind.Link } link)
                return null;
            string folder = Path.GetDirectoryName(at)!;
            if (link.Owner != user)
            {
                string where = Posix.FactsOf(folder, followLinks: true) is { SharedSticky: true } shared && shared.Owner != link.Owner
                    ? $" in the shared folder {folder}" : "";
                return $"{full} goes through the symbolic link {at}{where}, which belongs to another user (uid {link.Owner}); the game follows no link but the player's own.";
            }
            var next = File.ResolveLinkTarget(at, returnFinalTarget: false);
            if (next is null)
                return null;
            at = Path.GetFullPath(next.FullName, folder);
        }
        return null;
    }

    /// <summary>The file a symbolic link ends at, so that a rename replaces the file and keeps the link.</summary>
    internal static string FinalTarget(string full)
    {
        if (RegularFile.KindOf(full, followLinks: false) != FileKind.Link)
            return full;
        var target = File.ResolveLinkTarget(full, returnFinalTarget: true)!;
        return Path.GetFullPath(target.FullName);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (RegularFile.KindOf(path, followLinks: false) == FileKind.Regular)
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write clears it first.
        }
    }

    private static Exception Failure(string what, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string why = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            ELOOP => new IOException($"{path} is a symbolic link, which is not followed to {what} a file.", errno),
            EEXIST => new IOException($"Could not {what} {path}: something is already there.", errno),
            EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why})."),
            _ => new IOException($"Could not {what} {path}: {why}", errno),
        };
    }

    // The same on every Linux architecture .NET runs on, but O_NOFOLLOW: ARM's is its own.
    private const int O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    internal static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int EPERM = 1, EACCES = 13, EEXIST = 17, ELOOP = 40;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);
}

/// <summary>A file larger than its reader takes; it is not read.</summary>
public sealed class FileTooLargeException(string path, int maxBytes)
    : IOException($"{path} is larger than {maxBytes} bytes and is not read.")
{
    public int MaxBytes { get; } = maxBytes;
}
