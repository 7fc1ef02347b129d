using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>Pictures drawn from shapes: every image of the game is made here.</summary>
public static class Art
{
    /// <summary>A bar of chocolate with its squares, seen slightly from above, filling w x h.</summary>
    public static void ChocolateBar(List<Shape> into, float w, float h)
    {
        float r = w * 0.08f;
        into.Add(Shape.Rect(w * 0.04f, h * 0.06f, w, h, Palette.Shadow, r));
        into.Add(Shape.Rect(0, 0, w * 0.98f, h * 0.96f, Palette.CocoaDark, r));
        into.Add(Shape.Rect(w * 0.03f, h * 0.025f, w * 0.92f, h * 0.9f, Palette.Cocoa, r * 0.8f));
        const int cols = 3, rows = 4;
        float gap = w * 0.035f;
        float cw = (w * 0.92f - gap * (cols + 1)) / cols;
        float ch = (h * 0.9f - gap * (rows + 1)) / rows;
        for (int i = 0; i < cols; i++)
        {
            for (int j = 0; j < rows; j++)
            {
                float x = w * 0.03f + gap + i * (cw + gap);
                float y = h * 0.025f + gap + j * (ch + gap);
                into.Add(Shape.Rect(x, y + ch * 0.06f, cw, ch, Palette.CocoaDark, cw * 0.12f));
                into.Add(Shape.Rect(x, y, cw, ch * 0.94f, Palette.Milk, cw * 0.12f));
                into.Add(Shape.Rect(x + cw * 0.1f, y + ch * 0.1f, cw * 0.8f, ch * 0.16f, Palette.Milk.Lighter(0.18f), ch * 0.08f));
            }
        }
        // A glint on the top corner.
        into.Add(Shape.Triangle(new Vector2(w * 0.1f, h * 0.05f), new Vector2(w * 0.3f, h * 0.05f), new Vector2(w * 0.1f, h * 0.16f), Palette.Cream.WithAlpha(90)));
    }

    /// <summary>A rounded panel with a soft shadow beneath it.</summary>
    public static void Panel(List<Shape> into, float w, float h, Rgba fill, float radius = 36)
    {
        for (int i = 3; i >= 1; i--)
            into.Add(Shape.Rect(-i * 3, i * 6, w + i * 6, h + i * 3, Palette.Shadow.WithAlpha((byte)(22 * (4 - i))), radius + i * 3));
        into.Add(Shape.Rect(0, 0, w, h, fill, radius));
    }
}
