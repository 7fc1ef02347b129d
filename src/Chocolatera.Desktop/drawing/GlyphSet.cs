namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// The characters a font atlas can draw, and the way to draw a text with them: what the atlas
/// lacks (number formats of other languages bring a few, such as the minus sign U+2212 or the
/// Arabic decimal separator U+066B) is drawn as its ASCII look-alike, and invisible direction
/// marks are left out, rather than showing raylib's "?".
/// </summary>
internal sealed class GlyphSet
{
    private readonly bool[] _has = new bool[char.MaxValue + 1];

    public GlyphSet(IEnumerable<int> codepoints)
    {
        foreach (int c in codepoints)
            if (c is >= 0 and <= char.MaxValue)
                _has[c] = true;
        // Lines are split before drawing.
        _has['\n'] = true;
    }

    public static unsafe GlyphSet Of(Raylib_cs.Font font)
    {
        var codepoints = new int[font.GlyphCount];
        for (int i = 0; i < codepoints.Length; i++)
            codepoints[i] = font.Glyphs[i].Value;
        return new GlyphSet(codepoints);
    }

    public bool Has(char c) => _has[c];

    /// <summary>Whether every character of <paramref name="text"/> is in the atlas.</summary>
    public bool Covers(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (!_has[c])
                return false;
        return true;
    }

    /// <summary>
    /// Writes <paramref name="text"/> as it is drawn into <paramref name="into"/> (at least as long)
    /// and returns its length. A character with no glyph and no stand-in stays, as raylib's "?".
    /// </summary>
    public int Drawable(ReadOnlySpan<char> text, Span<char> into)
    {
        int n = 0;
        foreach (char c in text)
        {
            if (_has[c])
            {
                into[n++] = c;
                continue;
            }
            char ascii = StandIn(c);
            if (ascii != '\0' && _has[ascii])
                into[n++] = ascii;
            else if (char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format)
                into[n++] = c;
        }
        return n;
    }

    private static char StandIn(char c) => c switch
    {
        '\u2212' or '\u2010' or '\u2011' or '\u2012' or '\u2013' or '\uFE63' or '\uFF0D' => '-',
        '\u066B' or '\u060C' or '\u2E41' or '\u201A' => ',',
        '\u066C' or '\u2019' or '\u2018' => '\'',
        '\u00A0' or '\u202F' or '\u2007' or '\u2009' => ' ',
        '\u066A' => '%',
        '\uFF0B' => '+',
        _ => '\0',
    };
}
