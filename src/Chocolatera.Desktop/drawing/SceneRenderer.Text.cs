using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

// Texts, queued and drawn together in runs: shapes and text use different shaders, and each
// switch is a draw call.
internal unsafe partial class SceneRenderer
{
    // Room for every label of the upgrades list (fourteen rows of ten), so a full queue never costs a draw call.
    private readonly PendingText[] _pending = new PendingText[256];

    private int _pendingCount;

    /// <summary>
    /// Where a label's glyphs can fall: its lines are centred on the rectangle and never wider
    /// than it, plus a margin for the glyphs' own padding in the atlas.
    /// </summary>
    private Rect TextReach(TextLabel label, (float X, float Y, float W, float H) rect, float scale)
    {
        float size = label.FontSize * scale;
        int lines = label.Chars.IsEmpty ? 1 : _text.Get(label).Lines;
        float block = size + (lines - 1) * size * LineHeight;
        float pad = size * 0.25f;
        return new Rect(rect.X - pad, rect.Y + (rect.H - block) / 2 - pad, rect.W + 2 * pad, block + 2 * pad);
    }

    /// <summary>
    /// The quads a label's glyphs fill, laid into <see cref="_glyphs"/> from its start, and their
    /// union: where the label can touch pixels, and what a change of its text redraws.
    /// </summary>
    private Rect TextInk(TextLabel label, (float X, float Y, float W, float H) rect, float scale)
    {
        _glyphCount = TextLayout.Glyphs(_text.Get(label), label, _font.BaseSize, new Rect(rect), scale, ref _glyphs, 0, out var ink);
        return ink;
    }

    /// <summary>The glyphs of the label last laid out by <see cref="TextInk"/>.</summary>
    private Glyph[] _glyphs = new Glyph[64];

    private int _glyphCount;

    /// <summary>
    /// Texts wait to be drawn together, in their order, until a shape would fall on one of them:
    /// shapes and text use different shaders, and each switch is a draw call.
    /// </summary>
    private void BeforeShape(Rect bounds)
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].Reach.Overlaps(bounds))
            {
                FlushTexts();
                return;
            }
        }
    }

    private void FlushTexts()
    {
        if (_pendingCount == 0)
            return;
        TextMode();
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var t = ref _pending[i];
            Text(t.Label, (t.Rect.X, t.Rect.Y, t.Rect.W, t.Rect.H), t.Scale, t.Alpha, t.Pressed);
            t = default;
        }
        _pendingCount = 0;
    }

    /// <summary>Shapes from here on, with the shader that reads no texture.</summary>
    private void ShapeMode()
    {
        if (!_textMode || _flat.Id == 0)
            return;
        _batch.Flush();
        Raylib.BeginShaderMode(_flat);
        _textMode = false;
    }

    /// <summary>Text from here on, with raylib's shader reading the atlas.</summary>
    private void TextMode()
    {
        if (_textMode)
            return;
        _batch.Flush();
        Raylib.EndShaderMode();
        _textMode = true;
    }

    private void Text(TextLabel label, (float X, float Y, float W, float H) rect, float scale, float alpha, Tint pressed)
    {
        var color = ToColor(label.Color, alpha, pressed);
        if (color.A == 0 || label.Chars.IsEmpty)
            return;
        TextMode();
        var entry = _text.Get(label);
        var (size, y, step) = TextLayout.Place(entry, label.FontSize, _font.BaseSize, new Rect(rect), scale);
        float perUnit = size / _font.BaseSize;
        fixed (byte* bytes = entry.Bytes)
        {
            for (int line = 0; line < entry.Lines; line++, y += step)
            {
                float w = entry.LineWidth[line] * perUnit;
                if (w <= 0)
                    continue;
                float x = TextLayout.LineX(label.Align, new Rect(rect), w);
                Raylib.DrawTextEx(_font, (sbyte*)(bytes + entry.LineStart[line]), new Vector2(x, y), size, 0, color);
            }
        }
    }

    /// <summary>A text waiting to be drawn, and the rectangle its glyphs can reach.</summary>
    private readonly record struct PendingText(TextLabel Label, Rect Rect, float Scale, float Alpha, Tint Pressed, Rect Reach);
}
