using System.Collections.Concurrent;
using System.Diagnostics;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage;

/// <summary>
/// The saved game on disk. The game reads and writes <see cref="Values"/> in memory; the host
/// calls <see cref="Pump"/> once a frame and <see cref="Flush"/> when it must be on disk now.
/// A background thread does the writing, so no frame ever waits for the disk.
/// </summary>
/// <remarks>
/// Every write goes to a temporary file that is flushed to disk and then renamed over the save,
/// so a crash at any moment leaves either the old file or the new one. Two older copies
/// (".1", ".2") are refreshed every few minutes and at <see cref="Dispose"/>; a file that does
/// not read is moved aside under a dated name and the newest good copy is used instead.
/// A save that is a symbolic link is written through: its copies, lock and temporaries sit
/// beside the file it points to, so the rename never replaces the link.
/// </remarks>
public sealed class PreferencesFile : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Keys the copies hold without growing: the game's seventeen, with room to spare.</summary>
    private const int InitialRoom = 64;

    // A file name may have 255 bytes; the longest name made from the save's is its damaged
    // copy's, ".damaged-yyyyMMdd-HHmmss-N", and this leaves room for that.
    internal const int MaxNameBytes = 255 - 32;

    // Kept whatever the file holds besides; of other keys only a few, a hand-made file could hold millions.
    private static readonly HashSet<string> KnownKeys = [.. SaveKeys.All];

    internal static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan BackupInterval = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    private readonly ILog _log;
    private readonly IFiles _files;
    private readonly string _folder;
    private readonly long _interval;
    private readonly bool _hold;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Thread _writer;

    // Handing snapshots to the writer, under _gate.
    // Both made roomy at once: the writer swaps them, and a list first used mid-game would grow
    // on the frame's path.
    private List<KeyValuePair<string, float>> _pending = new(InitialRoom);
    private List<KeyValuePair<string, float>> _writing = new(InitialRoom);
    private long _pendingVersion;
    private long _submitted, _taken, _done;
    private bool _stopping;

    // Read by Pump without the gate.
    private long _durableVersion;
    private long _submittedVersion;
    private long _lastSubmit;
    private volatile bool _retry;
    private int _disposed;

    // The file the save was at the start, held for the whole run: a hard link to it still names it.
    private readonly SafeFileHandle? _heldAtStart;

    // The writer thread's own, and Dispose's once the writer has stopped.
    private readonly SaveJson _json = new();
    private IDisposable? _lock;
    private bool _failing;
    private bool _backupFailing;
    private SafeFileHandle? _heldSave;
    private byte[]? _lastWritten;
    private byte[]? _lastBackup;
    private long _lastBackupAt;

    private PreferencesFile(string path, string target, MemoryPreferences values, ILog log, IFiles files, IDisposable heldLock,
        SafeFileHandle? heldAtStart, TimeSpan interval, bool needsWrite, string? holdReason)
    {
        bool hold = holdReason is not null;
        _heldAtStart = heldAtStart;
        values.SaveProblem = holdReason;
        Path = path;
        Target = target;
        Values = values;
        _log = log;
        _files = files;
        _folder = System.IO.Path.GetDirectoryName(target)!;
        _lock = heldLock;
        _interval = (long)(interval.TotalSeconds * Stopwatch.Frequency);
        _hold = hold;
        _durableVersion = needsWrite ? -1 : values.Version;
        _submittedVersion = _durableVersion;
        _lastSubmit = Stopwatch.GetTimestamp() - _interval;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Save writer" };
        _writer.Start();
    }

    /// <summary>The full path of the save.</summary>
    public string Path { get; }

    /// <summary>The file written: <see cref="Path"/>, or the file it links to.</summary>
    public string Target { get; }

    /// <summary>The values the game reads and writes, on the main thread.</summary>
    public MemoryPreferences Values { get; }

    /// <summary>
    /// Whether the values as they are now are in the save: false when the last write failed, or
    /// when the game changed something that this session does not save. Meaningful after <see cref="Flush"/>.
    /// </summary>
    public bool Kept => Values.Version == Volatile.Read(ref _durableVersion);

    /// <summary>
    /// The usual place of the save: <c>$XDG_CONFIG_HOME/chocolatera/</c>, else
    /// <c>~/.config/chocolatera/</c>; the user's application data folder on Windows and macOS.
    /// </summary>
    /// <exception cref="SavePathException">The user's folder is unknown, relative or missing, so no absolute path can be formed.</exception>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = UsersFolder(Environment.SpecialFolder.ApplicationData, "the application data folder");
        else if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            baseDir = xdg;
        else if (OperatingSystem.IsMacOS())
            baseDir = System.IO.Path.Combine(UsersFolder(Environment.SpecialFolder.UserProfile, "HOME"), "Library", "Application Support");
        else
            baseDir = System.IO.Path.Combine(UsersFolder(Environment.SpecialFolder.UserProfile, "HOME"), ".config");
        return System.IO.Path.Combine(baseDir, "chocolatera", FileName);
    }

    // Without DoNotVerify a missing folder comes back empty, and the save would land in the
    // current folder. A missing home is not made up either: that is the player's to fix.
    private static string UsersFolder(Environment.SpecialFolder folder, string name)
    {
        string path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(path) || !System.IO.Path.IsPathFullyQualified(path))
            throw new SavePathException($"The save's usual place cannot be found: {name} is not set to a full path ('{path}'). Set it, or start the game with --prefs PATH.");
        if (!Directory.Exists(path))
            throw new SavePathException($"The save's usual place cannot be found: {name} is {path}, which does not exist. Start the game with --prefs PATH, or make that folder.");
        return path;
    }

    /// <summary>
    /// What makes <paramref name="path"/> unusable as a save before anything is touched, or null:
    /// a folder, or a name too long for the names made from it (temporary, lock, copies).
    /// </summary>
    public static string? ProblemWith(string path)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path for the save: {e.Message}";
        }
        if (System.IO.Path.GetFileName(full).Length == 0 || Directory.Exists(full))
            return $"'{path}' is a folder; the save must be a file in it, such as {System.IO.Path.Combine(full, FileName)}.";
        string target = full;
        try
        {
            target = TargetOf(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A broken link is reported when the save is opened, with its reason.
        }
        foreach (string name in (ReadOnlySpan<string>)[full, target])
        {
            int bytes = System.Text.Encoding.UTF8.GetByteCount(System.IO.Path.GetFileName(name));
            if (bytes > MaxNameBytes)
                return $"The save's file name {System.IO.Path.GetFileName(name)} is {bytes} bytes long; the game needs at most {MaxNameBytes}, to make its temporary, lock and copy names beside it.";
        }
        return null;
    }

    /// <summary>
    /// Loads the save at <paramref name="path"/>, or the newest good older copy, or nothing, and
    /// locks it for this process.
    /// </summary>
    /// <exception cref="SaveInUseException">Another running copy of the game holds this save.</exception>
    /// <exception cref="SaveUnusableException">The save cannot be locked, is not a regular file, or its name is unusable.</exception>
    public static PreferencesFile Open(string path, ILog log) => Open(path, log, DiskFiles.Instance, WriteInterval);

    internal static PreferencesFile Open(string path, ILog log, IFiles files, TimeSpan interval)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (ProblemWith(full) is { } problem)
            throw new SaveUnusableException(full, problem);
        string target;
        try
        {
            RefuseStrangersLinks(full);
            target = TargetOf(full);
        }
        catch (Exception e) when (e is not SaveUnusableException and (IOException or UnauthorizedAccessException))
        {
            throw new SaveUnusableException(full, $"The save {full} is a link that cannot be followed: {e.Message}", e);
        }
        string folder = System.IO.Path.GetDirectoryName(target)!;
        if (target != full && !Directory.Exists(folder))
            throw new SaveUnusableException(full, $"The save {full} links to {target}, but the folder {folder} is not there (a synced folder not mounted?). The game does not start, so as not to save elsewhere.");
        if (target != full)
            log.Line($"La partida guardada {full} es un enlace; el juego lee y escribe {target}.");
        RefuseStranger(files, full, target);
        IDisposable held;
        try
        {
            files.CreateFolder(folder);
            held = TakeLock(files, target);
        }
        catch (Exception e) when (e is not SaveInUseException and (IOException or UnauthorizedAccessException))
        {
            string lockPath = LockPathOf(target);
            throw new SaveUnusableException(full, $"The lock {lockPath} cannot be taken: {e.Message} Without it a second copy of the game could write over this one's save, so the game does not start.", e);
        }
        SafeFileHandle? atStart = null;
        try
        {
            atStart = HoldSave(target);
            RemoveTemporaries(files, target);
            var (values, needsWrite, holdReason) = Load(target, files, log);
            return new PreferencesFile(full, target, values, log, files, held, atStart, interval, needsWrite, holdReason);
        }
        catch
        {
            atStart?.Dispose();
            held.Dispose();
            throw;
        }
    }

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

    // The file a symbolic link ends at, so that writes replace the file and keep the link.
    private static string TargetOf(string full)
    {
        if (RegularFile.KindOf(full, followLinks: false) != FileKind.Link)
            return full;
        var target = File.ResolveLinkTarget(full, returnFinalTarget: true)!;
        return System.IO.Path.GetFullPath(target.FullName);
    }

    // A link another user made could point the save at any file of the player's. Whatever the
    // kernel's own setting, a link on the way to the save must be the player's own; in a shared
    // sticky folder (/tmp) that is the one kind of link the kernel would follow there too.
    private static void RefuseStrangersLinks(string full)
    {
        if (Posix.User is not { } user)
            return;
        string at = full;
        for (int hop = 0; hop < 40; hop++)
        {
            if (Posix.FactsOf(at, followLinks: false) is not { Kind: FileKind.Link } link)
                return;
            string folder = System.IO.Path.GetDirectoryName(at)!;
            if (link.Owner != user)
            {
                string where = Posix.FactsOf(folder, followLinks: true) is { SharedSticky: true } shared && shared.Owner != link.Owner
                    ? $" in the shared folder {folder}" : "";
                throw new SaveUnusableException(full, $"The save {full} goes through the symbolic link {at}{where}, which belongs to another user (uid {link.Owner}); the game writes through no link but the player's own.");
            }
            var next = File.ResolveLinkTarget(at, returnFinalTarget: false);
            if (next is null)
                return;
            at = System.IO.Path.GetFullPath(next.FullName, folder);
        }
    }

    /// <summary>
    /// Once a frame, on the main thread: when the values changed and the last write is a second
    /// old, hands a copy to the writer. Never waits for the disk and allocates nothing.
    /// </summary>
    public void Pump()
    {
        if (!_lines.IsEmpty)
            DrainLog();
        if (_hold || Volatile.Read(ref _disposed) != 0)
            return;
        long version = Values.Version;
        if (version == Volatile.Read(ref _durableVersion))
            return;
        if (version == Volatile.Read(ref _submittedVersion) && !_retry)
            return;
        long now = Stopwatch.GetTimestamp();
        if (now - Volatile.Read(ref _lastSubmit) < _interval)
            return;
        lock (_gate)
            Submit(now);
    }

    /// <summary>
    /// Writes the values now and returns once they are on disk, or once the write failed (the
    /// failure is logged and retried later). Best called on the main thread; from another thread
    /// (a signal handler) it still saves a consistent-enough copy.
    /// </summary>
    public void Flush()
    {
        if (!_hold && Volatile.Read(ref _disposed) == 0 && Values.Version != Volatile.Read(ref _durableVersion))
        {
            lock (_gate)
            {
                long seq = Submit(Stopwatch.GetTimestamp());
                long deadline = Environment.TickCount64 + (long)FlushTimeout.TotalMilliseconds;
                while (_done < seq)
                {
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0 || !_writer.IsAlive)
                    {
                        _lines.Enqueue($"Guardar en {Path} está tardando demasiado; el juego no lo ha esperado.");
                        // Until the write that hangs, or a later one, gets through.
                        Values.SaveProblem ??= "El disco no responde.";
                        break;
                    }
                    Monitor.Wait(_gate, (int)left);
                }
            }
        }
        DrainLog();
    }

    /// <summary>Flushes, refreshes the older copy, stops the writer and releases the save.</summary>
    public void Dispose()
    {
        if (Volatile.Read(ref _disposed) != 0)
            return;
        Flush();
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        // A writer stuck on a hung disk keeps the lock; the process's end releases it.
        if (_writer.Join(FlushTimeout))
        {
            if (_lastWritten is not null && !(_lastBackup?.AsSpan().SequenceEqual(_lastWritten) ?? false))
                Backup();
            _heldSave?.Dispose();
            _heldAtStart?.Dispose();
            _lock?.Dispose();
            _lock = null;
        }
        DrainLog();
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

    // Only the lock holder's temporaries can be left over, from a run that was killed mid-write.
    private static void RemoveTemporaries(IFiles files, string path)
    {
        foreach (string suffix in (ReadOnlySpan<string>)["", ".1", ".2"])
        {
            string temp = path + suffix + ".tmp";
            try
            {
                if (files.Exists(temp))
                    files.Delete(temp);
            }
            catch (Exception)
            {
                // A new temporary is made with a fresh name check before every write anyway.
            }
        }
    }

    private static (MemoryPreferences Values, bool NeedsWrite, string? HoldReason) Load(string path, IFiles files, ILog log)
    {
        var values = new List<KeyValuePair<string, float>>();
        var dropped = new List<string>();
        string? hold = null;
        string name = System.IO.Path.GetFileName(path);
        bool mainMissing = false, anyFound = false;
        string[] copies = [path, path + ".1", path + ".2"];
        for (int i = 0; i < copies.Length; i++)
        {
            string copy = copies[i];
            byte[]? bytes;
            try
            {
                bytes = files.Read(copy);
            }
            catch (NotRegularFileException e)
            {
                // Renaming someone's FIFO or device aside is not the game's business; nor is playing
                // a session that cannot be saved.
                throw new SaveUnusableException(path, $"The save cannot be read: {e.Message} Move it away, or start the game with --prefs PATH.", e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                anyFound = true;
                if (i == 0)
                {
                    hold = $"No se puede leer {name}; no se escribe encima.";
                    log.Line($"No se pudo leer la partida guardada {copy}: {e.Message} El juego no guardará en esta sesión, para no escribir encima.");
                }
                else
                    log.Line($"No se pudo leer la copia anterior {copy}: {e.Message}");
                continue;
            }
            if (bytes is null)
            {
                mainMissing |= i == 0;
                continue;
            }
            anyFound = true;
            string why;
            bool read;
            var limits = new ReadLimits(KnownKeys);
            try
            {
                read = SaveJson.TryRead(bytes, values, dropped, limits, out why);
            }
            catch (Exception e)
            {
                // Whatever the reader does with a file, the next copy still gets its turn.
                read = false;
                why = $"no se puede leer ({e.GetType().Name}: {e.Message})";
            }
            // A file of which nothing at all is a number is as good as damaged.
            if (read && values.Count == 0 && dropped.Count > 0)
            {
                read = false;
                why = $"ninguna clave tiene un número ({string.Join(", ", dropped.Select(k => $"\"{k}\""))})";
            }
            if (!read)
            {
                TryMoveAside(files, copy, $"La partida guardada {copy} está dañada: {why}.", log, ref hold, name);
                continue;
            }
            bool needsWrite = i > 0;
            if (dropped.Count > 0 || limits.OtherDropped > 0)
            {
                foreach (string key in dropped)
                    log.Line($"El valor de \"{key}\" en la partida guardada {copy} no es un número; se descarta esa clave y se conservan las demás.");
                if (limits.MoreDropped > 0)
                    log.Line($"Otras {limits.MoreDropped} claves de {copy} tampoco tienen un número y se descartan.");
                if (limits.OtherDropped > 0)
                    log.Line($"{copy} tiene más claves desconocidas de las que se guardan ({limits.MaxOtherKeys} claves, {limits.MaxOtherChars} caracteres de nombre): se descartan {limits.OtherDropped}.");
                // The player's file as it was stays beside the save, for a look or a repair by hand.
                string what = dropped.Count > 0
                    ? $"La partida guardada {copy} tiene {dropped.Count + limits.MoreDropped} clave(s) que no son números."
                    : $"La partida {copy} tiene claves de más.";
                if (TryMoveAside(files, copy, what, log, ref hold, name))
                    needsWrite = true;
            }
            if (i > 0)
                log.Line(mainMissing
                    ? $"Falta la partida guardada {path}; se empieza desde la copia anterior {copy}."
                    : $"Se empieza desde la copia anterior {copy}.");
            return (new MemoryPreferences(values), needsWrite && hold is null, hold);
        }
        log.Line(anyFound
            ? "No queda ninguna copia buena de la partida; se empieza con los valores por defecto."
            : $"Aún no hay partida guardada en {path}; empieza una partida nueva.");
        return (new MemoryPreferences(), false, hold);
    }

    private static bool TryMoveAside(IFiles files, string copy, string what, ILog log, ref string? hold, string name)
    {
        try
        {
            string aside = MoveAside(files, copy);
            log.Line($"{what} Se ha apartado a {aside}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            hold ??= $"{name} tiene daños y no se puede apartar; no se escribe encima.";
            log.Line($"{what} No se pudo apartar ({e.Message}), así que el juego no guardará en esta sesión, para no escribir encima.");
            return false;
        }
    }

    // A dated name that is never reused: nothing the player had is overwritten.
    private static string MoveAside(IFiles files, string path)
    {
        string stem = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stem : $"{stem}-{n}";
            if (files.Exists(aside))
                continue;
            files.MoveAside(path, aside);
            return aside;
        }
    }

    // Under _gate.
    private long Submit(long now)
    {
        long version = Values.Version;
        CopyValues(_pending);
        _pendingVersion = version;
        Volatile.Write(ref _submittedVersion, version);
        _retry = false;
        Volatile.Write(ref _lastSubmit, now);
        _submitted++;
        Monitor.PulseAll(_gate);
        return _submitted;
    }

    private void CopyValues(List<KeyValuePair<string, float>> into)
    {
        // On the main thread this succeeds at once; a signal handler's Flush can race the game's
        // writes, and a changed dictionary makes the copy throw, so it tries again.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Values.CopyTo(into);
                return;
            }
            catch (InvalidOperationException) when (attempt < 100)
            {
                Thread.Yield();
            }
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            long seq, version;
            lock (_gate)
            {
                while (_taken == _submitted && !_stopping)
                    Monitor.Wait(_gate);
                if (_taken == _submitted)
                    return;
                seq = _taken = _submitted;
                version = _pendingVersion;
                (_pending, _writing) = (_writing, _pending);
            }
            bool ok = Write(_writing);
            lock (_gate)
            {
                if (ok && version > _durableVersion)
                    Volatile.Write(ref _durableVersion, version);
                if (!ok)
                    _retry = true;
                _done = seq;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Write(List<KeyValuePair<string, float>> values)
    {
        try
        {
            ReadOnlySpan<byte> text = _json.Write(values);
            _files.CreateFolder(_folder);
            WriteReplacing(Target, text);
            _lastWritten = text.ToArray();
        }
        catch (Exception e)
        {
            if (!_failing)
                _lines.Enqueue($"No se pudo guardar la partida en {Path}: {e.Message} El juego sigue con sus valores en memoria y lo vuelve a intentar.");
            _failing = true;
            Values.SaveProblem = ReasonOf(e);
            return false;
        }
        if (_failing)
            _lines.Enqueue($"Guardar en {Path} vuelve a funcionar.");
        _failing = false;
        Values.SaveProblem = null;
        if (_lastBackupAt == 0 || Stopwatch.GetElapsedTime(_lastBackupAt) >= BackupInterval)
            Backup();
        return true;
    }

    // Each copy is replaced in one step, .2 from .1 first and then .1 from the save, so that a
    // failure at any step (a full disk) leaves both copies that were there, old or new.
    private void Backup()
    {
        _lastBackupAt = Stopwatch.GetTimestamp();
        byte[] text = _lastWritten!;
        if (_lastBackup is not null && _lastBackup.AsSpan().SequenceEqual(text))
            return;
        try
        {
            string first = Target + ".1";
            byte[]? older = _lastBackup ?? _files.Read(first);
            if (older is not null)
                WriteReplacing(Target + ".2", older);
            WriteReplacing(first, text);
            _lastBackup = text;
            _backupFailing = false;
        }
        catch (Exception e)
        {
            // What .1 holds is no longer known for sure: read it again next time.
            _lastBackup = null;
            if (!_backupFailing)
                _lines.Enqueue($"No se pudieron renovar las copias anteriores de la partida junto a {Target}: {e.Message}");
            _backupFailing = true;
        }
    }

    /// <summary>What the player is told while the game cannot be saved: short, and in the game's words.</summary>
    private static string ReasonOf(Exception e) => e switch
    {
        IOException { HResult: Posix.ENOSPC } => "El disco está lleno.",
        IOException { HResult: Posix.EDQUOT } => "No queda espacio en la cuota del disco.",
        IOException { HResult: Posix.EROFS } => "El disco es de solo lectura.",
        UnauthorizedAccessException => "No hay permiso para escribir en la carpeta de la partida.",
        _ => "No se puede escribir en el disco.",
    };

    private void WriteReplacing(string target, ReadOnlySpan<byte> text)
    {
        string temp = target + ".tmp";
        bool isSave = target == Target;
        SafeFileHandle? file = null;
        try
        {
            // Always a new file: after a failed flush the old one's pages cannot be trusted.
            if (_files.Exists(temp))
                _files.Delete(temp);
            // The mode the player gave the file is kept; an older copy is no more open than the save.
            var mode = _files.ModeOf(target) ?? _files.ModeOf(Target);
            if (!isSave && mode is { } m && _files.ModeOf(Target) is { } saveMode)
                mode = m & saveMode;
            file = _files.CreateTemp(temp, mode);
            _files.Write(file, text);
            _files.FlushToDisk(file);
            // Held before it becomes the save, so that the save is never a moment unheld.
            if (isSave && OperatingSystem.IsLinux())
                Posix.Hold(file);
            else
            {
                file.Dispose();
                file = null;
            }
            _files.Replace(temp, target);
            if (file is not null)
            {
                (_heldSave, file) = (file, _heldSave);
                file?.Dispose();
                file = null;
            }
        }
        catch
        {
            file?.Dispose();
            try
            {
                if (_files.Exists(temp))
                    _files.Delete(temp);
            }
            catch (Exception)
            {
                // The next write deletes it first.
            }
            throw;
        }
        _files.FlushFolder(_folder);
    }

    private void DrainLog()
    {
        while (_lines.TryDequeue(out string? line))
            _log.Line(line);
    }
}
