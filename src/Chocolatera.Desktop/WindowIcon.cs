/*
 * Builds the icon in main memory with raylib's image calls, so no texture is involved; the caller
 * owns the returned image and must unload it.
 */
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>The window's icon: a small bar of chocolate, drawn here pixel by pixel.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static Image Make()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var dark = new Color(59, 33, 20, 255);
        var milk = new Color(138, 90, 59, 255);
        var shine = new Color(176, 128, 94, 255);
        Raylib.ImageDrawRectangle(ref image, 8, 4, 48, 58, dark);
        // Wider but shorter than the first rectangle, so their union leaves 2-pixel notches as
        // rounded corners.
        Raylib.ImageDrawRectangle(ref image, 6, 6, 52, 54, dark);
        for (int col = 0; col < 2; col++)
        {
            for (int row = 0; row < 3; row++)
            {
                // Steps exceed the 20 x 15 squares by 2, leaving dark grooves: columns start at 11
                // and 33.
                int x = 11 + col * 22, y = 9 + row * 17;
                Raylib.ImageDrawRectangle(ref image, x, y, 20, 15, milk);
                Raylib.ImageDrawRectangle(ref image, x + 2, y + 2, 16, 3, shine);
            }
        }
        return image;
    }
}
