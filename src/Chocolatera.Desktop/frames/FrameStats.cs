using System.Diagnostics;
using System.Globalization;

namespace Chocolatera.Desktop.Frames;

/// <summary>What a presenter tells about each frame it shows; a recorder waits for each frame's pixels.</summary>
internal interface IFrameRecorder
{
    void FirstFrameShown();

    /// <param name="busyTicks">The turn's work, its sleep left out: input, the game's frames, drawing, the wait for the pixels, showing.</param>
    /// <param name="renderingTicks">The part spent waiting for the pixels to be made.</param>
    /// <param name="showingTicks">The part spent in the swap or copy that shows them.</param>
    void Record(long allocated, long busyTicks, long renderingTicks, long showingTicks, int drawCalls, long intervalTicks, int gameFrames);

    /// <summary>The frame about to be recorded showed no picture: nothing had changed since the last one.</summary>
    void NothingShown()
    {
    }
}

/// <summary>
/// Figures of the running host, taken after a warm-up over a fixed run of frames: managed
/// allocation, draw calls, the frame's own work time (without the wait), the frame rate, the
/// pictures actually shown, start-up time and resident memory. Printed once to standard output.
/// </summary>
internal sealed class FrameStats : IFrameRecorder
{
    public const int WarmUpFrames = 120;
    public const int MeasuredFrames = 600;

    private readonly string _what;
    private readonly long[] _allocated = new long[MeasuredFrames];
    private readonly long[] _busy = new long[MeasuredFrames];
    private readonly long[] _rendering = new long[MeasuredFrames];
    private readonly long[] _showing = new long[MeasuredFrames];
    private readonly long[] _interval = new long[MeasuredFrames];
    private readonly int[] _draws = new int[MeasuredFrames];
    private long _seen;
    private int _count;
    private long _gameFrames;
    private long _unshown;
    private bool _nothingShown;
    private int _gcStart;
    private double _startupMs = double.NaN;
    private string? _steps;
    private bool _printed;

    public FrameStats(string what) => _what = what;

    /// <summary>Time from the process start to the first frame on screen.</summary>
    public void FirstFrameShown()
    {
        using var self = Process.GetCurrentProcess();
        var started = self.StartTime;
        _startupMs = (DateTime.Now - started).TotalMilliseconds;
        _steps = Startup.StartSteps.Described(started);
    }

    public void NothingShown() => _nothingShown = true;

    /// <summary>
    /// One whole frame: allocation, the frame's work (input, update, drawing, waiting for the
    /// pixels, showing them), those two parts of it, draw calls and the frame's length.
    /// </summary>
    public void Record(long allocated, long busyTicks, long renderingTicks, long showingTicks, int drawCalls, long intervalTicks, int gameFrames)
    {
        bool unshown = _nothingShown;
        _nothingShown = false;
        _seen++;
        if (_seen <= WarmUpFrames || _count == MeasuredFrames)
            return;
        if (_count == 0)
            _gcStart = GC.CollectionCount(0);
        _allocated[_count] = allocated;
        _busy[_count] = busyTicks;
        _rendering[_count] = renderingTicks;
        _showing[_count] = showingTicks;
        _draws[_count] = drawCalls;
        _interval[_count] = intervalTicks;
        _gameFrames += gameFrames;
        if (unshown)
            _unshown++;
        _count++;
        if (_count == MeasuredFrames)
            Print(Console.Out);
    }

    /// <summary>Prints what was measured if the run ends before the full count.</summary>
    public void PrintIfPending()
    {
        if (_printed)
            return;
        if (_count > 0)
            Print(Console.Out);
        else if (!double.IsNaN(_startupMs))
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frame statistics ({_what}): start-up to first frame: {_startupMs:0} ms"));
            Console.Out.WriteLine($"  start-up steps: {_steps}");
        }
    }

    private void Print(TextWriter output)
    {
        _printed = true;
        var c = CultureInfo.InvariantCulture;
        int n = _count;
        double tick = 1000.0 / Stopwatch.Frequency;
        var busy = _busy.AsSpan(0, n).ToArray();
        Array.Sort(busy);
        var intervals = _interval.AsSpan(0, n).ToArray();
        Array.Sort(intervals);
        long allocated = 0;
        int minDraws = int.MaxValue, maxDraws = 0;
        long draws = 0;
        double busySum = 0, intervalSum = 0, renderingSum = 0, showingSum = 0;
        for (int i = 0; i < n; i++)
        {
            allocated += _allocated[i];
            draws += _draws[i];
            minDraws = Math.Min(minDraws, _draws[i]);
            maxDraws = Math.Max(maxDraws, _draws[i]);
            busySum += _busy[i];
            renderingSum += _rendering[i];
            showingSum += _showing[i];
            intervalSum += _interval[i];
        }
        double meanInterval = intervalSum / n * tick;
        output.WriteLine(string.Create(c, $"Frame statistics ({_what}): {n} frames after {WarmUpFrames} warm-up frames"));
        output.WriteLine(string.Create(c, $"  managed allocation per frame: {allocated / (double)n:0.#} B ({allocated} B in all, {GC.CollectionCount(0) - _gcStart} collections)"));
        output.WriteLine(string.Create(c, $"  draw calls per frame: {draws / (double)n:0.##} (min {minDraws}, max {maxDraws})"));
        output.WriteLine(string.Create(c, $"  frame time without the wait: mean {busySum / n * tick:0.00} ms, median {busy[n / 2] * tick:0.00} ms, 99th percentile {busy[(int)(n * 0.99)] * tick:0.00} ms, max {busy[n - 1] * tick:0.00} ms"));
        output.WriteLine(string.Create(c, $"    of which waiting for the pixels to be made: mean {renderingSum / n * tick:0.00} ms, max {_rendering.AsSpan(0, n).ToArray().Max() * tick:0.00} ms"));
        output.WriteLine(string.Create(c, $"    of which showing them (the swap or copy into the window): mean {showingSum / n * tick:0.00} ms, max {_showing.AsSpan(0, n).ToArray().Max() * tick:0.00} ms"));
        output.WriteLine(string.Create(c, $"  frame rate: {1000 / meanInterval:0.00} frames per second (interval median {intervals[n / 2] * tick:0.000} ms, max {intervals[n - 1] * tick:0.000} ms)"));
        output.WriteLine(string.Create(c, $"  game frames: {_gameFrames / (intervalSum * tick / 1000):0.00} per second (pictures that took longer than a frame are caught up)"));
        output.WriteLine(string.Create(c, $"  pictures shown: {(n - _unshown) / (intervalSum * tick / 1000):0.00} per second ({_unshown} of the {n} frames changed nothing and showed none)"));
        output.WriteLine(string.Create(c, $"  start-up to first frame: {_startupMs:0} ms"));
        output.WriteLine($"  start-up steps: {_steps}");
        output.WriteLine(string.Create(c, $"  resident memory: {ResidentBytes() / (1024.0 * 1024.0):0.0} MiB"));
        output.Flush();
    }

    private static long ResidentBytes()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (!line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        continue;
                    var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
                }
            }
            catch (IOException)
            {
            }
        }
        return Environment.WorkingSet;
    }
}
