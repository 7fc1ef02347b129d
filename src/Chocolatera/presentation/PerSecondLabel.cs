using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Presentation;

/// <summary>
/// The chocolates a second under the count: what every producer adds a frame, at the game's 60
/// frames a second. Read from the producers' counts; nothing is written back.
/// </summary>
public sealed class PerSecondLabel : Behaviour
{
    public const float FramesPerSecond = 60f;

    public (ProducerKind Kind, Func<float> Count)[] Producers = [];
    public TextLabel Label = null!;

    private float _shown = float.NaN;

    private void OnFrame()
    {
        float perFrame = 0f;
        foreach (var (kind, count) in Producers)
            perFrame = (float)(perFrame + (float)((float)(count() * kind.Rate) / 100f));
        float perSecond = (float)(perFrame * FramesPerSecond);
        if (BitConverter.SingleToInt32Bits(perSecond) == BitConverter.SingleToInt32Bits(_shown))
            return;
        _shown = perSecond;
        const string tail = " por segundo";
        Span<char> text = stackalloc char[NumberNotation.MaxLength + 16];
        int n = NumberNotation.Write(perSecond, text);
        tail.AsSpan().CopyTo(text[n..]);
        Label.SetText(text[..(n + tail.Length)]);
    }
}
