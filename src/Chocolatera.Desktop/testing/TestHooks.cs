using Chocolatera.Platform;

namespace Chocolatera.Desktop.Testing;

/// <summary>
/// What the testing options (<c>--signals</c>, <c>--press</c>, <c>--draw-everything</c>) add to a
/// game: the one object the main loop tells what it did, each call doing nothing unless its
/// option was given.
/// </summary>
internal sealed class TestHooks
{
    private readonly Signals? _signals;
    private readonly ScriptedPresses? _presses;

    private TestHooks(Signals? signals, ScriptedPresses? presses, bool drawEverything)
    {
        _signals = signals;
        _presses = presses;
        DrawEverything = drawEverything;
    }

    public static TestHooks From(HostOptions options, ILog log) => new(
        options.Signals ? Signals.ToStandardOutput() : null,
        options.Press.Count > 0 ? new ScriptedPresses(options.Press, log) : null,
        options.DrawEverything);

    /// <summary>Every shape drawn the plain way, skipping none: the picture the game's is compared with.</summary>
    public bool DrawEverything { get; }

    /// <summary>After each game frame, with the number of frames run so far.</summary>
    public void AfterFrame(Game game, long frames) => _presses?.AfterFrame(game, frames);

    /// <summary>After the game frames of a loop pass, with what the input sampler had queued before them.</summary>
    public void Handled(long presses, long releases, long wheels, long keys, long frame) => _signals?.Handled(presses, releases, wheels, frame, keys);

    public void FrameShown(long frame) => _signals?.FrameShown(frame);

    public void NothingShown(long frame) => _signals?.NothingShown(frame);

    public void Saved() => _signals?.Saved();

    public void Hidden() => _signals?.Hidden();

    public void WindowSize(int width, int height) => _signals?.WindowSize(width, height);

    /// <summary>Waits, at most <paramref name="limit"/>, for the last lines to go out before the game ends.</summary>
    public void Drain(TimeSpan limit) => _signals?.Drain(limit);
}
