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
        if (value.SequenceEqual(Chars))
            return;
        if (value.Length > _chars.Length)
            _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
        Version++;
    }

    /// <summary>Sets the number text of a value.</summary>
    public void SetNumber(float value)
    {
        Span<char> buffer = stackalloc char[NumberText.MaxLength];
        SetText(buffer[..NumberText.Write(value, buffer)]);
    }

    public override string ToString() => new(Chars);
}
