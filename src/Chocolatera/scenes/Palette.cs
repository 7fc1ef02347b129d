using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>The game's warm chocolate colours.</summary>
public static class Palette
{
    public static readonly Rgba Background = Rgba.Hex(0xF6E3C8);
    public static readonly Rgba BackgroundDeep = Rgba.Hex(0xEFCFA6);
    public static readonly Rgba Cocoa = Rgba.Hex(0x5A3420);
    public static readonly Rgba CocoaDark = Rgba.Hex(0x3B2114);
    public static readonly Rgba Milk = Rgba.Hex(0x8A5A3B);
    public static readonly Rgba Caramel = Rgba.Hex(0xD9913F);
    public static readonly Rgba Cream = Rgba.Hex(0xFFF6E8);
    public static readonly Rgba Shadow = new(40, 20, 10, 70);
    public static readonly Rgba Text = Rgba.Hex(0x3B2114);
    public static readonly Rgba TextLight = Rgba.Hex(0xFFF6E8);
    public static readonly Rgba Accent = Rgba.Hex(0xC8553D);
    public static readonly Rgba Mint = Rgba.Hex(0x6FB59B);
}
