namespace Chocolatera.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text on screen that the game sets and never reads back. The text is kept in a buffer of its
/// own so that setting the same text again costs nothing and a number needs no new string.
/// </summary>
public sealed class TextLabel : IObjectComponent
{
    private char[] _chars = new char[32];
    private int _length;
    private NumbersKey _numbers;

    public TextLabel(string text = "", float fontSize = 48, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        FontSize = fontSize;
        Color = color ?? new Rgba(255, 255, 255);
        Align = align;
        SetText(text);
    }

    public SceneObject? Owner { get; private set; }

    public float FontSize { get; set; }

    public Rgba Color { get; set; }

    public TextAlign Align { get; set; }

    /// <summary>Bumped on every change of the text, so a host re-encodes it only then.</summary>
    public int Version { get; private set; }

    /// <summary>The text, as the game last set it.</summary>
    public string text
    {
        set => SetText(value.AsSpan());
    }

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public void Attach(SceneObject owner) => Owner = owner;

    public void SetText(ReadOnlySpan<char> value)
    {
        _numbers = default;
        Store(value);
    }

    /// <summary>Sets the number text of a value.</summary>
    public void SetNumber(float value) => SetNumbers("", value, null, 0f);

    /// <summary>
    /// Sets <paramref name="prefix"/>, the number text of <paramref name="a"/>, then, when
    /// <paramref name="separator"/> is given, it and the number text of <paramref name="b"/>:
    /// "x10|1000". The same numbers again, in the same culture, cost no formatting at all.
    /// </summary>
    public void SetNumbers(string prefix, float a, string? separator, float b)
    {
        var key = new NumbersKey(prefix, BitConverter.SingleToInt32Bits(a), separator, BitConverter.SingleToInt32Bits(b),
            System.Globalization.CultureInfo.CurrentCulture);
        if (key == _numbers)
            return;
        Span<char> buffer = stackalloc char[2 * NumberText.MaxLength + 8];
        int n = Append(buffer, 0, prefix);
        n += NumberText.Write(a, buffer[n..]);
        if (separator is not null)
        {
            n = Append(buffer, n, separator);
            n += NumberText.Write(b, buffer[n..]);
        }
        Store(buffer[..n]);
        _numbers = key;
    }

    private static int Append(Span<char> into, int at, string text)
    {
        text.AsSpan().CopyTo(into[at..]);
        return at + text.Length;
    }

    private void Store(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
            return;
        if (value.Length > _chars.Length)
            _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
        Version++;
    }

    /// <summary>What the text was last made from, when it was made from numbers.</summary>
    private readonly record struct NumbersKey(string? Prefix, int A, string? Separator, int B, object? Culture);

    public override string ToString() => new(Chars);
}
