using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Chocolatera.Platform;

namespace Chocolatera.Storage;

/// <summary>
/// The debug log of the desktop game: every line, with its time, to standard error and to
/// <c>chocolatera.log</c> beside the save. A log that cannot be written never stops the game,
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

    internal FileLog(string savePath, TextWriter? errors, long maxBytes = DefaultMaxBytes)
    {
        if (errors is not null)
            _errors = new Output("Log to standard error", errors.WriteLine, errors.Flush, null, null);
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(savePath))!;
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new LogFile(Path, maxBytes);
            _file = new Output("Log to file", file.Write, file.Flush, file.Dispose,
                why => _errors?.Add(Stamp($"El archivo de registro {Path} ya no se puede escribir ({why}); el registro sigue solo en la salida de errores.")));
        }
        catch (Exception e)
        {
            _errors?.Add(Stamp($"No se puede escribir el archivo de registro {Path} ({e.Message}); el registro va solo a la salida de errores."));
        }
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    public void Line(string text)
    {
        string line = Stamp(text);
        _errors?.Add(line);
        _file?.Add(line);
    }

    /// <summary>Writes out what is queued (waiting a little, never for ever) and closes the file.</summary>
    public void Dispose()
    {
        _file?.Finish(FileWait);
        _errors?.Finish(ErrorsWait);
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
        private readonly Thread _thread;
        private readonly object _gate = new();
        private long _dropped;

        public Output(string name, Action<string> write, Action flush, Action? close, Action<string>? failed)
        {
            _write = write;
            _flush = flush;
            _close = close;
            _failed = failed;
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
            foreach (var (line, droppedBefore) in _queue.GetConsumingEnumerable())
            {
                if (working)
                    working = TryWrite(droppedBefore, line);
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

        private bool TryWrite(long droppedBefore, string line)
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
        private FileStream? _stream;
        private long _length;

        public LogFile(string path, long maxBytes)
        {
            _path = path;
            _maxBytes = maxBytes;
            // A link could point the log at any file of the player's; a FIFO would block the open.
            var kind = RegularFile.KindOf(path, followLinks: false);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"it is {RegularFile.Describe(kind)}, which is not followed or opened");
            if (kind == FileKind.Regular && new FileInfo(path).Length > maxBytes)
                Rotate();
            else
                _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 16384);
            _length = _stream!.Length;
        }

        public void Write(string line)
        {
            if (_stream is null)
                return;
            byte[] bytes = Encoding.UTF8.GetBytes(line + Environment.NewLine);
            _stream.Write(bytes);
            _length += bytes.Length;
            if (_length > _maxBytes)
                Rotate();
        }

        public void Flush() => _stream?.Flush();

        private void Rotate()
        {
            _stream?.Dispose();
            _stream = null;
            File.Move(_path, _path + ".1", overwrite: true);
            // A new name only: whatever appeared there since the move is not written into.
            _stream = new FileStream(_path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 16384);
            _length = 0;
        }

        public void Dispose()
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
