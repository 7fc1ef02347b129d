/*
 * Checks the window icon's drawing and the PNG, ICO and ICNS files made from it. Pixels turns a
 * raylib image into an array of packed colours and unloads it; Decoded reads PNG bytes into an
 * image and passes it on to Pixels, so drawn and stored icons compare as plain arrays. The
 * container formats are parsed by hand, by the offsets in their headers: ICO entries are compared
 * pixel by pixel, ICNS entries by type and side length.
 */
using System.Buffers.Binary;
using Raylib_cs;
using Chocolatera.Desktop.Drawing;

namespace Chocolatera.Desktop.Tests;

/// <summary>
/// The icon is drawn at every size the packages carry, not scaled from one: each size has only
/// the drawing's own colours (a blurred copy has colours in between), and the files hold exactly
/// those drawings.
/// </summary>
public class IconTests
{
    private static readonly uint Clear = 0;

    [Fact]
    public void Every_size_is_drawn_sharp_in_the_icons_own_colours_and_fills_its_square()
    {
        uint[] palette = [Rgba(WindowIcon.Dark), Rgba(WindowIcon.Milk), Rgba(WindowIcon.Shine)];
        foreach (int size in IconFiles.HicolorSizes.Append(1024))
        {
            var pixels = Pixels(WindowIcon.Make(size));
            var colours = pixels.GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
            Assert.All(colours.Keys, c => Assert.True(c == Clear || palette.Contains(c), $"{size} px: colour {c:X8} is none of the drawing's"));
            Assert.All(palette, c => Assert.True(colours.ContainsKey(c), $"{size} px: colour {c:X8} is missing"));
            // The share of the square that is not transparent; the bounds reject both a nearly
            // empty icon and one that fills its square to the corners.
            double covered = 1 - colours.GetValueOrDefault(Clear) / (double)(size * size);
            Assert.InRange(covered, 0.6, 0.95);
        }
    }

    [Fact]
    public void The_png_ico_and_icns_files_hold_the_drawing_of_each_size()
    {
        foreach (int size in IconFiles.HicolorSizes)
            Assert.Equal(Pixels(WindowIcon.Make(size)), Decoded(IconFiles.Png(size)));

        byte[] ico = IconFiles.Ico();
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The ICO header takes 6 bytes and each directory entry 16. Numbers are little-endian,
            // with the image's length at byte 8 of the entry and its offset from the file's start
            // at byte 12.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte and cannot hold 256, so the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(Pixels(WindowIcon.Make(size)), Decoded(ico.AsSpan(offset, length).ToArray()));
            icoSizes.Add(size);
        }
        Assert.Equal([16, 32, 48, 64, 128, 256], icoSizes);

        byte[] icns = IconFiles.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new Dictionary<string, int>();
        // Entries follow the 8 bytes of magic and total length. An entry's length is big-endian
        // and includes its own 8-byte header, hence length - 8 for the PNG and a step of the full
        // length.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var png = Decoded(icns.AsSpan(at + 8, length - 8).ToArray());
            // The icons are square, so the side is the root of the pixel count: 256 pixels give
            // 16.
            types[type] = (int)Math.Sqrt(png.Length);
            at += length;
        }
        Assert.Equal(16, types["icp4"]);
        Assert.Equal(128, types["ic07"]);
        Assert.Equal(1024, types["ic10"]);
    }

    private static uint Rgba(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    /// <summary>
    /// Takes over the image and unloads it even on failure, so the caller must not use it
    /// afterwards.
    /// </summary>
    private static uint[] Pixels(Image image)
    {
        try
        {
            var result = new uint[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Fully transparent pixels all become one value, so colour left in an
                    // invisible pixel cannot make two images differ.
                    result[y * image.Width + x] = c.A == 0 ? Clear : Rgba(c);
                }
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static uint[] Decoded(byte[] png)
    {
        // raylib reports data it cannot read by an image without size, not by an exception, so the
        // width is checked first.
        var image = Raylib.LoadImageFromMemory(".png", png);
        Assert.True(image.Width > 0, "not a PNG raylib can read");
        return Pixels(image);
    }
}
