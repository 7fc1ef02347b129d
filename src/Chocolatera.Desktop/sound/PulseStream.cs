using System.Diagnostics;
using System.Runtime.InteropServices;
using Chocolatera.Platform;

namespace Chocolatera.Desktop.Sound;

/// <summary>
/// One feed of the mixer played on a PulseAudio server (or anything that speaks its protocol)
/// from a thread of its own, named "Chocolatera" in the system's mixer. Both feeds keep about
/// 100 ms queued on the server, so that a busy machine, which can hold up this thread, the
/// server's own, or the path between them for tens of milliseconds, seldom leaves a stream dry.
/// The effects are heard at once all the same: when the frame changes them, their sounds are
/// taken back to a moment a little ahead of what is being heard, and everything from there on is
/// written again over what was queued (the server plays the new samples in place of the old).
/// The thread sleeps while its feed is silent or there is no server, and the frame loop never
/// waits on it: a server that dies only ends this thread's connection, the host moves the sounds
/// on unheard meanwhile, and a new connection is tried every half second until one is there
/// again. Closing plays the feed's last fade out, then waits for the thread a short while at most.
/// </summary>
internal sealed unsafe partial class PulseStream : IDisposable
{
    public const string Name = "Chocolatera";

    private const string Library = "libpulse.so.0";

    private static readonly long RetryTicks = Stopwatch.Frequency / 2;

    /// <summary>A server that has asked for nothing in this long while the feed sounds takes no samples (it is stopped, or hangs).</summary>
    private static readonly long StallTicks = Stopwatch.Frequency / 5;

    private readonly Mixer _mixer;
    private readonly Depth _depth;
    private readonly ServerWatch _server;
    private readonly Thread _thread;
    private readonly float[] _buffer;
    private readonly float[] _rewrite;
    private readonly float[] _silence;
    private readonly AutoResetEvent _work = new(false);
    private Task<Connection?>? _first;
    private Connection? _connection;
    private int _generation;

    /// <summary>Since when the feed has had something to play and the server has asked for none of it; 0 while it asks.</summary>
    private long _waitingSince;

    /// <summary>Samples written since the stream last started from nothing, and the earliest of them a rewrite may start at.</summary>
    private long _written, _floor;

    /// <summary>When the stream last started from nothing.</summary>
    private long _startedAt;

    /// <summary>The mixer's commits already played from the right moment.</summary>
    private int _commits;

    /// <summary>Nothing written since the connection was made or the last sound ended.</summary>
    private bool _idle = true;

    /// <summary>The server stopped answering: once it answers again, the stream starts from nothing.</summary>
    private bool _stalled;
    private volatile bool _stop;

    /// <summary>How a feed is queued on the server.</summary>
    /// <param name="QueuedMs">Kept queued on the server.</param>
    /// <param name="Chunk">Samples written at a time.</param>
    /// <param name="PrimeMs">The silence a start from nothing begins with (see <see cref="Prime"/>).</param>
    /// <param name="LeadMs">
    /// For a feed whose changes are heard at once: how far ahead of what is being heard a change
    /// is written, the time the samples may take to reach the server's mixing; 0 for a feed
    /// whose changes wait their turn behind what is queued.
    /// </param>
    internal sealed record Depth(MixerFeed Feed, string StreamName, int QueuedMs, int Chunk, int PrimeMs, int LeadMs)
    {
        /// <summary>
        /// 100 ms queued: a busy machine seldom leaves the music waiting for this thread (50 ms ran
        /// dry in 2 of 7 runs with the machine's cores loaded twice over); 256 samples (12 ms) a write.
        /// </summary>
        public static readonly Depth Music = new(MixerFeed.Music, Name, 100, 256, 100, 0);

        /// <summary>
        /// 100 ms queued as well, 110 samples (5 ms) a write, and a change written 25 ms ahead of
        /// what is heard: a tap sounds within a frame or two of its picture. With only 20 ms
        /// queued, the server's own thread held up by a loaded machine left it dry, a click.
        /// </summary>
        public static readonly Depth Effects = new(MixerFeed.Effects, Name + " (efectos)", 100, 110, 5, 25);

        /// <summary>The renders a rewrite can go back over: the whole queue and the server's mixing ahead of it, twice over.</summary>
        public int HistoryRenders(int sampleRate) => LeadMs == 0 ? 0 : 2 * (2 * QueuedMs * sampleRate / 1000 / Chunk + 1);
    }

    private PulseStream(Mixer mixer, Depth depth, ServerWatch server, Task<Connection?> first)
    {
        _mixer = mixer;
        _depth = depth;
        _server = server;
        _first = first;
        _buffer = new float[depth.Chunk];
        _rewrite = new float[depth.HistoryRenders(mixer.SampleRate) * depth.Chunk];
        _silence = new float[mixer.SampleRate * depth.PrimeMs / 1000];
        if (depth.LeadMs > 0)
            mixer.KeepHistory(depth.Feed, depth.HistoryRenders(mixer.SampleRate));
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
    public static PulseStream Start(Mixer mixer, Depth depth, ServerWatch server, Task<Connection?> first) => new(mixer, depth, server, first);

    /// <summary>A stream on the server the environment names (or the user's own), or null when none answers.</summary>
    public static Connection? Connect(int sampleRate, Depth depth)
    {
        try
        {
            return Connection.Open(sampleRate, depth);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Closes a connection that is not wanted after all.</summary>
    public static void Free(Connection connection) => connection.Close();

    /// <summary>The frame handed the mixer something new: a sleeping thread looks whether its feed sounds now.</summary>
    public void Wake() => _work.Set();

    /// <summary>
    /// Whether the samples of the feed reach a server now: false with no connection, or while the
    /// server has asked for nothing for longer than a server that plays ever leaves it.
    /// </summary>
    public bool Delivering(long now)
    {
        if (Volatile.Read(ref _connection) is null)
            return false;
        long since = Volatile.Read(ref _waitingSince);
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
        string[]? sockets = ServerSockets.Value;
        if (sockets is null)
            return true;
        foreach (string socket in sockets)
            if (File.Exists(socket))
                return true;
        return false;
    }

    // Where a server's socket can be, worked out once: the retries come twice a second for as
    // long as there is no server, and a game left open should not make garbage for them.
    // Null when the player names the server.
    private static readonly Lazy<string[]?> ServerSockets = new(() =>
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return null;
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
        return [.. places.Select(place => Path.Combine(place, "native"))];
    });

    private void Run()
    {
        long retry = Stopwatch.GetTimestamp() + RetryTicks;
        _generation = _server.Generation;
        int chunkMs = Math.Max(1, _depth.Chunk * 1000 / _mixer.SampleRate);
        while (true)
        {
            if (_first is { } first)
            {
                if (first.IsCompleted)
                {
                    _first = null;
                    Volatile.Write(ref _connection, first.Result);
                    if (first.Result is null)
                        _server.Absent();
                    retry = Stopwatch.GetTimestamp() + RetryTicks;
                }
            }
            else if (_connection is not null && _generation != _server.Generation)
            {
                // The other stream found the server gone: this connection is to the old one.
                Drop();
                retry = Stopwatch.GetTimestamp();
            }
            else if (_connection is null && Stopwatch.GetTimestamp() >= retry && !_stop)
            {
                _generation = _server.Generation;
                if (ServerSocketThere())
                    Volatile.Write(ref _connection, Connect(_mixer.SampleRate, _depth));
                _idle = true;
                retry = Stopwatch.GetTimestamp() + RetryTicks;
                if (_connection is not null)
                    _server.Connected();
            }
            if (_connection is not { } connection)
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
                Volatile.Write(ref _waitingSince, 0);
                if (_stop)
                {
                    // What was written plays out before the connection closes.
                    connection.Drain();
                    break;
                }
                // Silence: the server's queue runs out and the thread sleeps until a frame brings a sound.
                // A feed written far ahead is not silent until what it wrote has been heard: a
                // sound that comes before then is written over the queue like any change.
                long left = _idle || _depth.LeadMs == 0 ? 0 : (_written - Heard(Stopwatch.GetTimestamp())) * 1000 / _mixer.SampleRate;
                if (left <= 0)
                {
                    _work.WaitOne();
                    _idle = true;
                }
                else if (!_work.WaitOne((int)left + 1))
                {
                    _idle = true;
                }
                continue;
            }
            connection.Lock();
            bool alive = connection.Alive() && Play(connection);
            connection.Unlock();
            if (!alive)
            {
                Drop();
                _server.Lost(_generation);
                retry = Stopwatch.GetTimestamp() + RetryTicks;
                continue;
            }
            // Until the server asks for more, or the frame changes something.
            _work.WaitOne(chunkMs);
        }
        Drop();
    }

    private void Drop()
    {
        if (Interlocked.Exchange(ref _connection, null) is { } connection)
            connection.Close();
        Volatile.Write(ref _waitingSince, 0);
    }

    /// <summary>One turn of writing, the server's loop locked: the start, a change written over what was queued, what the server asks for. False when the server is gone.</summary>
    private bool Play(Connection connection)
    {
        if (_idle)
        {
            _idle = false;
            _mixer.Forget(_depth.Feed);
            _commits = _mixer.Commits;
            if (!Prime(connection))
                return false;
        }
        else if (_depth.LeadMs > 0 && _mixer.Commits is var commits && commits != _commits)
        {
            _commits = commits;
            if (!Rewrite(connection))
                return false;
        }
        return _depth.LeadMs > 0 ? Ahead(connection) : Asked(connection);
    }

    /// <summary>Writes what the server asks for; a server that asks for nothing while the feed sounds is waited on.</summary>
    private bool Asked(Connection connection)
    {
        nuint writable = connection.Writable();
        if (writable == nuint.MaxValue)
            return false;
        nuint chunk = (nuint)(_buffer.Length * sizeof(float));
        if (writable < chunk)
        {
            if (Volatile.Read(ref _waitingSince) == 0)
                Volatile.Write(ref _waitingSince, Stopwatch.GetTimestamp());
            return true;
        }
        Volatile.Write(ref _waitingSince, 0);
        for (; writable >= chunk; writable -= chunk)
            if (!WriteNext(connection))
                return false;
        return true;
    }

    /// <summary>
    /// Keeps the queue <see cref="Depth.QueuedMs"/> ahead of what can have been heard, by the
    /// clock: what the server asks for no longer says it once samples are written over (the
    /// client library counts a rewrite as new samples). Whether the server still takes samples
    /// is asked instead: one that has not answered in <see cref="StallTicks"/> is not written to
    /// until it does, and the stream then starts again from nothing.
    /// </summary>
    private bool Ahead(Connection connection)
    {
        long now = Stopwatch.GetTimestamp();
        switch (connection.Answer(now, StallTicks))
        {
            case Connection.Answered.Stalled:
                Volatile.Write(ref _waitingSince, connection.AskedAt);
                _stalled = true;
                return true;
            case Connection.Answered.Yes:
                Volatile.Write(ref _waitingSince, 0);
                if (_stalled)
                {
                    _stalled = false;
                    _idle = true;
                    return true;
                }
                break;
        }
        long target = (long)_mixer.SampleRate * _depth.QueuedMs / 1000;
        for (long ahead = _written - Heard(now); ahead < target; ahead += _buffer.Length)
            if (!WriteNext(connection))
                return false;
        return true;
    }

    /// <summary>The furthest sample that can have been heard: as many as the time since the start was written.</summary>
    private long Heard(long now) => (now - _startedAt) * _mixer.SampleRate / Stopwatch.Frequency;

    private bool WriteNext(Connection connection)
    {
        _mixer.Render(_buffer, _depth.Feed);
        if (!connection.Write(_buffer, 0))
            return false;
        _written += _buffer.Length;
        return true;
    }

    /// <summary>
    /// The frame changed the sounds: they are taken back to a moment <see cref="Depth.LeadMs"/>
    /// ahead of what is heard, and everything written after it is written again, in one piece, so
    /// that the server never mixes half of the old with half of the new, and never further back
    /// than the last rewrite. Where less than the lead is queued, the change is simply next.
    /// </summary>
    private bool Rewrite(Connection connection)
    {
        // What is heard can be no further on than the time since the start was written: told by
        // the clock, as the server's own reports come late on a busy machine.
        long queued = _written - Heard(Stopwatch.GetTimestamp());
        int chunk = _buffer.Length;
        long back = (queued - (long)_mixer.SampleRate * _depth.LeadMs / 1000) / chunk * chunk;
        back = Math.Min(back, Math.Min(_written - _floor, _rewrite.Length) / chunk * chunk);
        if (back <= 0 || !_mixer.Rewind(_depth.Feed, (int)back))
            return true;
        var again = _rewrite.AsSpan(0, (int)back);
        for (int at = 0; at < again.Length; at += chunk)
            _mixer.Render(again.Slice(at, chunk), _depth.Feed);
        _floor = _written - back;
        return connection.Write(again, back);
    }

    /// <summary>
    /// A stream that starts from nothing loses its first milliseconds on the server, which is
    /// ahead of it already: it starts with a little silence, so that what is lost is that and not
    /// a sound's first waves (which, cut, click: jumps of 0.01 to 0.07 in a recording without it).
    /// </summary>
    private bool Prime(Connection connection)
    {
        _written = _floor = _silence.Length;
        _startedAt = Stopwatch.GetTimestamp();
        return connection.Write(_silence, 0);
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

    /// <summary>
    /// A playback stream on the server, with the client library's own thread that talks to it.
    /// Every call into the library but the loop's start and end is made with the loop locked.
    /// </summary>
    internal sealed class Connection
    {
        /// <summary>How long a server that answers is given to set up the stream.</summary>
        private static readonly TimeSpan Setup = TimeSpan.FromSeconds(60);

        private readonly nint _loop;
        private readonly nint _context;
        private nint _stream;
        private bool _closed;

        private Connection(nint loop, nint context)
        {
            _loop = loop;
            _context = context;
        }

        public static Connection? Open(int sampleRate, Depth depth)
        {
            nint loop = pa_threaded_mainloop_new();
            if (loop == 0)
                return null;
            nint context = pa_context_new(pa_threaded_mainloop_get_api(loop), Name);
            if (context == 0)
            {
                pa_threaded_mainloop_free(loop);
                return null;
            }
            var c = new Connection(loop, context);
            if (pa_context_connect(context, null, 0, 0) < 0 || pa_threaded_mainloop_start(loop) < 0
                || !c.Until(() => pa_context_get_state(context), ContextReady, ContextFailed))
            {
                c.Close();
                return null;
            }
            var format = new SampleFormat { Format = FormatFloat32Le, Rate = (uint)sampleRate, Channels = 1 };
            uint bytes = (uint)(sampleRate * depth.QueuedMs / 1000 * sizeof(float));
            var attr = new BufferAttr { MaxLength = uint.MaxValue, TLength = bytes, PreBuf = uint.MaxValue, MinReq = (uint)(depth.Chunk * sizeof(float)), FragSize = uint.MaxValue };
            c.Lock();
            c._stream = pa_stream_new(context, depth.StreamName, &format, 0);
            bool connecting = c._stream != 0 && pa_stream_connect_playback(c._stream, null, &attr, depth.LeadMs > 0 ? WrittenOverFlags : StreamFlags, 0, 0) == 0;
            c.Unlock();
            if (!connecting || !c.Until(() => pa_stream_get_state(c._stream), StreamReady, StreamFailed))
            {
                c.Close();
                return null;
            }
            return c;
        }

        /// <summary>Waits until a state is reached, or one at or past <paramref name="failed"/> (the end states follow the failure).</summary>
        private bool Until(Func<int> state, int ready, int failed)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < Setup)
            {
                Lock();
                int now = state();
                Unlock();
                if (now == ready)
                    return true;
                if (now >= failed)
                    return false;
                Thread.Sleep(2);
            }
            return false;
        }

        public void Lock() => pa_threaded_mainloop_lock(_loop);

        public void Unlock() => pa_threaded_mainloop_unlock(_loop);

        /// <summary>Whether the server is still there for the stream (the loop locked).</summary>
        public bool Alive() => pa_context_get_state(_context) == ContextReady && pa_stream_get_state(_stream) == StreamReady;

        /// <summary>Bytes the server asks for now, or <see cref="nuint.MaxValue"/> when it is gone (the loop locked).</summary>
        public nuint Writable() => pa_stream_writable_size(_stream);

        /// <summary>
        /// Writes samples that start <paramref name="back"/> samples before the end of what was
        /// written: over it, for a rewrite; after it with 0 (the loop locked).
        /// </summary>
        public bool Write(ReadOnlySpan<float> samples, long back)
        {
            fixed (float* data = samples)
                return pa_stream_write(_stream, data, (nuint)(samples.Length * sizeof(float)), 0, -back * sizeof(float), SeekRelative) == 0;
        }

        internal enum Answered
        {
            Yes,
            Waiting,
            Stalled,
        }

        private nint _asking;

        /// <summary>When the question the server has not answered yet was asked.</summary>
        public long AskedAt { get; private set; }

        /// <summary>
        /// Whether the server answers: a question (for its timing) is asked twenty times a second
        /// at most, the next once the last is answered (the loop locked). Waiting: asked, not yet
        /// answered and not overdue; Stalled: not answered within <paramref name="overdue"/>.
        /// </summary>
        public Answered Answer(long now, long overdue)
        {
            if (_asking != 0)
            {
                if (pa_operation_get_state(_asking) == OperationRunning)
                    return now - AskedAt < overdue ? Answered.Waiting : Answered.Stalled;
                pa_operation_unref(_asking);
                _asking = 0;
            }
            if (now - AskedAt >= Stopwatch.Frequency / 20)
            {
                _asking = pa_stream_update_timing_info(_stream, 0, 0);
                AskedAt = now;
            }
            return Answered.Yes;
        }

        /// <summary>Waits until what was written has played, two seconds at most.</summary>
        public void Drain()
        {
            Lock();
            nint op = Alive() ? pa_stream_drain(_stream, 0, 0) : 0;
            Unlock();
            if (op == 0)
                return;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(2))
            {
                Lock();
                bool done = pa_operation_get_state(op) != OperationRunning || !Alive();
                Unlock();
                if (done)
                    break;
                Thread.Sleep(2);
            }
            Lock();
            pa_operation_unref(op);
            Unlock();
        }

        public void Close()
        {
            if (_closed)
                return;
            _closed = true;
            Lock();
            if (_asking != 0)
                pa_operation_unref(_asking);
            if (_stream != 0)
            {
                _ = pa_stream_disconnect(_stream);
                pa_stream_unref(_stream);
            }
            pa_context_disconnect(_context);
            pa_context_unref(_context);
            Unlock();
            pa_threaded_mainloop_stop(_loop);
            pa_threaded_mainloop_free(_loop);
        }
    }

    private const int FormatFloat32Le = 5;
    private const int ContextReady = 4, ContextFailed = 5;
    private const int StreamReady = 2, StreamFailed = 3;
    private const int OperationRunning = 0;
    private const int SeekRelative = 0;

    /// <summary>Timing interpolated between the server's reports, which come by themselves; the server's mixing set from the queue asked for.</summary>
    private const int StreamFlags = 0x0002 | 0x0008 | 0x2000;

    /// <summary>
    /// For a feed written over: the server's mixing kept a write (5 ms) ahead of what is heard
    /// however much is queued, as it was with the short queue, so that a change written
    /// <see cref="Depth.LeadMs"/> ahead lands in samples the server has not mixed yet.
    /// </summary>
    private const int WrittenOverFlags = 0x0002 | 0x0008 | 0x4000;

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

    [LibraryImport(Library)]
    private static partial nint pa_threaded_mainloop_new();

    [LibraryImport(Library)]
    private static partial nint pa_threaded_mainloop_get_api(nint loop);

    [LibraryImport(Library)]
    private static partial int pa_threaded_mainloop_start(nint loop);

    [LibraryImport(Library)]
    private static partial void pa_threaded_mainloop_stop(nint loop);

    [LibraryImport(Library)]
    private static partial void pa_threaded_mainloop_free(nint loop);

    [LibraryImport(Library)]
    private static partial void pa_threaded_mainloop_lock(nint loop);

    [LibraryImport(Library)]
    private static partial void pa_threaded_mainloop_unlock(nint loop);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint pa_context_new(nint api, string name);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int pa_context_connect(nint context, string? server, int flags, nint spawnApi);

    [LibraryImport(Library)]
    private static partial int pa_context_get_state(nint context);

    [LibraryImport(Library)]
    private static partial void pa_context_disconnect(nint context);

    [LibraryImport(Library)]
    private static partial void pa_context_unref(nint context);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint pa_stream_new(nint context, string name, SampleFormat* format, nint channelMap);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int pa_stream_connect_playback(nint stream, string? device, BufferAttr* attr, int flags, nint volume, nint syncStream);

    [LibraryImport(Library)]
    private static partial int pa_stream_get_state(nint stream);

    [LibraryImport(Library)]
    private static partial nuint pa_stream_writable_size(nint stream);

    [LibraryImport(Library)]
    private static partial int pa_stream_write(nint stream, float* data, nuint bytes, nint freeCallback, long offset, int seek);

    [LibraryImport(Library)]
    private static partial nint pa_stream_update_timing_info(nint stream, nint callback, nint userdata);

    [LibraryImport(Library)]
    private static partial nint pa_stream_drain(nint stream, nint callback, nint userdata);

    [LibraryImport(Library)]
    private static partial int pa_stream_disconnect(nint stream);

    [LibraryImport(Library)]
    private static partial void pa_stream_unref(nint stream);

    [LibraryImport(Library)]
    private static partial int pa_operation_get_state(nint operation);

    [LibraryImport(Library)]
    private static partial void pa_operation_unref(nint operation);
}
