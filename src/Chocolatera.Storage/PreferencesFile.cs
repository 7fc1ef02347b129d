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
public sealed partial class PreferencesFile : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Keys the copies hold without growing: the game's seventeen, with room to spare.</summary>
    private const int InitialRoom = 64;

    // A file name may have 255 bytes; the longest name made from the save's is its damaged
    // copy's, ".damaged-yyyyMMdd-HHmmss-N", and this leaves room for that.
    internal const int MaxNameBytes = 255 - 32;

    // Kept whatever the file holds besides; of other keys only a few, a hand-made file could hold millions.
    private static readonly HashSet<string> KnownKeys = [.. SaveKeys.All, .. Chocolatera.Progress.OwnKeys.All];

    internal static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(1);

    /// <summary>How long a save may take before the game stops waiting for it (a hung disk).</summary>
    internal static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    private readonly TimeSpan _flushTimeout;

    // The write a flush gave up on: while the writer is still in it (a frozen disk), nobody waits
    // for the writer again, so that the quit after it is not held up once more.
    private long _hungAt;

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

    // Whether _lastWritten is on disk for sure: false from the moment a write starts until it has
    // flushed the folder, and after any failure.
    private bool _lastConfirmed;

    private byte[]? _lastBackup;

    private long _lastBackupAt;

    private PreferencesFile(string path, string target, MemoryPreferences values, ILog log, IFiles files, IDisposable heldLock,
        SafeFileHandle? heldAtStart, TimeSpan interval, bool needsWrite, string? holdReason, TimeSpan flushTimeout)
    {
        _flushTimeout = flushTimeout;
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
        if (files is WriterProcess writer)
            writer.Note = _lines.Enqueue;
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
    /// Values the host adds to every write, beside the game's own, without counting them as a
    /// change: called with the copy on its way to disk, on the thread that hands it over.
    /// </summary>
    public Action<List<KeyValuePair<string, float>>>? AddToEveryWrite { get; set; }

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
        // The system's bytes: a folder whose name is not UTF-8 is still that folder.
        string? xdg = SystemPath.FromEnvironment("XDG_CONFIG_HOME");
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
        string path = folder == Environment.SpecialFolder.UserProfile && !OperatingSystem.IsWindows()
            ? SystemPath.Home()
            : Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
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

    /// <summary>
    /// As <see cref="Open(string, ILog)"/>; on Linux the writes that wait on the disk are made by
    /// <paramref name="writer"/>, a process of the game's own, so that a disk that stops answering
    /// cannot hold the game's end. Elsewhere, or without one, the game writes by itself.
    /// </summary>
    public static PreferencesFile Open(string path, ILog log, WriterCommand? writer)
    {
        if (writer is null || !OperatingSystem.IsLinux())
            return Open(path, log);
        var files = WriterProcess.Start(writer, log.Line);
        try
        {
            return Open(path, log, files, WriteInterval);
        }
        catch
        {
            files.Dispose();
            throw;
        }
    }

    /// <summary>The id of the process that writes the save, while there is one.</summary>
    public int? WriterId => (_files as WriterProcess)?.Id;

    internal static PreferencesFile Open(string path, ILog log, IFiles files, TimeSpan interval, TimeSpan? flushTimeout = null)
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
        long graceEnds = Environment.TickCount64 + (long)InUseGrace.TotalMilliseconds;
        while (true)
        {
            IDisposable held;
            try
            {
                files.CreateFolder(folder);
                held = TakeLock(files, target);
            }
            catch (SaveInUseException) when (Environment.TickCount64 < graceEnds)
            {
                Thread.Sleep(InUseRetry);
                continue;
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
            }
            catch (SaveInUseException) when (Environment.TickCount64 < graceEnds)
            {
                held.Dispose();
                Thread.Sleep(InUseRetry);
                continue;
            }
            catch
            {
                held.Dispose();
                throw;
            }
            try
            {
                RemoveTemporaries(files, target);
                var (values, needsWrite, holdReason) = Load(target, files, log);
                return new PreferencesFile(full, target, values, log, files, held, atStart, interval, needsWrite, holdReason, flushTimeout ?? FlushTimeout);
            }
            catch
            {
                atStart?.Dispose();
                held.Dispose();
                throw;
            }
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
                if (Hung)
                {
                    DrainLog();
                    return;
                }
                long seq = Submit(Stopwatch.GetTimestamp());
                long deadline = Environment.TickCount64 + (long)_flushTimeout.TotalMilliseconds;
                while (_done < seq)
                {
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0 || !_writer.IsAlive)
                    {
                        _lines.Enqueue($"Guardar en {Path} está tardando demasiado ({_flushTimeout.TotalSeconds:0} s); el juego no lo espera más.");
                        // Until the write that hangs, or a later one, gets through.
                        Values.SaveProblem ??= "El disco no responde.";
                        _hungAt = seq;
                        break;
                    }
                    Monitor.Wait(_gate, (int)left);
                }
            }
        }
        DrainLog();
    }

    // Under _gate: the write a flush gave up on is still under way.
    private bool Hung => _hungAt > 0 && _done < _hungAt;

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
        bool hung;
        lock (_gate)
            hung = Hung;
        if (_writer.Join(hung ? TimeSpan.Zero : _flushTimeout))
        {
            if (_lastWritten is not null && !(_lastBackup?.AsSpan().SequenceEqual(_lastWritten) ?? false))
                Backup();
            _heldSave?.Dispose();
            _heldAtStart?.Dispose();
            _lock?.Dispose();
            _lock = null;
            (_files as WriterProcess)?.Dispose();
        }
        else
        {
            (_files as WriterProcess)?.Abandon();
        }
        DrainLog();
    }
}
