using System.Diagnostics;
using Raylib_cs;

namespace Chocolatera.Desktop.Frames;

/// <summary>
/// Exactly 60 game frames a second on our own clock, whatever the display does: vsync is not
/// relied on (a virtual display has none). When drawing takes longer than a frame, the frames
/// that fell due meanwhile are run before the next picture, so growth keeps its pace; the
/// wait sleeps until the frame is due unless a pointer button goes down or up meanwhile.
/// </summary>
internal sealed class FramePacer
{
    public const int FramesPerSecond = 60;

    /// <summary>Behind by more than this many frames (a stall, a suspended machine), the pacer counts afresh instead of rushing.</summary>
    private const int MaxCatchUp = 4;

    private readonly Func<long> _clock;
    private readonly long _ticksPerSecond;
    private readonly long _millisecond;
    private readonly long _afterPress;
    private readonly long _fenceSlice;
    private long _origin;
    private long _started;

    /// <summary>Until when the wait polls every millisecond, a button having gone down or up: the window's own events may come a little after the server's word.</summary>
    private long _pollingUntil;

    public FramePacer()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    /// <summary>A pacer on the clock it is handed: a timestamp and how many of its ticks make a second.</summary>
    internal FramePacer(Func<long> clock, long ticksPerSecond)
    {
        _clock = clock;
        _ticksPerSecond = ticksPerSecond;
        _millisecond = ticksPerSecond / 1000;
        _afterPress = 5 * _millisecond;
        _fenceSlice = 3 * _millisecond;
        _origin = clock();
    }

    /// <summary>When the next game frame falls due, on the pacer's clock.</summary>
    internal long NextDue => DueTime(_started);

    private long DueTime(long frame) => _origin + (long)(frame * (double)_ticksPerSecond / FramesPerSecond);

    /// <summary>How many game frames to run now: every one whose time has come, at least one.</summary>
    public int Due()
    {
        long now = _clock();
        int due = 1;
        _started++;
        while (due < MaxCatchUp && DueTime(_started) <= now)
        {
            due++;
            _started++;
        }
        if (DueTime(_started) <= now)
        {
            // Still behind: drop the time rather than burst through it.
            _origin = now;
            _started = 0;
        }
        return due;
    }

    /// <summary>
    /// Waits until the next frame is due, asleep, and polls the input once: for a window that
    /// shows nothing (minimised), where no tap can come.
    /// </summary>
    public void WaitIdle(InputSampler input)
    {
        Nap.For(NextDue - _clock());
        input.Poll();
    }

    /// <summary>
    /// Sleeps until the next frame is due: the first step of a turn, so that the input read after
    /// it, the frame run on it and the picture drawn from it are shown at once. Where the X server
    /// says when a pointer button goes down or up (<see cref="InputSampler.Wake"/>), the wait
    /// sleeps through and polls every millisecond only while the button is down or just after it
    /// went down or up, so that a tap's press and release are each seen. Where it cannot say
    /// (Windows, macOS, no XInput 2), the wait polls every millisecond all through.
    /// </summary>
    public void Wait(InputSampler input) => WaitUntil(input, NextDue, pixels: false);

    /// <summary>
    /// Waits for the pixels of the frame just drawn, polling the input as <see cref="Wait"/> does:
    /// a swap or copy that had to wait for them would hold the main thread, and a tap, for as
    /// long. Returns the ticks it waited.
    /// </summary>
    public long WaitForPixels(InputSampler input)
    {
        long start = _clock();
        if (RenderFence.Done())
            return 0;
        WaitUntil(input, start, pixels: true);
        return _clock() - start;
    }

    private void WaitUntil(InputSampler input, long due, bool pixels)
    {
        long now = _clock();
        long nextPoll = now;
        long giveUp = Math.Max(due, now) + _ticksPerSecond / 4;
        bool ready = !pixels || RenderFence.Done();
        var wake = input.Wake;
        while ((now < due || !ready) && now < giveUp)
        {
            if (wake is not null && wake.WaitOne(0))
                _pollingUntil = now + _afterPress;
            bool polling = wake is null || input.Held || now < _pollingUntil;
            if (polling && now >= nextPoll)
            {
                input.Poll();
                nextPoll = now + _millisecond;
            }
            // Blocked on the pixels or asleep until the next poll or the frame's time, whichever
            // comes first: the processor stays free for the threads making the pixels.
            long until = Math.Min(polling ? nextPoll : giveUp, now < due ? due : giveUp);
            if (!ready)
            {
                // Asked in slices while not polling, to look for a press between them.
                ready = RenderFence.Wait(polling ? until - now : Math.Min(until - now, _fenceSlice));
            }
            else if (!polling && until - now >= _millisecond)
            {
                // Whole milliseconds are what the wake can wait; the rest is napped on the next turn.
                if (wake!.WaitOne((int)((until - now) / _millisecond)))
                    _pollingUntil = _clock() + _afterPress;
            }
            else
            {
                Nap.For(until - now);
            }
            now = _clock();
        }
    }
}

/// <summary>
/// Shows a drawn frame at once, its pixels waited for with the input polled, and measures it
/// when asked: the same for the game and for the empty window it is compared with.
/// </summary>
internal sealed class FramePresenter(FramePacer pacer, InputSampler input, IFrameRecorder? stats, SceneRenderer? renderer = null)
{
    private long _previous = Stopwatch.GetTimestamp();

    /// <summary>Pictures shown so far (a frame that changed nothing shows none).</summary>
    public long Shown { get; private set; }

    /// <summary>Whether the last frame showed a picture; false when it had nothing new to show.</summary>
    public bool LastShown { get; private set; }

    /// <summary>How long the last picture waited for its pixels, and how long its swap or copy took, in ticks.</summary>
    public (long Pixels, long Showing) LastWaits { get; private set; }

    /// <param name="start">When the turn's work began, after its sleep.</param>
    public void Show(long start, long allocated, int drawCalls, int gameFrames)
    {
        long pixels = renderer?.Drawn != false ? pacer.WaitForPixels(input) : 0;
        long shown = Stopwatch.GetTimestamp();
        if (renderer is not null)
        {
            LastShown = renderer.Present();
        }
        else
        {
            Raylib.SwapScreenBuffer();
            LastShown = true;
        }
        long showing = Stopwatch.GetTimestamp() - shown;
        LastWaits = (pixels, showing);
        input.Poll();
        long end = Stopwatch.GetTimestamp();
        if (LastShown && ++Shown == 1)
            stats?.FirstFrameShown();
        if (!LastShown)
            stats?.NothingShown();
        stats?.Record(GC.GetAllocatedBytesForCurrentThread() - allocated, end - start, pixels, showing, drawCalls, end - _previous, gameFrames);
        _previous = end;
    }
}
