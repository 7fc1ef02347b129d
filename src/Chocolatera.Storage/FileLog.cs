using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Chocolatera.Platform;

namespace Chocolatera.Storage;

/// <summary>
/// The debug log of the desktop game: every line, with its time, to standard error and to
/// <c>chocolatera.log</c> in the system's place for logs (<see cref="DefaultFolder"/>). A log that cannot be written never stops the game,
/// and a slow or stuck reader never holds up a frame.
/// </summary>
/// <remarks>
/// Each of the two outputs has its own queue and writer thread. When one falls behind (standard
/// error on a pipe nobody reads) its queue fills, further lines for it are dropped and counted,
/// and the next line that gets through is preceded by how many were lost.
/// </remarks>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "chocolatera.log";

    // Past this size the log becomes chocolatera.log.1, at start and while running.
    private const long DefaultMaxBytes = 1 << 20;
    internal const int QueueLines = 4096;
    private const long RetryAfterMs = 1000;
    private static readonly TimeSpan FileWait = TimeSpan.FromSeconds(5);
    // A standard error nobody reads would hold the exit up for ever.
    private static readonly TimeSpan ErrorsWait = TimeSpan.FromSeconds(1);

    private readonly Output? _errors;
    private readonly Output? _file;

    /// <summary>Logs beside the save at <paramref name="savePath"/>.</summary>
    public FileLog(string savePath)
        : this(savePath, Console.Error)
    {
    }

    internal FileLog(string savePath, TextWriter? errors, long maxBytes = DefaultMaxBytes, Func<string, FileMode, Stream>? open = null)
        : this(errors, System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(savePath))!, maxBytes, open)
    {
    }

    private FileLog(TextWriter? errors, string folder, long maxBytes, Func<string, FileMode, Stream>? open = null, Action<string, string>? replace = null)
    {
        if (errors is not null)
            _errors = new Output("Log to standard error", errors.WriteLine, errors.Flush, null, null);
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new LogFile(Path, maxBytes, open ?? OpenFile, replace ?? ((from, to) => File.Move(from, to, overwrite: true)));
            _file = new Output("Log to file", file.Write, file.Flush, file.Dispose,
                why => _errors?.Add(Stamp($"El archivo de registro {Path} ya no se puede escribir ({why}); el registro sigue solo en la salida de errores.")),
                lost => (Stamp($"{lost} líneas del registro no llegaron a este archivo: no se podía escribir."),
                    () => _errors?.Add(Stamp($"El archivo de registro {Path} vuelve a escribirse."))));
        }
        catch (Exception e)
        {
            _errors?.Add(Stamp($"No se puede escribir el archivo de registro {Path} ({e.Message}); el registro va solo a la salida de errores."));
        }
    }

    /// <summary>Logs into this folder, made if missing.</summary>
    public static FileLog InFolder(string folder) => new(Console.Error, folder, DefaultMaxBytes);

    /// <summary>
    /// As <see cref="InFolder(string)"/>; on Linux the file is written by <paramref name="writer"/>,
    /// a process of the game's own, as the save is: a frozen disk then holds that process, not the
    /// game's end.
    /// </summary>
    public static FileLog InFolder(string folder, WriterCommand? writer) => InFolder(folder, writer, Console.Error, DefaultMaxBytes);

    internal static FileLog InFolder(string folder, WriterCommand? writer, TextWriter? errors, long maxBytes)
    {
        if (writer is null || !OperatingSystem.IsLinux())
            return new FileLog(errors, folder, maxBytes);
        var early = new ConcurrentQueue<string>();
        var process = WriterProcess.Start(writer, early.Enqueue, forLog: true);
        var log = new FileLog(errors, folder, maxBytes,
            (path, mode) => process.OpenLog(path, mode == FileMode.CreateNew, (p, fresh) => OpenFile(p, fresh ? FileMode.CreateNew : FileMode.Append)),
            process.Replace)
        {
            _writer = process,
        };
        process.Note = log.Line;
        while (early.TryDequeue(out string? line))
            log.Line(line);
        return log;
    }

    private WriterProcess? _writer;

    /// <summary>The id of the process that writes the file, while there is one.</summary>
    internal int? WriterId => _writer?.Id;

    /// <summary>
    /// Where each system keeps logs: <c>$XDG_STATE_HOME/chocolatera/</c>, else
    /// <c>~/.local/state/chocolatera/</c> on Linux; <c>%LOCALAPPDATA%\chocolatera\</c> on Windows;
    /// <c>~/Library/Logs/chocolatera/</c> on macOS. Null when no full path can be made of it.
    /// </summary>
    public static string? DefaultFolder()
    {
        string? state, home;
        try
        {
            // The system's bytes: a folder whose name is not UTF-8 is still that folder.
            state = SystemPath.FromEnvironment("XDG_STATE_HOME");
            home = OperatingSystem.IsWindows() ? null : FullPath(SystemPath.Home());
        }
        catch (SavePathException)
        {
            return null;
        }
        string? under;
        if (OperatingSystem.IsWindows())
            under = FullPath(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));
        else if (OperatingSystem.IsMacOS())
            under = home is not null ? System.IO.Path.Combine(home, "Library", "Logs") : null;
        else if (!string.IsNullOrEmpty(state) && System.IO.Path.IsPathFullyQualified(state))
            under = state;
        else
            under = home is not null ? System.IO.Path.Combine(home, ".local", "state") : null;
        return under is null ? null : System.IO.Path.Combine(under, "chocolatera");
    }

    private static string? FullPath(string path) => path.Length > 0 && System.IO.Path.IsPathFullyQualified(path) ? path : null;

    /// <summary>The log file.</summary>
    public string Path { get; }

    public void Line(string text)
    {
        string line = Stamp(SystemPath.Shown(text));
        _errors?.Add(line);
        _file?.Add(line);
    }

    /// <summary>Writes out what is queued (waiting a little, never for ever) and closes the file.</summary>
    public void Dispose()
    {
        // Lines go to a writer process in microseconds; a longer wait is a disk that does not answer.
        _file?.Finish(_writer is null ? FileWait : ErrorsWait);
        _errors?.Finish(ErrorsWait);
        // What it was sent it writes in its own time, even once the disk answers again.
        _writer?.Dispose();
    }

    // Through no link, into no FIFO and no other user's file: appended to, or a new file after a rotation.
    private static Stream OpenFile(string path, FileMode mode)
    {
        var stream = new FileStream(mode == FileMode.CreateNew ? GuardedFile.CreateNew(path, null) : GuardedFile.OpenAppend(path), FileAccess.Write, 16384);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static string Stamp(string text) =>
        DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + text;

    private static string DroppedLine(long count) =>
        Stamp($"{count} {(count == 1 ? "línea del registro se perdió" : "líneas del registro se perdieron")} aquí: esta salida no daba abasto.");

    /// <summary>One output: a bounded queue and the thread that empties it.</summary>
    private sealed class Output
    {
        private readonly BlockingCollection<(string Line, long DroppedBefore)> _queue = new(QueueLines);
        private readonly Action<string> _write;
        private readonly Action _flush;
        private readonly Action? _close;
        private readonly Action<string>? _failed;
        private readonly Func<long, (string Line, Action Told)>? _back;
        private readonly Thread _thread;
        private readonly object _gate = new();
        private long _dropped;

        /// <param name="back">
        /// For an output that may work again (a disk that had filled up): the line that says how
        /// many were lost, and who else to tell. Without it a failed output stays off.
        /// </param>
        public Output(string name, Action<string> write, Action flush, Action? close, Action<string>? failed,
            Func<long, (string, Action)>? back = null)
        {
            _write = write;
            _flush = flush;
            _close = close;
            _failed = failed;
            _back = back;
            _thread = new Thread(Run) { IsBackground = true, Name = name };
            _thread.Start();
        }

        public void Add(string line)
        {
            lock (_gate)
            {
                try
                {
                    if (_queue.TryAdd((line, _dropped)))
                        _dropped = 0;
                    else
                        _dropped++;
                }
                catch (InvalidOperationException)
                {
                    // Closed: a line after the end has nowhere to go.
                }
            }
        }

        public void Finish(TimeSpan wait)
        {
            lock (_gate)
                _queue.CompleteAdding();
            _thread.Join(wait);
        }

        private void Run()
        {
            bool working = true;
            long failedAt = 0, lost = 0;
            foreach (var (line, droppedBefore) in _queue.GetConsumingEnumerable())
            {
                long dropped = droppedBefore;
                if (!working)
                {
                    // Tried again at most once a second, with the line that comes then.
                    lost += dropped;
                    if (_back is null || Environment.TickCount64 - failedAt < RetryAfterMs)
                    {
                        lost++;
                        continue;
                    }
                    var (lostLine, told) = _back(lost);
                    if (!TryWrite(0, lostLine, quiet: true))
                    {
                        failedAt = Environment.TickCount64;
                        lost++;
                        continue;
                    }
                    told();
                    (working, lost, dropped) = (true, 0, 0);
                }
                working = TryWrite(dropped, line);
                if (!working)
                    failedAt = Environment.TickCount64;
            }
            long left;
            lock (_gate)
                left = _dropped;
            if (working && left > 0)
                TryWrite(0, DroppedLine(left));
            try
            {
                _close?.Invoke();
            }
            catch (Exception)
            {
                // Nothing more can be saved of it.
            }
        }

        private bool TryWrite(long droppedBefore, string line, bool quiet = false)
        {
            try
            {
                if (droppedBefore > 0)
                    _write(DroppedLine(droppedBefore));
                _write(line);
                // A burst goes out in one piece; a lone line at once.
                if (_queue.Count == 0)
                    _flush();
                return true;
            }
            catch (Exception e)
            {
                // A closed standard error or a full disk is no reason to stop the game.
                if (!quiet)
                    _failed?.Invoke(e.Message);
                return false;
            }
        }
    }

    /// <summary>The log file, written only from its output's thread.</summary>
    private sealed class LogFile : IDisposable
    {
        private readonly string _path;
        private readonly long _maxBytes;
        private readonly Func<string, FileMode, Stream> _open;
        private readonly Action<string, string> _replace;
        private Stream? _stream;
        private long _length;

        public LogFile(string path, long maxBytes, Func<string, FileMode, Stream> open, Action<string, string> replace)
        {
            _replace = replace;
            _path = path;
            _maxBytes = maxBytes;
            _open = open;
            if (Open() == FileKind.Regular && _length > maxBytes)
                Rotate();
        }

        // A link could point the log at any file of the player's; a FIFO would block the open.
        private FileKind Open()
        {
            var kind = RegularFile.KindOf(_path, followLinks: false);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"it is {RegularFile.Describe(kind)}, which is not followed or opened");
            _stream = _open(_path, FileMode.Append);
            _length = _stream.Length;
            return kind;
        }

        public void Write(string line)
        {
            // After a failure the file is opened afresh: what the failed one still buffered is gone.
            if (_stream is null)
                Open();
            byte[] bytes = Encoding.UTF8.GetBytes(line + Environment.NewLine);
            Guarded(() => _stream!.Write(bytes));
            _length += bytes.Length;
            if (_length > _maxBytes)
                Rotate();
        }

        public void Flush() => Guarded(() => _stream?.Flush());

        private void Guarded(Action step)
        {
            try
            {
                step();
            }
            catch
            {
                Abandon();
                throw;
            }
        }

        private void Abandon()
        {
            try
            {
                _stream?.Dispose();
            }
            catch (Exception)
            {
                // Its buffer cannot be written either.
            }
            _stream = null;
        }

        private void Rotate()
        {
            _stream?.Dispose();
            _stream = null;
            _replace(_path, _path + ".1");
            // A new name only: whatever appeared there since the move is not written into.
            _stream = _open(_path, FileMode.CreateNew);
            _length = 0;
        }

        public void Dispose() => Abandon();
    }
}
