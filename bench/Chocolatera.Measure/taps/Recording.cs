using System.Diagnostics;

namespace Chocolatera.Measure.Taps;

/// <summary>
/// The sink's monitor, recorded as 16-bit stereo at 44100 frames a second into memory. Frame
/// numbers are the recording's own clock: a test marks where it is, acts, then reads the levels
/// after the mark.
/// </summary>
public sealed class Recording : IDisposable
{
    public const int Rate = NullSink.Rate;

    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<short> _samples = [];
    private readonly List<(long Frames, long At)> _arrivals = [];
    private readonly object _lock = new();

    internal Recording(IDictionary<string, string> env)
    {
        var start = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-d", "ci_sink.monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20" })
            start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            start.Environment[k] = v;
        _parec = Process.Start(start)!;
        _parec.ErrorDataReceived += (_, _) => { };
        _parec.BeginErrorReadLine();
        _reader = new Thread(Read) { IsBackground = true, Name = "parec" };
        _reader.Start();
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames
    {
        get
        {
            lock (_lock)
                return _samples.Count / 2;
        }
    }

    public static long FramesOf(double seconds) => (long)(seconds * Rate);

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[8192];
        int carry = -1;
        while (true)
        {
            int n;
            try
            {
                n = stream.Read(buffer, 0, buffer.Length);
            }
            catch (IOException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            if (n <= 0)
                return;
            lock (_lock)
            {
                int i = 0;
                if (carry >= 0)
                {
                    _samples.Add((short)(carry | (buffer[0] << 8)));
                    carry = -1;
                    i = 1;
                }
                for (; i + 1 < n; i += 2)
                    _samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                if (i < n)
                    carry = buffer[i];
                _arrivals.Add((_samples.Count / 2, Stopwatch.GetTimestamp()));
            }
        }
    }

    /// <summary>
    /// When a recorded frame was played, as a timestamp: the arrival of the read that brought it,
    /// less the frames after it in that read. Late by the recorder's own latency, which is the
    /// same for every sound measured.
    /// </summary>
    public long PlayedAt(long frame)
    {
        lock (_lock)
        {
            foreach (var (frames, at) in _arrivals)
                if (frames > frame)
                    return at - (frames - 1 - frame) * Stopwatch.Frequency / Rate;
        }
        throw new ArgumentOutOfRangeException(nameof(frame), "not recorded yet");
    }

    /// <summary>The last frame before <paramref name="to"/> louder than a level, or -1.</summary>
    public long LastAbove(long to, double level)
    {
        lock (_lock)
        {
            int threshold = (int)(level * 32768);
            for (long f = Math.Min(to, _samples.Count / 2) - 1; f >= 0; f--)
                if (Math.Abs((int)_samples[(int)(f * 2)]) > threshold || Math.Abs((int)_samples[(int)(f * 2 + 1)]) > threshold)
                    return f;
        }
        return -1;
    }

    /// <summary>The first frame from <paramref name="from"/> on louder than a level, or -1.</summary>
    public long Onset(long from, double level)
    {
        lock (_lock)
        {
            int threshold = (int)(level * 32768);
            for (long f = from; f < _samples.Count / 2; f++)
                if (Math.Abs((int)_samples[(int)(f * 2)]) > threshold || Math.Abs((int)_samples[(int)(f * 2 + 1)]) > threshold)
                    return f;
        }
        return -1;
    }

    /// <summary>Waits until the recording reaches a frame, on the recording's own clock.</summary>
    public void WaitUntil(long frame, int timeoutMs = 30000)
    {
        var watch = Stopwatch.StartNew();
        while (Frames < frame)
        {
            if (_parec.HasExited)
                throw new InvalidOperationException("the recorder ended");
            if (watch.ElapsedMilliseconds >= timeoutMs)
                throw new TimeoutException($"the recording stalled at frame {Frames} of {frame}");
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits for samples to flow: the monitor can take a moment after the start.</summary>
    public void WaitForSamples() => WaitUntil(FramesOf(0.1));

    /// <summary>Root mean square of both channels over frames [from, to), 0 to 1 of full scale.</summary>
    public double Rms(long from, long to)
    {
        WaitUntil(to);
        lock (_lock)
        {
            double sum = 0;
            for (long i = from * 2; i < to * 2; i++)
            {
                double s = _samples[(int)i] / 32768.0;
                sum += s * s;
            }
            return Math.Sqrt(sum / Math.Max(1, (to - from) * 2));
        }
    }

    /// <summary>The largest sample over frames [from, to), 0 to 1 of full scale.</summary>
    public double Peak(long from, long to)
    {
        WaitUntil(to);
        lock (_lock)
        {
            int peak = 0;
            for (long i = from * 2; i < to * 2; i++)
                peak = Math.Max(peak, Math.Abs((int)_samples[(int)i]));
            return peak / 32768.0;
        }
    }

    /// <summary>
    /// The largest jump over frames [from, to), 0 to 1 of full scale, either channel: how far a
    /// sample lands from the straight line through the two before it. A wave hardly leaves that
    /// line from one sample to the next; a click leaves it by the whole of its step.
    /// </summary>
    public (double Size, long At) Jump(long from, long to)
    {
        WaitUntil(to);
        lock (_lock)
        {
            int jump = 0;
            long at = from;
            for (long f = Math.Max(from, 2); f < to; f++)
            {
                for (int c = 0; c < 2; c++)
                {
                    int i = (int)(f * 2 + c);
                    int d = Math.Abs(_samples[i] - 2 * _samples[i - 2] + _samples[i - 4]);
                    if (d > jump)
                        (jump, at) = (d, f);
                }
            }
            return (jump / 32768.0, at);
        }
    }

    /// <summary>The longest run of frames over [from, to) where both channels are exactly zero, and where it ends.</summary>
    public (long Frames, long End) LongestSilence(long from, long to)
    {
        WaitUntil(to);
        lock (_lock)
        {
            long run = 0, longest = 0, end = from;
            for (long f = from; f < to; f++)
            {
                run = _samples[(int)(f * 2)] == 0 && _samples[(int)(f * 2 + 1)] == 0 ? run + 1 : 0;
                if (run > longest)
                    (longest, end) = (run, f + 1);
            }
            return (longest, end);
        }
    }

    /// <summary>Where, after a frame, the sound was not silent: for a failure's message.</summary>
    public string Describe(long from, long to)
    {
        WaitUntil(to);
        lock (_lock)
        {
            var loud = new List<string>();
            for (long i = from * 2; i < to * 2 && loud.Count < 8; i++)
                if (_samples[(int)i] != 0)
                    loud.Add($"{i / 2}: {_samples[(int)i]}");
            return string.Join(", ", loud);
        }
    }

    /// <summary>
    /// The music's level from a frame on: the highest mean level of the windows of
    /// <paramref name="window"/> seconds within <paramref name="span"/> seconds. Over a window of
    /// whole beats the music's level hardly depends on where the window starts; taking the
    /// highest leaves out a window with the loop's seam in it.
    /// </summary>
    public double Level(long from, double window = 1.25, double span = 2.5)
    {
        long w = FramesOf(window), end = from + FramesOf(span);
        WaitUntil(end);
        double best = 0;
        for (long at = from; at + w <= end; at += FramesOf(0.05))
            best = Math.Max(best, Rms(at, at + w));
        return best;
    }

    /// <summary>Waits until the last <paramref name="seconds"/> recorded are all exactly zero; returns where they start.</summary>
    public long WaitForSilence(double seconds, int timeoutMs = 30000)
    {
        var watch = Stopwatch.StartNew();
        long need = FramesOf(seconds);
        while (true)
        {
            long now = Frames;
            if (now >= need && Peak(now - need, now) == 0)
                return now - need;
            if (watch.ElapsedMilliseconds >= timeoutMs)
                throw new TimeoutException($"no {seconds} s of silence within {timeoutMs} ms");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until some 0.1 s window from a frame on peaks above a level; returns where that window starts.</summary>
    public long WaitForSound(long from, double peak, int timeoutMs = 30000)
    {
        var watch = Stopwatch.StartNew();
        long step = FramesOf(0.1);
        for (long at = from; ;)
        {
            if (Frames >= at + step)
            {
                if (Peak(at, at + step) > peak)
                    return at;
                at += step;
                continue;
            }
            if (watch.ElapsedMilliseconds >= timeoutMs)
                throw new TimeoutException($"nothing louder than {peak} within {timeoutMs} ms");
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        Processes.Stop(_parec);
        _reader.Join(5000);
        _parec.Dispose();
    }
}
