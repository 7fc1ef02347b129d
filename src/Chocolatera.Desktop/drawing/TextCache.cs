using System.Text;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// Each label's text as raylib takes it: UTF-8, one zero-terminated run per line, measured at the
/// font's own size. Made again only when the label's version moves, never per frame.
/// </summary>
internal sealed unsafe class TextCache
{
    private readonly Dictionary<TextLabel, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Font _font;
    private readonly GlyphSet _glyphs;

    public TextCache(Font font)
    {
        _font = font;
        _glyphs = GlyphSet.Of(font);
    }

    public int Count => _entries.Count;

    public Entry Get(TextLabel label)
    {
        ref var entry = ref CollectionsMarshalRef(label);
        entry ??= new Entry();
        if (entry.Version != label.Version || entry.Lines == 0)
            entry.Encode(label, _font, _glyphs);
        return entry;
    }

    /// <summary>A new scene brings new labels; the old ones are dropped with it.</summary>
    public void Clear() => _entries.Clear();

    private ref Entry? CollectionsMarshalRef(TextLabel label) =>
        ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, label, out _);

    internal sealed class Entry
    {
        public int Version = -1;
        public byte[] Bytes = new byte[64];
        public int[] LineStart = new int[4];
        public float[] LineWidth = new float[4];
        public int Lines;

        /// <summary>The text with stand-ins for what the atlas lacks, when it lacks anything.</summary>
        private char[] _drawable = [];

        /// <summary>The widest line at the font's own size.</summary>
        public float MaxWidth;

        /// <summary>Every glyph drawn, line after line, at the font's own size from its line's start.</summary>
        public GlyphQuad[] Quads = new GlyphQuad[32];

        /// <summary>Where each line's glyphs start in <see cref="Quads"/>; one more entry ends the last line.</summary>
        public int[] LineQuads = new int[5];

        public void Encode(TextLabel label, Font font, GlyphSet glyphs)
        {
            var chars = label.Chars;
            if (!glyphs.Covers(chars))
            {
                if (_drawable.Length < chars.Length)
                    _drawable = new char[Math.Max(chars.Length, _drawable.Length * 2)];
                chars = _drawable.AsSpan(0, glyphs.Drawable(chars, _drawable));
            }
            int needed = Encoding.UTF8.GetByteCount(chars) + 1;
            if (needed > Bytes.Length)
                Bytes = new byte[Math.Max(needed, Bytes.Length * 2)];
            int length = Encoding.UTF8.GetBytes(chars, Bytes);
            Bytes[length] = 0;

            Lines = 0;
            MaxWidth = 0;
            int start = 0, quads = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && Bytes[i] != (byte)'\n')
                    continue;
                Bytes[i] = 0; // each line its own zero-terminated run
                if (Lines == LineStart.Length)
                {
                    Array.Resize(ref LineStart, Lines * 2);
                    Array.Resize(ref LineWidth, Lines * 2);
                    Array.Resize(ref LineQuads, Lines * 2 + 1);
                }
                LineQuads[Lines] = quads;
                quads = AddQuads(font, Bytes.AsSpan(start, i - start), quads);
                float width = 0;
                if (i > start)
                {
                    fixed (byte* p = &Bytes[start])
                        width = Raylib.MeasureTextEx(font, (sbyte*)p, font.BaseSize, 0).X;
                }
                LineStart[Lines] = start;
                LineWidth[Lines] = width;
                MaxWidth = MathF.Max(MaxWidth, width);
                Lines++;
                start = i + 1;
            }
            LineQuads[Lines] = quads;
            Version = label.Version;
        }

        /// <summary>
        /// The quads raylib fills for one line, as it lays them out: each glyph's atlas rectangle
        /// with the atlas's padding around it, placed by the glyph's offsets from the pen, which
        /// moves by the glyph's advance. Spaces and tabs move the pen only.
        /// </summary>
        private int AddQuads(Font font, ReadOnlySpan<byte> line, int count)
        {
            float pen = 0, pad = font.GlyphPadding;
            while (!line.IsEmpty)
            {
                System.Text.Rune.DecodeFromUtf8(line, out var rune, out int used);
                line = line[used..];
                int code = rune.Value;
                int index = Raylib.GetGlyphIndex(font, code);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (code != ' ' && code != '\t')
                {
                    if (count == Quads.Length)
                        Array.Resize(ref Quads, count * 2);
                    Quads[count++] = new GlyphQuad(code, pen + glyph.OffsetX - pad, glyph.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                }
                pen += glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;
            }
            return count;
        }
    }
}

/// <summary>One glyph's quad at the font's own size, from the pen's place at its line's start and top.</summary>
internal readonly record struct GlyphQuad(int Code, float X, float Y, float W, float H);
