using Chocolatera.Platform;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// Where a label's lines and glyphs fall on the canvas, worked out the way they are drawn: a
/// counter whose last digit moved then redraws that digit's quad alone.
/// </summary>
internal static class TextLayout
{
    public const float LineHeight = 1.15f;

    /// <summary>
    /// The size a label is drawn at, its first line's top and the step from line to line. Its
    /// lines are centred on the rectangle; long numbers shrink to it instead of spilling out.
    /// </summary>
    public static (float Size, float Top, float Step) Place(TextCache.Entry entry, float fontSize, int baseSize, CanvasRect rect, float scale)
    {
        float size = fontSize * scale;
        float perUnit = size / baseSize;
        if (entry.MaxWidth * perUnit > rect.W && entry.MaxWidth > 0)
            size *= rect.W / (entry.MaxWidth * perUnit);
        float step = size * LineHeight;
        float block = size + (entry.Lines - 1) * step;
        return (size, rect.Y + (rect.H - block) / 2, step);
    }

    /// <summary>Where a line <paramref name="width"/> wide starts.</summary>
    public static float LineX(TextAlign align, CanvasRect rect, float width) => align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.X + rect.W - width,
        _ => rect.X + (rect.W - width) / 2,
    };

    /// <summary>
    /// Writes the canvas quad of every glyph the label draws into <paramref name="into"/> from
    /// <paramref name="at"/> (growing it), and returns how many; <paramref name="ink"/> is their union.
    /// </summary>
    public static int Glyphs(TextCache.Entry entry, TextLabel label, int baseSize, CanvasRect rect, float scale,
        ref Glyph[] into, int at, out CanvasRect ink)
    {
        ink = default;
        var (size, y, step) = Place(entry, label.FontSize, baseSize, rect, scale);
        float perUnit = size / baseSize;
        int n = 0;
        for (int line = 0; line < entry.Lines; line++, y += step)
        {
            float w = entry.LineWidth[line] * perUnit;
            if (w <= 0)
                continue;
            float x = LineX(label.Align, rect, w);
            int first = entry.LineQuads[line], end = entry.LineQuads[line + 1];
            if (into.Length < at + n + end - first)
                Array.Resize(ref into, Math.Max(at + n + end - first, into.Length * 2));
            for (int q = first; q < end; q++)
            {
                var quad = entry.Quads[q];
                var r = new CanvasRect(x + quad.X * perUnit, y + quad.Y * perUnit, quad.W * perUnit, quad.H * perUnit);
                into[at + n++] = new Glyph(quad.Code, r);
                ink = ink.IsEmpty ? r : r.IsEmpty ? ink : ink.Union(r);
            }
        }
        return n;
    }
}

/// <summary>A glyph drawn, and the canvas quad it fills.</summary>
internal readonly record struct Glyph(int Code, CanvasRect Quad);
