using Raylib_cs;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// The game's icon: a small bar of chocolate, drawn pixel by pixel at the size asked for, so
/// every size is sharp (the window's, the menus' and the installers' alike).
/// </summary>
internal static class WindowIcon
{
    /// <summary>The window's own icon, and the grid the drawing is laid out on.</summary>
    public const int Size = 64;

    public static readonly Color Dark = new(59, 33, 20, 255);
    public static readonly Color Milk = new(138, 90, 59, 255);
    public static readonly Color Shine = new(176, 128, 94, 255);

    public static Image Make(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        // Each rectangle of the 64-pixel layout, its edges put on this size's pixels.
        void Fill(int x, int y, int w, int h, Color c)
        {
            int x0 = Scale(x, size), y0 = Scale(y, size);
            Raylib.ImageDrawRectangle(ref image, x0, y0, Math.Max(1, Scale(x + w, size) - x0), Math.Max(1, Scale(y + h, size) - y0), c);
        }
        Fill(8, 4, 48, 58, Dark);
        Fill(6, 6, 52, 54, Dark);
        for (int col = 0; col < 2; col++)
        {
            for (int row = 0; row < 3; row++)
            {
                int x = 11 + col * 22, y = 9 + row * 17;
                Fill(x, y, 20, 15, Milk);
                Fill(x + 2, y + 2, 16, 3, Shine);
            }
        }
        return image;
    }

    private static int Scale(int at, int size) => (int)Math.Round(at * size / (double)Size, MidpointRounding.AwayFromZero);
}
