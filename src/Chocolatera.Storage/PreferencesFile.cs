using System.Collections.Concurrent;
using System.Diagnostics;
using Chocolatera.Platform;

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
/// </remarks>
public sealed class PreferencesFile : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Keys the copies hold without growing: the game's seventeen, with room to spare.</summary>
    private const int InitialRoom = 64;

    internal static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan BackupInterval = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    private readonly ILog _log;
    private readonly IFiles _files;
    private readonly string _folder;
    private readonly string _lockPath;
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

    // The writer thread's own, and Dispose's once the writer has stopped.
    private readonly SaveJson _json = new();
    private IDisposable? _lock;
    private bool _failing;
    private bool _backupFailing;
    private byte[]? _lastWritten;
    private byte[]? _lastBackup;
    private long _lastBackupAt;

    private PreferencesFile(string path, MemoryPreferences values, ILog log, IFiles files, IDisposable? heldLock,
        TimeSpan interval, bool needsWrite, bool hold)
    {
        Path = path;
        Values = values;
        _log = log;
        _files = files;
        _folder = System.IO.Path.GetDirectoryName(path)!;
        _lockPath = LockPathOf(path);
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

    /// <summary>The values the game reads and writes, on the main thread.</summary>
    public MemoryPreferences Values { get; }

    /// <summary>
    /// The usual place of the save: <c>$XDG_CONFIG_HOME/chocolatera/</c>, else
    /// <c>~/.config/chocolatera/</c>; the user's application data folder on Windows and macOS.
    /// </summary>
    public static string DefaultPath()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            baseDir = xdg;
        else if (OperatingSystem.IsMacOS())
            baseDir = System.IO.Path.Combine(home, "Library", "Application Support");
        else
            baseDir = System.IO.Path.Combine(home, ".config");
        return System.IO.Path.Combine(baseDir, "chocolatera", FileName);
    }

    /// <summary>
    /// Loads the save at <paramref name="path"/>, or the newest good older copy, or nothing, and
    /// locks it for this process.
    /// </summary>
    /// <exception cref="SaveInUseException">Another running copy of the game holds this save.</exception>
    public static PreferencesFile Open(string path, ILog log) => Open(path, log, DiskFiles.Instance, WriteInterval);

    internal static PreferencesFile Open(string path, ILog log, IFiles files, TimeSpan interval)
    {
        string full = System.IO.Path.GetFullPath(path);
        IDisposable? held = null;
        try
        {
            files.CreateFolder(System.IO.Path.GetDirectoryName(full)!);
            held = TakeLock(files, full);
        }
        catch (Exception e) when (e is not SaveInUseException)
        {
            log.Line($"Could not lock {LockPathOf(full)}: {e.Message} The game goes on and tries again when it saves.");
        }
        try
        {
            if (held is not null)
                RemoveTemporaries(files, full);
            var (values, needsWrite, hold) = Load(full, files, log);
            return new PreferencesFile(full, values, log, files, held, interval, needsWrite, hold);
        }
        catch
        {
            held?.Dispose();
            throw;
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
                        _lines.Enqueue($"Saving to {Path} is taking too long; the game did not wait for it.");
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

    private static (MemoryPreferences Values, bool NeedsWrite, bool Hold) Load(string path, IFiles files, ILog log)
    {
        var values = new List<KeyValuePair<string, float>>();
        bool hold = false;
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
            catch (Exception e)
            {
                anyFound = true;
                if (i == 0)
                {
                    hold = true;
                    log.Line($"Could not read the save {copy}: {e.Message} The game will not save this session, so as not to write over it.");
                }
                else
                    log.Line($"Could not read the older copy {copy}: {e.Message}");
                continue;
            }
            if (bytes is null)
            {
                mainMissing |= i == 0;
                continue;
            }
            anyFound = true;
            if (SaveJson.TryRead(bytes, values, out string why))
            {
                if (i == 0)
                    return (new MemoryPreferences(values), false, false);
                log.Line(mainMissing
                    ? $"The save {path} is missing; starting from the older copy {copy}."
                    : $"Starting from the older copy {copy}.");
                return (new MemoryPreferences(values), !hold, hold);
            }
            try
            {
                string aside = MoveAside(files, copy);
                log.Line($"The save {copy} is damaged: {why}. It was moved to {aside}.");
            }
            catch (Exception e)
            {
                hold = true;
                log.Line($"The save {copy} is damaged: {why}. It could not be moved aside ({e.Message}), so the game will not save this session, so as not to write over it.");
            }
        }
        log.Line(anyFound
            ? "No good copy of the save is left; starting from the defaults."
            : $"No save at {path} yet; starting a new game.");
        return (new MemoryPreferences(), false, hold);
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
            _lock ??= TakeLock(_files, Path);
            WriteReplacing(Path, text);
            _lastWritten = text.ToArray();
        }
        catch (Exception e)
        {
            if (!_failing)
                _lines.Enqueue($"Could not save the game to {Path}: {e.Message} The game goes on with its values in memory and tries again.");
            _failing = true;
            return false;
        }
        if (_failing)
            _lines.Enqueue($"Saving to {Path} works again.");
        _failing = false;
        if (_lastBackupAt == 0 || Stopwatch.GetElapsedTime(_lastBackupAt) >= BackupInterval)
            Backup();
        return true;
    }

    private void Backup()
    {
        _lastBackupAt = Stopwatch.GetTimestamp();
        byte[] text = _lastWritten!;
        if (_lastBackup is not null && _lastBackup.AsSpan().SequenceEqual(text))
            return;
        try
        {
            string first = Path + ".1";
            if (_files.Exists(first))
                _files.Replace(first, Path + ".2");
            WriteReplacing(first, text);
            _lastBackup = text;
            _backupFailing = false;
        }
        catch (Exception e)
        {
            if (!_backupFailing)
                _lines.Enqueue($"Could not refresh the older copy of the save beside {Path}: {e.Message}");
            _backupFailing = true;
        }
    }

    private void WriteReplacing(string target, ReadOnlySpan<byte> text)
    {
        string temp = target + ".tmp";
        try
        {
            // Always a new file: after a failed flush the old one's pages cannot be trusted.
            if (_files.Exists(temp))
                _files.Delete(temp);
            using (var file = _files.CreateTemp(temp))
            {
                _files.Write(file, text);
                _files.FlushToDisk(file);
            }
            _files.Replace(temp, target);
        }
        catch
        {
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
