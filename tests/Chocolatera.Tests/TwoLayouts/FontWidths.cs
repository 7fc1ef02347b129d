/*
 * Parses a TrueType file into a map from code point to glyph and a list of advances, which Width
 * adds up line by line. The constructor collects the table offsets first, since the later reads
 * start from them. Widths come out in ems, so a caller multiplies by the drawn font size; kerning
 * is not counted.
 */
using System.Buffers.Binary;

namespace Chocolatera.Tests.TwoLayouts;

/// <summary>
/// The advance widths of the game's shipped font, read from its own tables (cmap and hmtx): how
/// wide a text is drawn, as the host lays it out, without a window.
/// </summary>
internal sealed class FontWidths
{
    private readonly Dictionary<int, ushort> _glyphOf = [];
    private readonly ushort[] _advance;
    private readonly float _unitsPerEm;

    private FontWidths(byte[] ttf)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(ttf, 4);
        for (int i = 0; i < count; i++)
        {
            // The table directory follows a 12-byte header in 16-byte records: the tag comes
            // first, the table's offset 8 bytes in.
            int at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(ttf, at, 4)] = (int)U32(ttf, at + 8);
        }
        _unitsPerEm = U16(ttf, tables["head"] + 18);
        int metrics = U16(ttf, tables["hhea"] + 34);
        _advance = new ushort[metrics];
        // Each full hmtx record is 4 bytes, the advance and then a side bearing, which is skipped.
        for (int i = 0; i < metrics; i++)
            _advance[i] = U16(ttf, tables["hmtx"] + 4 * i);
        ReadCmap(ttf, tables["cmap"]);
    }

    public static FontWidths Shipped { get; } = new(File.ReadAllBytes(ShippedPath()));

    /// <summary>The widest line of <paramref name="text"/>, at a font size of 1.</summary>
    public float Width(string text)
    {
        float widest = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = 0;
            foreach (var rune in line.EnumerateRunes())
            {
                // A character the font lacks is measured as glyph 0, the missing-glyph box.
                int glyph = _glyphOf.TryGetValue(rune.Value, out var g) ? g : 0;
                // Glyphs past the last full record share its advance, hence the clamp.
                w += _advance[Math.Min(glyph, _advance.Length - 1)];
            }
            widest = MathF.Max(widest, w / _unitsPerEm);
        }
        return widest;
    }

    private void ReadCmap(byte[] ttf, int cmap)
    {
        int subtables = U16(ttf, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            // Only the Windows Unicode BMP subtable (platform 3, encoding 1) in format 4 is read;
            // the first one found ends the search.
            if (U16(ttf, rec) != 3 || U16(ttf, rec + 2) != 1)
                continue;
            int sub = cmap + (int)U32(ttf, rec + 4);
            if (U16(ttf, sub) != 4)
                continue;
            int segments = U16(ttf, sub + 6) / 2;
            // The extra 2 skips the padding word between the end codes and the start codes.
            int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(ttf, ends + 2 * s), start = U16(ttf, starts + 2 * s);
                short delta = (short)U16(ttf, deltas + 2 * s);
                int range = U16(ttf, ranges + 2 * s);
                // 0xFFFF closes the segment list and is no character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // With no range offset the glyph is the code plus delta, modulo 65536: code 65
                    // with delta -29 gives 36. Otherwise the offset counts from its own place in
                    // the file, and a 0 found there stays 0 without the delta.
                    int glyph = range == 0
                        ? (c + delta) & 0xFFFF
                        : U16(ttf, ranges + 2 * s + range + 2 * (c - start)) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                    _glyphOf[c] = (ushort)glyph;
                }
            }
            return;
        }
        throw new InvalidDataException("the font has no Unicode BMP map");
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));

    private static string ShippedPath()
    {
        // Climbs from the test's output folder until an ancestor holds the font, so the working
        // directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "src", "Chocolatera.Desktop", "fonts", "DejaVuSans-Bold.ttf");
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException("the shipped font, above " + AppContext.BaseDirectory);
    }
}
