using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage;

// One game per save: the lock file beside it, the save itself held so that a copy reaching it by
// another name is turned away, and no stranger's file or link taken for it.
public partial class PreferencesFile
{
    // A process started by this one holds copies of its open files until its program starts, so a
    // save closed a moment ago can still look held while another part of the game starts a process
    // (a save writer, a link opener). A save that stays held for this long is another copy's.
    private static readonly TimeSpan InUseGrace = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan InUseRetry = TimeSpan.FromMilliseconds(10);

    // The lock file keeps out a second copy that names the save as this one does. One that
    // reaches the same file by another name (a hard link), or that started after the lock file
    // was deleted, finds the save itself held: every copy holds the file it writes.
    private static SafeFileHandle? HoldSave(string target)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            if (RegularFile.KindOf(target, followLinks: true) != FileKind.Regular)
                return null;
            SafeFileHandle file;
            try
            {
                file = Posix.OpenForReading(target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not readable: the load says so; the lock file alone guards it.
                return null;
            }
            if (Posix.HeldElsewhere(file) == true)
            {
                file.Dispose();
                throw new SaveInUseException(target);
            }
            // A copy that saved meanwhile has renamed a new file over it: that one is the save now.
            if (Posix.Hold(file) && Posix.FactsOf(file) is { } held && Posix.FactsOf(target, followLinks: true) is { } there && !held.SameFile(there))
            {
                file.Dispose();
                continue;
            }
            return file;
        }
        return null;
    }

    // A file that the game did not write is never renamed or replaced: with none of the save's
    // companions beside it, the file must read as a save, a JSON object naming one of the game's
    // keys at least. Its unreadable values are then the damage of a save, handled as ever.
    private static void RefuseStranger(IFiles files, string full, string target)
    {
        if (RegularFile.KindOf(target, followLinks: true) != FileKind.Regular)
            return;
        foreach (string companion in (ReadOnlySpan<string>)[".1", ".2", ".lock"])
            if (RegularFile.KindOf(target + companion, followLinks: false) != FileKind.Missing)
                return;
        string why;
        try
        {
            byte[]? bytes = files.Read(target);
            if (bytes is null)
                return;
            var values = new List<KeyValuePair<string, float>>();
            var dropped = new List<string>();
            if (!SaveJson.TryRead(bytes, values, dropped, new ReadLimits(KnownKeys), out why))
                why = $"it is not a save ({why})";
            else if (!values.Exists(v => KnownKeys.Contains(v.Key)) && !dropped.Exists(KnownKeys.Contains))
                why = "it is not a save (it holds none of the game's keys)";
            else
                return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"it cannot be read ({e.Message})";
        }
        throw new SaveUnusableException(full, $"The file {target} is left as it is: {why}, and it has none of the save's companion files beside it ({System.IO.Path.GetFileName(target)}.1, .2, .lock). Start the game with --prefs naming a new file, or a save of the game's.");
    }

    private static string TargetOf(string full) => GuardedFile.FinalTarget(full);

    private static void RefuseStrangersLinks(string full)
    {
        if (GuardedFile.StrangersLink(full) is { } why)
            throw new SaveUnusableException(full, $"The save {why}");
    }

    private static string LockPathOf(string path) => path + ".lock";

    private static IDisposable TakeLock(IFiles files, string path)
    {
        try
        {
            return files.Lock(LockPathOf(path));
        }
        catch (IOException e) when (IsInUse(e))
        {
            throw new SaveInUseException(path, e);
        }
    }

    // EWOULDBLOCK on Linux and macOS; sharing and lock violations on Windows.
    private static bool IsInUse(IOException e) =>
        e.GetType() == typeof(IOException)
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
