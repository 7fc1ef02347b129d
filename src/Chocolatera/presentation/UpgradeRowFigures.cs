using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Presentation;

/// <summary>
/// What a row of the upgrades panel says a kind makes a second, at the game's 60 frames a second:
/// one unit, and all the units owned, in the game's own notation. The rules' own labels of the row
/// (per 100 frames, in the platform's float text) stay beside it. Reads the count; writes nothing
/// of the game.
/// </summary>
public sealed class UpgradeRowFigures : Behaviour
{
    public const float FramesPerSecond = PerSecondLabel.FramesPerSecond;

    public ProducerKind Kind = null!;
    public Func<float> Count = null!;
    public TextLabel Label = null!;

    private float _shown = float.NaN;
    private bool _written;

    /// <summary>
    /// Chocolates a second from one unit and from <paramref name="count"/> units: a frame adds
    /// count x rate / 100, in single precision as the rules add it.
    /// </summary>
    public static (float One, float All) PerSecond(ProducerKind kind, float count)
    {
        ArgumentNullException.ThrowIfNull(kind);
        float one = (float)((float)(kind.Rate / 100f) * FramesPerSecond);
        float all = (float)((float)((float)(count * kind.Rate) / 100f) * FramesPerSecond);
        return (one, all);
    }

    /// <summary>The row's line: "1,2/s cada uno · 30/s en total".</summary>
    public static int Write(ProducerKind kind, float count, Span<char> into)
    {
        var (one, all) = PerSecond(kind, count);
        int n = NumberNotation.Write(one, into);
        n += Copy("/s cada uno · ", into[n..]);
        n += NumberNotation.Write(all, into[n..]);
        n += Copy("/s en total", into[n..]);
        return n;
    }

    public const int MaxLength = 2 * NumberNotation.MaxLength + 32;

    private void OnFrame()
    {
        float count = Count();
        if (_written && BitConverter.SingleToInt32Bits(count) == BitConverter.SingleToInt32Bits(_shown))
            return;
        _shown = count;
        _written = true;
        Span<char> text = stackalloc char[MaxLength];
        Label.SetText(text[..Write(Kind, count, text)]);
    }

    private static int Copy(string text, Span<char> into)
    {
        text.AsSpan().CopyTo(into);
        return text.Length;
    }
}
