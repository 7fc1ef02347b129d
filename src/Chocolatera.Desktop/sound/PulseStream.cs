using System.Diagnostics;
using System.Runtime.InteropServices;
using Chocolatera.Platform;

namespace Chocolatera.Desktop.Sound;

/// <summary>
/// One feed of the mixer played on a PulseAudio server (or anything that speaks its protocol)
/// from a thread of its own, named "Chocolatera" in the system's mixer: the music with a deep
/// queue on the server, the effects with a short one, so that a tap is heard with its picture.
/// The thread sleeps while its feed is silent or there is no server, and the frame loop never
/// waits on it: a server that dies only ends this thread's connection, the host moves the sounds
/// on unheard meanwhile, and a new connection is tried every half second until one is there
/// again. Closing plays the feed's last fade out, then waits for the thread a short while at most.
/// </summary>
internal sealed unsafe partial class PulseStream : IDisposable
{
    public const string Name = "Chocolatera";

    private const string Library = "libpulse-simple.so.0";

    private static readonly long RetryTicks = Stopwatch.Frequency / 2;

    /// <summary>A write that has not returned in this long: the server takes no samples (it is stopped, or hangs).</summary>
    private static readonly long StallTicks = Stopwatch.Frequency / 5;

    private readonly Mixer _mixer;
    private readonly Depth _depth;
    private readonly ServerWatch _server;
    private readonly Thread _thread;
    private readonly float[] _buffer;
    private readonly AutoResetEvent _work = new(false);
    private Task<nint>? _first;
    private nint _connection;
    private int _generation;
    private long _writingSince;
    private readonly float[] _silence;

    /// <summary>Nothing written since the connection was made or the last sound ended.</summary>
    private bool _idle = true;
    private volatile bool _stop;

    /// <summary>How a feed is queued on the server: the samples kept ahead and the samples written at a time.</summary>
    /// <param name="PrimeMs">The silence a start from nothing begins with (see <see cref="Prime"/>).</param>
    internal sealed record Depth(MixerFeed Feed, string StreamName, int QueuedMs, int Chunk, int PrimeMs)
    {
        /// <summary>
        /// 100 ms queued: a busy machine seldom leaves the music waiting for this thread (50 ms ran
        /// dry in 2 of 7 runs with the machine's cores loaded twice over); 256 samples (12 ms) a write.
        /// </summary>
        public static readonly Depth Music = new(MixerFeed.Music, Name, 100, 256, 100);

        /// <summary>20 ms queued, 110 samples (5 ms) a write: a tap sounds within a frame or so of its picture.</summary>
        public static readonly Depth Effects = new(MixerFeed.Effects, Name + " (efectos)", 20, 110, 5);
    }

    private PulseStream(Mixer mixer, Depth depth, ServerWatch server, Task<nint> first)
    {
        _mixer = mixer;
        _depth = depth;
        _server = server;
        _first = first;
        _buffer = new float[depth.Chunk];
        _silence = new float[mixer.SampleRate * depth.PrimeMs / 1000];
        _thread = new Thread(Run) { IsBackground = true, Name = "sonido: " + depth.Feed };
        _thread.Start();
    }

    public MixerFeed Feed => _depth.Feed;

    /// <summary>Whether the client library is on this machine at all.</summary>
    public static bool Available() => NativeLibrary.TryLoad(Library, out _);

    /// <summary>
    /// Plays the feed on the connection a first attempt gives, when it gives one (a server that
    /// is slow to answer is used once it does); else on the next server there is.
    /// </summary>
    public static PulseStream Start(Mixer mixer, Depth depth, ServerWatch server, Task<nint> first) => new(mixer, depth, server, first);

    /// <summary>A connection to the server the environment names (or the user's own), or 0 when none answers.</summary>
    public static nint Connect(int sampleRate, Depth depth)
    {
        var format = new SampleFormat { Format = FormatFloat32Le, Rate = (uint)sampleRate, Channels = 1 };
        uint bytes = (uint)(sampleRate * depth.QueuedMs / 1000 * sizeof(float));
        var attr = new BufferAttr { MaxLength = uint.MaxValue, TLength = bytes, PreBuf = uint.MaxValue, MinReq = bytes / 4, FragSize = uint.MaxValue };
        try
        {
            return pa_simple_new(null, Name, StreamPlayback, null, depth.StreamName, &format, 0, &attr, out _);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Closes a connection that is not wanted after all.</summary>
    public static void Free(nint connection) => pa_simple_free(connection);

    /// <summary>The frame handed the mixer something new: a sleeping thread looks whether its feed sounds now.</summary>
    public void Wake() => _work.Set();

    /// <summary>
    /// Whether the samples of the feed reach a server now: false with no connection, or while a
    /// write has been held up longer than a server that plays ever holds one.
    /// </summary>
    public bool Delivering(long now)
    {
        if (Volatile.Read(ref _connection) == 0)
            return false;
        long since = Volatile.Read(ref _writingSince);
        return since == 0 || now - since < StallTicks;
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
        _generation = _server.Generation;
        while (true)
        {
            if (_first is { } first)
            {
                if (first.IsCompleted)
                {
                    _first = null;
                    Volatile.Write(ref _connection, first.Result);
                    if (first.Result == 0)
                        _server.Absent();
                    retry = Stopwatch.GetTimestamp() + RetryTicks;
                }
            }
            else if (_connection != 0 && _generation != _server.Generation)
            {
                // The other stream found the server gone: this connection is to the old one.
                pa_simple_free(_connection);
                Volatile.Write(ref _connection, 0);
                retry = Stopwatch.GetTimestamp();
            }
            else if (_connection == 0 && Stopwatch.GetTimestamp() >= retry && !_stop)
            {
                _generation = _server.Generation;
                if (ServerSocketThere())
                    Volatile.Write(ref _connection, Connect(_mixer.SampleRate, _depth));
                _idle = true;
                retry = Stopwatch.GetTimestamp() + RetryTicks;
                if (_connection != 0)
                    _server.Connected();
            }
            if (_connection == 0)
            {
                if (_stop)
                    break;
                // Nothing to play into: asleep until the next try; the host moves the sounds on meanwhile.
                long wait = Math.Max(1, (retry - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency);
                _work.WaitOne(_first is null ? (int)wait : 20);
                continue;
            }
            if (!_mixer.Sounding(_depth.Feed))
            {
                if (_stop)
                {
                    // What was written plays out before the connection closes.
                    _ = pa_simple_drain(_connection, out _);
                    break;
                }
                // Silence: the server's queue runs out and the thread sleeps until a frame brings a sound.
                _work.WaitOne();
                _idle = true;
                continue;
            }
            if (_idle)
            {
                _idle = false;
                Prime();
            }
            _mixer.Render(_buffer, _depth.Feed);
            int written;
            Volatile.Write(ref _writingSince, Stopwatch.GetTimestamp());
            fixed (float* data = _buffer)
                written = pa_simple_write(_connection, data, (nuint)(_buffer.Length * sizeof(float)), out _);
            Volatile.Write(ref _writingSince, 0);
            if (written < 0)
            {
                pa_simple_free(_connection);
                Volatile.Write(ref _connection, 0);
                _server.Lost(_generation);
                retry = Stopwatch.GetTimestamp() + RetryTicks;
            }
        }
        if (_connection != 0)
            pa_simple_free(_connection);
        Volatile.Write(ref _connection, 0);
    }

    /// <summary>
    /// A stream that starts from nothing loses its first milliseconds on the server, which is
    /// ahead of it already: it starts with a little silence, so that what is lost is that and not
    /// a sound's first waves (which, cut, click: jumps of 0.01 to 0.07 in a recording without it).
    /// </summary>
    private void Prime()
    {
        fixed (float* silence = _silence)
            _ = pa_simple_write(_connection, silence, (nuint)(_silence.Length * sizeof(float)), out _);
    }

    /// <summary>
    /// Ends the thread once its feed has faded out and played, waiting for it until the deadline
    /// at most: a server that hangs never holds up the game's end.
    /// </summary>
    public void Stop()
    {
        _stop = true;
        _work.Set();
    }

    /// <summary>Waits for the thread until the deadline (a timestamp); false when it was left to the process's end.</summary>
    public bool Join(long deadline)
    {
        long left = Math.Max(0, deadline - Stopwatch.GetTimestamp());
        return _thread.Join(TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency));
    }

    public void Dispose()
    {
        Stop();
        _ = Join(Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2);
    }

    /// <summary>
    /// What the streams know of the server together: it is said once that it went away, by
    /// whichever stream found out first, and once that it came back.
    /// </summary>
    internal sealed class ServerWatch(ILog log)
    {
        private int _generation;
        private int _away;

        /// <summary>Moves on each time the server is found gone: a connection made before is to a dead server.</summary>
        public int Generation => Volatile.Read(ref _generation);

        /// <summary>No server at the start: its coming is worth a line, its absence was said already.</summary>
        public void Absent() => Volatile.Write(ref _away, 1);

        public void Lost(int generation)
        {
            if (Interlocked.CompareExchange(ref _generation, generation + 1, generation) != generation)
                return;
            Volatile.Write(ref _away, 1);
            log.Line("Se perdió el servidor de sonido: el juego sigue sin sonido hasta que vuelva");
        }

        public void Connected()
        {
            if (Interlocked.Exchange(ref _away, 0) == 1)
                log.Line("El servidor de sonido ha vuelto: el juego suena otra vez");
        }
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
    private static partial int pa_simple_drain(nint connection, out int error);

    [LibraryImport(Library)]
    private static partial void pa_simple_free(nint connection);
}
