using System.Buffers.Text;

namespace Chocolatera.Desktop.Testing;

/// <summary>
/// The <c>--signals</c> testing option: a line on standard output for each thing a window test
/// waits for, so that it waits for the game instead of guessing with sleeps.
/// <list type="bullet">
/// <item><c>frame F</c>: the picture of game frame F has been shown.</item>
/// <item><c>same F</c>: game frame F changed nothing on screen, so no picture was shown; the window shows what it looks like.</item>
/// <item><c>pressed N F</c>: game frame F has handled pointer releases up to the N-th in all.</item>
/// <item><c>wheel N F</c>: likewise for wheel notches, either way.</item>
/// <item><c>keys N F</c>: likewise for presses of the keys the game answers to.</item>
/// <item><c>saved</c>: a save the host asked for (scene change, quit) is on disk.</item>
/// <item><c>hidden</c>: the window is minimised or covered whole by others; no pictures are drawn until it is shown again.</item>
/// <item><c>window W H</c>: the picture about to be shown is the first drawn for a window of W x H pixels.</item>
/// </list>
/// Writes allocate nothing, so the frame figures hold with signals on, and never wait: the lines
/// go out from a thread of their own, and those that find its queue full (nobody reads them) are
/// dropped. A standard output that is closed or broken drops them all; the game goes on.
/// </summary>
internal sealed class Signals
{
    /// <summary>Some thousands of lines: far more than a reader that reads ever lets pile up.</summary>
    private const int QueueBytes = 64 * 1024;

    private readonly Stream _out;
    private readonly byte[] _line = new byte[80];
    private readonly byte[] _queue = new byte[QueueBytes];
    private readonly object _gate = new();
    private int _head, _count;
    private bool _writing;
    private long _presses, _releases, _wheels, _keys;
    private volatile bool _broken;

    public Signals(Stream output)
    {
        _out = output;
        new Thread(Send) { IsBackground = true, Name = "Señales" }.Start();
    }

    /// <summary>
    /// Straight to the descriptor on Unix: .NET's console streams share one lock between
    /// standard output and standard error, so a log line stuck on a full standard error would
    /// hold these lines, and the frame, too.
    /// </summary>
    public static Signals ToStandardOutput()
    {
        try
        {
            return new(OperatingSystem.IsWindows()
                ? Console.OpenStandardOutput()
                : new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(1, ownsHandle: false), FileAccess.Write, 1));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new(Stream.Null);
        }
    }

    public void FrameShown(long frame) => Write("frame "u8, frame, -1);

    public void NothingShown(long frame) => Write("same "u8, frame, -1);

    /// <summary>After the game frames of a loop pass, with what the input sampler had queued before them.</summary>
    public void Handled(long presses, long releases, long wheels, long frame, long keys = 0)
    {
        // The button's presses: what a press-driven button (the chocolate) acts on.
        if (presses != _presses)
            Write("down "u8, _presses = presses, frame);
        if (releases != _releases)
            Write("pressed "u8, _releases = releases, frame);
        if (wheels != _wheels)
            Write("wheel "u8, _wheels = wheels, frame);
        if (keys != _keys)
            Write("keys "u8, _keys = keys, frame);
    }

    public void Saved() => Write("saved"u8, -1, -1);

    /// <summary>Waits, at most <paramref name="limit"/>, for the lines queued so far to go out: the last ones before the game ends.</summary>
    public void Drain(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (_gate)
        {
            while ((_count > 0 || _writing) && !_broken)
            {
                var left = limit - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                    return;
                Monitor.Wait(_gate, left);
            }
        }
    }

    public void Hidden() => Write("hidden"u8, -1, -1);

    public void WindowSize(int width, int height) => Write("window "u8, width, height);

    private void Write(ReadOnlySpan<byte> word, long a, long b)
    {
        if (_broken)
            return;
        var span = _line.AsSpan();
        word.CopyTo(span);
        int n = word.Length;
        if (a >= 0 && Utf8Formatter.TryFormat(a, span[n..], out int w))
            n += w;
        if (b >= 0)
        {
            span[n++] = (byte)' ';
            if (Utf8Formatter.TryFormat(b, span[n..], out w))
                n += w;
        }
        span[n++] = (byte)'\n';
        lock (_gate)
        {
            if (_count + n > QueueBytes)
                return;
            int tail = (_head + _count) % QueueBytes;
            int first = Math.Min(n, QueueBytes - tail);
            span[..first].CopyTo(_queue.AsSpan(tail));
            span[first..n].CopyTo(_queue);
            _count += n;
            Monitor.PulseAll(_gate);
        }
    }

    private void Send()
    {
        var chunk = new byte[QueueBytes];
        while (true)
        {
            int n;
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
                while (_count == 0)
                    Monitor.Wait(_gate);
                n = Math.Min(_count, QueueBytes - _head);
                _queue.AsSpan(_head, n).CopyTo(chunk);
                _head = (_head + n) % QueueBytes;
                _count -= n;
                _writing = true;
            }
            try
            {
                _out.Write(chunk, 0, n);
                _out.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                // Nobody listens any more (closed, or a broken pipe); the game goes on without the lines.
                lock (_gate)
                {
                    _broken = true;
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
                return;
            }
        }
    }
}
