using System.Diagnostics;
using System.Runtime.InteropServices;
using Chocolatera.Platform;

namespace Chocolatera.Desktop;

/// <summary>
/// The mixer played on a PulseAudio server (or anything that speaks its protocol) from a thread
/// of its own, named "Chocolatera" in the system's mixer. The frame loop never waits on the
/// server: a server that dies only ends this thread's connection, the mixer runs on in silence at
/// the pace of real time, and a new connection is tried every half second until one is there
/// again. Closing waits for the thread a short while at most, then leaves it to the process's end.
/// </summary>
internal sealed unsafe partial class PulseStream : IDisposable
{
    public const string Name = "Chocolatera";

    private const string Library = "libpulse-simple.so.0";

    /// <summary>Samples written at a time: about 12 ms.</summary>
    private const int Chunk = 256;

    private static readonly long RetryTicks = Stopwatch.Frequency / 2;

    private readonly Mixer _mixer;
    private readonly ILog _log;
    private readonly Thread _thread;
    private readonly float[] _buffer = new float[Chunk];
    private Task<nint>? _first;
    private nint _connection;
    private volatile bool _stop;

    private PulseStream(Mixer mixer, ILog log, Task<nint> first)
    {
        _mixer = mixer;
        _log = log;
        _first = first;
        _thread = new Thread(Run) { IsBackground = true, Name = "sonido" };
        _thread.Start();
    }

    /// <summary>Whether the client library is on this machine at all.</summary>
    public static bool Available() => NativeLibrary.TryLoad(Library, out _);

    /// <summary>
    /// Plays the mixer on the connection a first attempt gives, when it gives one (a server that
    /// is slow to answer is used once it does); else on the next server there is.
    /// </summary>
    public static PulseStream Start(Mixer mixer, ILog log, Task<nint> first) => new(mixer, log, first);

    /// <summary>A connection to the server the environment names (or the user's own), or 0 when none answers.</summary>
    public static nint Connect(int sampleRate)
    {
        var format = new SampleFormat { Format = FormatFloat32Le, Rate = (uint)sampleRate, Channels = 1 };
        // 100 ms queued on the server: short enough for a tap to sound with it, long enough that a
        // busy machine seldom leaves the stream waiting for this thread (50 ms ran dry in 2 of 7
        // runs with the machine's cores loaded twice over).
        uint bytes = (uint)(sampleRate / 10 * sizeof(float));
        var attr = new BufferAttr { MaxLength = uint.MaxValue, TLength = bytes, PreBuf = uint.MaxValue, MinReq = bytes / 4, FragSize = uint.MaxValue };
        try
        {
            return pa_simple_new(null, Name, StreamPlayback, null, Name, &format, 0, &attr, out _);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Whether a server can be there to answer. Looking for one, the client library makes folders
    /// and a link in the player's config folder; on a frozen disk (the save's, as often as not)
    /// that holds this thread in the kernel, and a process is not done until all its threads are,
    /// so a game without a server would never end. A retry is only made for a socket that is
    /// there: looking at a name waits for no disk.
    /// </summary>
    private static bool ServerSocketThere()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var places = new List<string> { "/run/pulse", "/var/run/pulse" };
        foreach (string name in (ReadOnlySpan<string>)["PULSE_RUNTIME_PATH", "XDG_RUNTIME_DIR"])
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } dir)
                places.Add(name == "XDG_RUNTIME_DIR" ? Path.Combine(dir, "pulse") : dir);
        try
        {
            // Without a runtime folder the library keeps a link to one in the config folder.
            string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } xdg
                ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            places.Add(Path.Combine(config, "pulse", File.ReadAllText("/etc/machine-id").Trim() + "-runtime"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No machine id: no such link either.
        }
        foreach (string place in places)
            if (File.Exists(Path.Combine(place, "native")))
                return true;
        return false;
    }

    private void Run()
    {
        long retry = Stopwatch.GetTimestamp() + RetryTicks;
        long due = Stopwatch.GetTimestamp();
        long chunkTicks = Stopwatch.Frequency * Chunk / _mixer.SampleRate;
        bool lost = false;
        while (!_stop)
        {
            if (_first is { } first)
            {
                if (first.IsCompleted)
                {
                    _first = null;
                    _connection = first.Result;
                    lost = _connection == 0;
                    retry = Stopwatch.GetTimestamp() + RetryTicks;
                }
            }
            else if (_connection == 0 && Stopwatch.GetTimestamp() >= retry)
            {
                if (ServerSocketThere())
                    _connection = Connect(_mixer.SampleRate);
                retry = Stopwatch.GetTimestamp() + RetryTicks;
                if (_connection != 0 && lost)
                {
                    lost = false;
                    _log.Line("El servidor de sonido ha vuelto: el juego suena otra vez");
                }
            }
            _mixer.Render(_buffer);
            if (_connection == 0)
            {
                // Silence at the pace of real time: the music and the effects go on unheard.
                due += chunkTicks;
                long wait = due - Stopwatch.GetTimestamp();
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                else
                    due = Stopwatch.GetTimestamp();
                continue;
            }
            int written;
            fixed (float* data = _buffer)
                written = pa_simple_write(_connection, data, (nuint)(Chunk * sizeof(float)), out _);
            if (written < 0)
            {
                pa_simple_free(_connection);
                _connection = 0;
                lost = true;
                due = Stopwatch.GetTimestamp();
                _log.Line("Se perdió el servidor de sonido: el juego sigue sin sonido hasta que vuelva");
            }
        }
        if (_connection != 0)
            pa_simple_free(_connection);
        _connection = 0;
    }

    /// <summary>Ends the thread, waiting for it a short while at most: a server that hangs never holds up the game's end.</summary>
    public void Dispose()
    {
        _stop = true;
        if (!_thread.Join(TimeSpan.FromMilliseconds(500)))
            _log.Line("El sonido no se cerró a tiempo: se abandona el dispositivo");
    }

    private const int FormatFloat32Le = 5;
    private const int StreamPlayback = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleFormat
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr
    {
        public uint MaxLength;
        public uint TLength;
        public uint PreBuf;
        public uint MinReq;
        public uint FragSize;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint pa_simple_new(string? server, string name, int direction, string? device, string streamName,
        SampleFormat* format, nint channelMap, BufferAttr* attr, out int error);

    [LibraryImport(Library)]
    private static partial int pa_simple_write(nint connection, float* data, nuint bytes, out int error);

    [LibraryImport(Library)]
    private static partial void pa_simple_free(nint connection);
}
