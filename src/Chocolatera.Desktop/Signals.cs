using System.Buffers.Text;

namespace Chocolatera.Desktop;

/// <summary>
/// The hidden <c>--signals</c> option: a line on standard output for each thing a window test
/// waits for, so that it waits for the game instead of guessing with sleeps.
/// <list type="bullet">
/// <item><c>frame F</c>: the picture of game frame F has been shown.</item>
/// <item><c>pressed N F</c>: game frame F has handled pointer releases up to the N-th in all.</item>
/// <item><c>wheel N F</c>: likewise for wheel notches, either way.</item>
/// <item><c>saved</c>: a save the host asked for (scene change, quit) is on disk.</item>
/// <item><c>hidden</c>: the window is minimised or covered whole by others; no pictures are drawn until it is shown again.</item>
/// <item><c>window W H</c>: the picture about to be shown is the first drawn for a window of W x H pixels.</item>
/// </list>
/// Writes allocate nothing, so the frame figures hold with signals on.
/// </summary>
internal sealed class Signals
{
    private readonly Stream _out;
    private readonly byte[] _line = new byte[80];
    private long _releases, _wheels;
    private bool _broken;

    public Signals(Stream output) => _out = output;

    /// <summary>
    /// Straight to the descriptor on Unix: .NET's console streams share one lock between
    /// standard output and standard error, so a log line stuck on a full standard error would
    /// hold these lines, and the frame, too.
    /// </summary>
    public static Signals ToStandardOutput() => new(OperatingSystem.IsWindows()
        ? Console.OpenStandardOutput()
        : new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(1, ownsHandle: false), FileAccess.Write, 1));

    public void FrameShown(long frame) => Write("frame "u8, frame, -1);

    /// <summary>After the game frames of a loop pass, with what the input sampler had queued before them.</summary>
    public void Handled(long releases, long wheels, long frame)
    {
        if (releases != _releases)
            Write("pressed "u8, _releases = releases, frame);
        if (wheels != _wheels)
            Write("wheel "u8, _wheels = wheels, frame);
    }

    public void Saved() => Write("saved"u8, -1, -1);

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
        try
        {
            _out.Write(span[..n]);
            _out.Flush();
        }
        catch (IOException)
        {
            // Nobody listens any more; the game goes on.
            _broken = true;
        }
    }
}
