using System.Diagnostics;

namespace Chocolatera.Desktop;

/// <summary>
/// Exactly 60 frames a second on our own clock, whatever the display does: vsync is not relied
/// on (a virtual display has none). The wait polls input about every millisecond.
/// </summary>
internal sealed class FramePacer
{
    public const int FramesPerSecond = 60;

    /// <summary>Behind by more than this many frames, the pacer counts afresh instead of rushing to catch up.</summary>
    private const int MaxLag = 3;

    private static readonly long Millisecond = Stopwatch.Frequency / 1000;

    private long _origin = Stopwatch.GetTimestamp();
    private long _frames;

    /// <summary>Waits until the next frame is due and its pixels are made, polling the input meanwhile.</summary>
    public void Wait(InputSampler input)
    {
        _frames++;
        long due = _origin + (long)(_frames * (double)Stopwatch.Frequency / FramesPerSecond);
        long now = Stopwatch.GetTimestamp();
        if (now - due > MaxLag * Stopwatch.Frequency / FramesPerSecond)
        {
            // Counted afresh from now, but the pixels are still waited for here, polling: else the
            // swap would wait for them, deaf to a tap.
            _origin = now;
            _frames = 0;
            due = now;
        }
        long polled = 0;
        long giveUp = due + Stopwatch.Frequency / 4;
        while (now < due || (!RenderFence.Done() && now < giveUp))
        {
            if (now - polled >= Millisecond)
            {
                input.Poll();
                polled = now;
            }
            // Sleep while a whole millisecond is left; spin for the last bit, which sleep would
            // overshoot; once late, leave the processor to the threads making the pixels.
            if (due - now > Millisecond + Millisecond / 4)
                Thread.Sleep(1);
            else if (now < due)
                Thread.SpinWait(64);
            else
                Thread.Yield();
            now = Stopwatch.GetTimestamp();
        }
    }
}
