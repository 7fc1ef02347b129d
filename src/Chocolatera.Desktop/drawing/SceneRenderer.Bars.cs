using Raylib_cs;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

// The bars beside the canvas when the window's shape is not the canvas's.
internal unsafe partial class SceneRenderer
{
    private static bool HasBars(Letterbox box) => box.OffsetX >= 0.5f || box.OffsetY >= 0.5f;

    /// <summary>The bars beside the canvas: a dark chocolate bar's squares, calm and never moving.</summary>
    private static readonly Color Bars = ToColor(Chocolatera.Scenes.Palette.DarkChocolateShade, 1f, false);

    private static readonly Color BarSquares = ToColor(Chocolatera.Scenes.Palette.DarkChocolate, 1f, false);

    /// <summary>A square's side and the groove between two, in canvas units.</summary>
    private const float SquareSide = 150, Groove = 18;

    private static void DrawBars(Letterbox box)
    {
        // In canvas units, reaching past the window's edges on the short sides.
        float sideX = box.OffsetX / box.Zoom + 1, sideY = box.OffsetY / box.Zoom + 1;
        float w = box.CanvasWidth, h = box.CanvasHeight;
        if (box.OffsetX >= 0.5f)
        {
            Bar(new Rect(-sideX, -sideY, sideX, h + 2 * sideY), 0, 0);
            Bar(new Rect(w, -sideY, sideX, h + 2 * sideY), w, 0);
        }
        if (box.OffsetY >= 0.5f)
        {
            Bar(new Rect(-sideX, -sideY, w + 2 * sideX, sideY), 0, 0);
            Bar(new Rect(-sideX, h, w + 2 * sideX, sideY), 0, h);
        }
    }

    /// <summary>
    /// One bar: the dark ground, and squares on a grid that starts at the canvas's edge the bar
    /// touches (<paramref name="x"/>, <paramref name="y"/>), cut where the bar ends.
    /// </summary>
    private static void Bar(Rect bar, float x, float y)
    {
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.W, bar.H), Bars);
        const float pitch = SquareSide + Groove;
        int firstColumn = (int)MathF.Floor((bar.X - x) / pitch), lastColumn = (int)MathF.Ceiling((bar.X + bar.W - x) / pitch);
        int firstRow = (int)MathF.Floor((bar.Y - y) / pitch), lastRow = (int)MathF.Ceiling((bar.Y + bar.H - y) / pitch);
        for (int column = firstColumn; column <= lastColumn; column++)
        {
            for (int row = firstRow; row <= lastRow; row++)
            {
                var square = new Rect(x + column * pitch + Groove / 2, y + row * pitch + Groove / 2, SquareSide, SquareSide).Intersect(bar);
                if (!square.IsEmpty)
                    Raylib.DrawRectangleRec(new Rectangle(square.X, square.Y, square.W, square.H), BarSquares);
            }
        }
    }
}
