using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage;

/// <summary>How the game starts a copy of itself that only writes files for it.</summary>
/// <param name="FileName">The program: the game's own executable, or the .NET host that runs it.</param>
/// <param name="Arguments">What goes before <see cref="WriterProcess.Option"/>: the game's assembly, for the .NET host.</param>
public sealed record WriterCommand(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>The option that makes the program the save's writer: its Main hands it to <see cref="Serve"/> first.</summary>
    public const string Option = WriterProcess.Option;

    /// <summary>The writer's side: answers the game on standard input and output until the game closes them.</summary>
    public static int Serve() => WriterProcess.Serve();

    /// <summary>The program this process runs, again: its executable, or the .NET host with the same assembly.</summary>
    public static WriterCommand? OfThisProgram()
    {
        string? exe = Environment.ProcessPath;
        if (exe is null)
            return null;
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            string[] args = Environment.GetCommandLineArgs();
            return args.Length > 0 && args[0].EndsWith(".dll", StringComparison.Ordinal) ? new WriterCommand(exe, [Path.GetFullPath(args[0])]) : null;
        }
        return new WriterCommand(exe, []);
    }
}

/// <summary>
/// The save's writes that can wait on the disk (making, writing, flushing, renaming and removing
/// files), done by a small process of the game's own. A thread that a frozen file system holds
/// in the kernel keeps its whole process from ending, even killed; a process on the far side of
/// a pipe does not, so the game can end at its time limit and leave that process to the disk.
/// Everything else (reading, looking at files, the lock) stays in the game.
/// </summary>
/// <remarks>
/// Each operation is one request and one answer, in the order the save makes them, so the
/// save's rules hold as they do in the game: the rename is only asked for once the flush has
/// answered. When the process cannot be started or has ended, every call from then on is done
/// in the game itself; the call that found it gone throws <see cref="WriterGoneException"/> so
/// that the write is made again from its start.
/// </remarks>
internal sealed class WriterProcess : IFiles, IDisposable
{
    /// <summary>The game's hidden option that makes it this writer.</summary>
    public const string Option = "--save-writer";

    private enum Op : byte
    {
        CreateFolder = 1,
        CreateTemp,
        Write,
        FlushToDisk,
        Replace,
        FlushFolder,
        MoveAside,
        Delete,
        OpenLog,
        Append,
    }

    private enum Failure : byte
    {
        IO,
        Denied,
        NoFile,
        NoFolder,
    }

    private readonly Lock _gate = new();
    private readonly Process? _process;
    private readonly BinaryWriter? _to;
    private readonly BinaryReader? _from;
    private readonly IFiles _inGame = DiskFiles.Instance;
    private volatile bool _gone;

    // Set once the game has given up on a write: nothing more is written, least of all by the game itself.
    private volatile bool _abandoned;

    // The game's own handle of the temporary the writer has open: the one Write and FlushToDisk mean.
    private SafeFileHandle? _temp;

    private readonly bool _forLog;

    private WriterProcess(Process? process, bool gone, bool forLog)
    {
        _forLog = forLog;
        _process = process;
        _gone = gone;
        if (process is not null)
        {
            _to = new BinaryWriter(process.StandardInput.BaseStream);
            _from = new BinaryReader(process.StandardOutput.BaseStream);
        }
    }

    /// <summary>Starts the writer; when it cannot be started, says so in the log and writes in the game.</summary>
    public static WriterProcess Start(WriterCommand command, Action<string> log, bool forLog = false)
    {
        var start = new ProcessStartInfo(command.FileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            // Its own, and never read: the game's standard error must end with the game.
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in command.Arguments)
            start.ArgumentList.Add(argument);
        start.ArgumentList.Add(Option);
        try
        {
            var process = Process.Start(start) ?? throw new IOException("no process was started");
            process.StandardError.Close();
            // Until the save is open, what it finds goes to the log at once.
            return new WriterProcess(process, gone: false, forLog) { Note = log };
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log(forLog
                ? $"No se pudo iniciar el proceso que escribe el registro ({command.FileName}: {e.Message}); el juego lo escribe por sí mismo."
                : $"No se pudo iniciar el proceso que escribe la partida ({command.FileName}: {e.Message}); el juego la escribe por sí mismo.");
            return new WriterProcess(null, gone: true, forLog);
        }
    }

    /// <summary>The writer's process id, while it runs.</summary>
    public int? Id => _gone || _process is null ? null : _process.Id;

    public byte[]? Read(string path) => _inGame.Read(path);

    public bool Exists(string path) => _inGame.Exists(path);

    public UnixFileMode? ModeOf(string path) => _inGame.ModeOf(path);

    public IDisposable Lock(string path) => _inGame.Lock(path);

    /// <summary>Where a line for the log goes when the writer is found gone.</summary>
    public Action<string>? Note { get; set; }

    public void CreateFolder(string folder)
    {
        if (!Ask(Op.CreateFolder, w => w.Text(folder)))
            _inGame.CreateFolder(folder);
    }

    public SafeFileHandle CreateTemp(string path, UnixFileMode? mode)
    {
        lock (_gate)
        {
            if (Fallen())
                return _inGame.CreateTemp(path, mode);
            ulong device = 0, inode = 0;
            if (!Ask(Op.CreateTemp, w =>
            {
                w.Text(path);
                w.Write(mode is { } m ? (int)m : -1);
            }, r => (device, inode) = (r.ReadUInt64(), r.ReadUInt64())))
                throw Gone();
            // The game holds the very file the writer made (the save is held by the game), read
            // only: opening it to read waits for no frozen disk.
            var mine = Posix.OpenForReading(path, followLinks: false);
            if (Posix.FactsOf(mine) is { } facts && (facts.Device != device || facts.Inode != inode))
            {
                mine.Dispose();
                throw new IOException($"{path} was replaced while it was being made.");
            }
            return _temp = mine;
        }
    }

    public void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (Fallen() || file != _temp)
            {
                _inGame.Write(file, bytes);
                return;
            }
            byte[] copy = bytes.ToArray();
            if (!Ask(Op.Write, w =>
            {
                w.Write(copy.Length);
                w.Write(copy);
            }))
                throw Gone();
        }
    }

    public void FlushToDisk(SafeFileHandle file)
    {
        lock (_gate)
        {
            if (Fallen() || file != _temp)
                _inGame.FlushToDisk(file);
            else if (!Ask(Op.FlushToDisk, _ => { }))
                throw Gone();
        }
    }

    public void Replace(string source, string destination)
    {
        if (Fallen())
            _inGame.Replace(source, destination);
        else if (!Ask(Op.Replace, w => w.Text(source).Text(destination)))
            throw Gone();
    }

    public void FlushFolder(string folder)
    {
        if (!Ask(Op.FlushFolder, w => w.Text(folder)))
            _inGame.FlushFolder(folder);
    }

    public void MoveAside(string source, string destination)
    {
        if (Fallen())
            _inGame.MoveAside(source, destination);
        else if (!Ask(Op.MoveAside, w => w.Text(source).Text(destination)))
            throw Gone();
    }

    public void Delete(string path)
    {
        if (!Ask(Op.Delete, w => w.Text(path)))
            _inGame.Delete(path);
    }

    /// <summary>
    /// The log file, appended to by the writer (<paramref name="fresh"/>: a new file, after a
    /// rotation), with the guarded rules of <see cref="GuardedFile"/>; once the writer is gone,
    /// opened by the game itself.
    /// </summary>
    public Stream OpenLog(string path, bool fresh, Func<string, bool, Stream> inGame)
    {
        long length = 0;
        if (Fallen() || !Ask(Op.OpenLog, w =>
        {
            w.Text(path);
            w.Write(fresh);
        }, r => length = r.ReadInt64()))
            return inGame(path, fresh);
        return new LogStream(this, length);
    }

    /// <summary>Lines for the writer's log file: each write goes out at once, nothing is buffered here.</summary>
    private sealed class LogStream(WriterProcess writer, long length) : Stream
    {
        private bool _closed;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => !_closed;

        public override long Length => length;

        public override long Position
        {
            get => length;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            byte[] bytes = buffer.AsSpan(offset, count).ToArray();
            if (writer.Fallen() || !writer.Ask(Op.Append, w =>
            {
                w.Write(bytes.Length);
                w.Write(bytes);
            }))
                throw new IOException("The process that writes the log has ended; the log is opened again.");
            length += count;
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            _closed = true;
            base.Dispose(disposing);
        }
    }

    // Whether the writer is gone and the game writes by itself; throws once the game has given up.
    private bool Fallen() => _abandoned ? throw new IOException("The game has given up on this disk and writes nothing more to it.") : _gone;

    // A step half done by a writer that ended is not finished in the game: the write starts over.
    private static WriterGoneException Gone() => new();

    /// <summary>
    /// Sends one request and reads its answer; false when the writer is gone (then the caller
    /// does it in the game, or starts the write over). A failure the writer reports is thrown
    /// here as the game's own would be.
    /// </summary>
    private bool Ask(Op op, Action<BinaryWriter> request, Action<BinaryReader>? answer = null)
    {
        lock (_gate)
        {
            if (_abandoned)
                throw new IOException("The game has given up on this disk and writes nothing more to it.");
            if (_gone)
                return false;
            Exception reported;
            try
            {
                _to!.Write((byte)op);
                request(_to);
                _to.Flush();
                if (_from!.ReadByte() == 0)
                {
                    answer?.Invoke(_from);
                    return true;
                }
                var failure = (Failure)_from.ReadByte();
                int code = _from.ReadInt32();
                // Named as the game names them, so that the log shows such a folder by its name.
                string message = _from.Text().Replace($"/proc/{Environment.ProcessId}/fd/", "/proc/self/fd/", StringComparison.Ordinal);
                reported = failure switch
                {
                    Failure.Denied => new UnauthorizedAccessException(message),
                    Failure.NoFile => new FileNotFoundException(message),
                    Failure.NoFolder => new DirectoryNotFoundException(message),
                    _ => new IOException(message, code),
                };
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The pipe broke: the writer has ended (killed, or crashed).
                _gone = true;
                _temp = null;
                if (_abandoned)
                    throw new IOException("The game has given up on this disk and writes nothing more to it.", e);
                Note?.Invoke(_forLog
                    ? $"El proceso que escribe el registro terminó ({e.Message}); el juego lo escribe por sí mismo desde ahora."
                    : $"El proceso que escribe la partida terminó ({e.Message}); el juego la escribe por sí mismo desde ahora.");
                return false;
            }
            throw reported;
        }
    }

    /// <summary>The save is done with it: it ends once it has read everything sent.</summary>
    public void Dispose()
    {
        _gone = true;
        try
        {
            _to?.Dispose();
        }
        catch (IOException)
        {
            // Already gone.
        }
        _process?.Dispose();
    }

    /// <summary>
    /// The game gives up on a write the disk holds: the writer is killed, so that no step of it
    /// runs after the game has ended beyond the one the kernel is already in, and not waited for.
    /// </summary>
    public void Abandon()
    {
        _abandoned = true;
        try
        {
            _process?.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended by itself.
        }
    }

    /// <summary>
    /// The writer's side, run by the game's executable started with <see cref="Option"/>: answers
    /// requests on standard input until it closes. Returns the exit code.
    /// </summary>
    public static int Serve()
    {
        var ignored = IgnoreEndingSignals();
        try
        {
            return Answer();
        }
        finally
        {
            foreach (var registration in ignored)
                registration.Dispose();
        }
    }

    private static List<PosixSignalRegistration> IgnoreEndingSignals()
    {
        // The game's ending signals reach it too (Ctrl+C goes to the whole process group); the
        // game decides when it ends, by closing the pipe or killing it.
        var ignored = new List<PosixSignalRegistration>();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
            ignored.Add(PosixSignalRegistration.Create(signal, c => c.Cancel = true));
        return ignored;
    }

    private static int Answer()
    {
        using var input = new BinaryReader(Console.OpenStandardInput());
        using var output = new BinaryWriter(Console.OpenStandardOutput());
        var files = DiskFiles.Instance;
        SafeFileHandle? temp = null;
        FileStream? log = null;
        while (true)
        {
            Op op;
            try
            {
                op = (Op)input.ReadByte();
            }
            catch (EndOfStreamException)
            {
                temp?.Dispose();
                log?.Dispose();
                return 0;
            }
            try
            {
                switch (op)
                {
                    case Op.CreateFolder:
                        files.CreateFolder(input.Text());
                        output.Write((byte)0);
                        break;
                    case Op.CreateTemp:
                        string path = input.Text();
                        int mode = input.ReadInt32();
                        temp?.Dispose();
                        temp = null;
                        temp = files.CreateTemp(path, mode < 0 ? null : (UnixFileMode)mode);
                        var facts = Posix.FactsOf(temp) ?? default;
                        output.Write((byte)0);
                        output.Write(facts.Device);
                        output.Write(facts.Inode);
                        break;
                    case Op.Write:
                        byte[] bytes = input.ReadBytes(input.ReadInt32());
                        files.Write(temp ?? throw new IOException("No temporary file is open."), bytes);
                        output.Write((byte)0);
                        break;
                    case Op.FlushToDisk:
                        files.FlushToDisk(temp ?? throw new IOException("No temporary file is open."));
                        output.Write((byte)0);
                        break;
                    case Op.OpenLog:
                        string logPath = input.Text();
                        bool fresh = input.ReadBoolean();
                        log?.Dispose();
                        log = null;
                        log = new FileStream(fresh ? GuardedFile.CreateNew(logPath, null) : GuardedFile.OpenAppend(logPath), FileAccess.Write, 0);
                        output.Write((byte)0);
                        output.Write(log.Seek(0, SeekOrigin.End));
                        break;
                    case Op.Append:
                        byte[] line = input.ReadBytes(input.ReadInt32());
                        (log ?? throw new IOException("No log file is open.")).Write(line);
                        output.Write((byte)0);
                        break;
                    case Op.Replace:
                    case Op.MoveAside:
                        string source = input.Text(), destination = input.Text();
                        temp?.Dispose();
                        temp = null;
                        log?.Dispose();
                        log = null;
                        if (op == Op.Replace)
                            files.Replace(source, destination);
                        else
                            files.MoveAside(source, destination);
                        output.Write((byte)0);
                        break;
                    case Op.FlushFolder:
                        files.FlushFolder(input.Text());
                        output.Write((byte)0);
                        break;
                    case Op.Delete:
                        string gone = input.Text();
                        temp?.Dispose();
                        temp = null;
                        files.Delete(gone);
                        output.Write((byte)0);
                        break;
                    default:
                        return 2;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                output.Write((byte)1);
                output.Write((byte)(e switch
                {
                    UnauthorizedAccessException => Failure.Denied,
                    FileNotFoundException => Failure.NoFile,
                    DirectoryNotFoundException => Failure.NoFolder,
                    _ => Failure.IO,
                }));
                output.Write(e.HResult);
                output.Text(e.Message);
            }
            output.Flush();
        }
    }
}

/// <summary>The process that writes the save ended while a write was under way.</summary>
internal sealed class WriterGoneException() : IOException("The process that writes the save has ended.");

internal static class WriterWire
{
    private const string OwnFolders = "/proc/self/";

    // Paths go as the runtime's own UTF-16, so the writer's system calls get exactly the game's
    // bytes. A folder the game holds open (one whose name is not UTF-8, see SystemPath) is named
    // through the game's own descriptors, which the writer reaches by the game's process id.
    public static BinaryWriter Text(this BinaryWriter w, string text)
    {
        if (text.StartsWith(OwnFolders, StringComparison.Ordinal))
            text = $"/proc/{Environment.ProcessId}/{text[OwnFolders.Length..]}";
        w.Write(text.Length);
        w.Write(MemoryMarshal.AsBytes(text.AsSpan()));
        return w;
    }

    public static string Text(this BinaryReader r)
    {
        int length = r.ReadInt32();
        if (length < 0 || length > 1 << 20)
            throw new IOException("A request to the save's writer is malformed.");
        byte[] bytes = r.ReadBytes(length * 2);
        if (bytes.Length != length * 2)
            throw new EndOfStreamException();
        return new string(MemoryMarshal.Cast<byte, char>(bytes));
    }
}
