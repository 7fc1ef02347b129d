/*
 * Holds the colours the scenes draw with, as named constants and as two Theme records that assign
 * a colour to each role on a panel. A builder that takes a Theme can dress either island, while
 * one that reads Palette directly, as the pause panel does for Accent, gets the same colour on
 * both. Static fields are initialised in the order they are written, so a colour a theme uses must
 * stay above that theme, or the theme would copy an unset value.
 */
using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>The game's warm chocolate colours.</summary>
public static class Palette
{
    public static readonly Rgba Background = Rgba.Hex(0xF6E3C8);
    public static readonly Rgba BackgroundDeep = Rgba.Hex(0xEFCFA6);
    /// <summary>
    /// Serves as badge and navigation button in the main theme and, made translucent, as the rings
    /// and bubbles of the menu's backdrop, so a change shows in both places.
    /// </summary>
    public static readonly Rgba Cocoa = Rgba.Hex(0x5A3420);
    /// <summary>
    /// The menu's ground, and the header and navigation bar of the main theme; light text and icons
    /// lie on it, so it has to stay dark.
    /// </summary>
    public static readonly Rgba CocoaDark = Rgba.Hex(0x3B2114);
    /// <summary>
    /// The main theme's secondary button, under TextLight: the contrast is about 5.4:1, so a
    /// lighter brown soon falls below 4.5:1.
    /// </summary>
    public static readonly Rgba Milk = Rgba.Hex(0x8A5A3B);
    /// <summary>
    /// The main theme's button, under the dark Text at about 5.7:1; here it is a darker caramel
    /// that would cost legibility.
    /// </summary>
    public static readonly Rgba Caramel = Rgba.Hex(0xD9913F);
    public static readonly Rgba Cream = Rgba.Hex(0xFFF6E8);
    /// <summary>
    /// Given by components because the six-digit Hex values carry no alpha; the last number, 70,
    /// keeps it translucent.
    /// </summary>
    public static readonly Rgba Shadow = new(40, 20, 10, 70);
    /// <summary>
    /// Equal to CocoaDark but a separate field: changing one leaves the other as it was.
    /// </summary>
    public static readonly Rgba Text = Rgba.Hex(0x3B2114);
    /// <summary>
    /// Equal to Cream in the same way; Cream colours the main theme's panels and this the writing
    /// on dark ground, so the two can part.
    /// </summary>
    public static readonly Rgba TextLight = Rgba.Hex(0xFFF6E8);
    // Deep enough that light text on it, and it as text on the panels, read at 4.5:1.
    public static readonly Rgba Accent = Rgba.Hex(0xAD3F2A);

    /// <summary>The dot that says something waits behind a tab: bright enough to stand out on the dark tabs.</summary>
    public static readonly Rgba Alert = Rgba.Hex(0xFF6F52);
    /// <summary>
    /// Neither theme uses it; the mint island's buttons take MintBright.
    /// </summary>
    public static readonly Rgba Mint = Rgba.Hex(0x6FB59B);

    // Colours of the pictures.
    public static readonly Rgba Gold = Rgba.Hex(0xF2B134);
    public static readonly Rgba Skin = Rgba.Hex(0xF2C9A0);
    public static readonly Rgba Steel = Rgba.Hex(0xA9B4BE);
    /// <summary>
    /// The middle of three steels, between Steel and SteelDeep; keep that order of brightness if
    /// one is retuned.
    /// </summary>
    public static readonly Rgba SteelDark = Rgba.Hex(0x6B7079);
    public static readonly Rgba Sky = Rgba.Hex(0x8FD3F4);
    public static readonly Rgba Sea = Rgba.Hex(0x3D7FB6);
    public static readonly Rgba Leaf = Rgba.Hex(0x6DAE5A);
    public static readonly Rgba Brick = Rgba.Hex(0xB5653C);
    public static readonly Rgba Sand = Rgba.Hex(0xE7C98F);
    public static readonly Rgba Glass = Rgba.Hex(0xD8EEF2);
    public static readonly Rgba Violet = Rgba.Hex(0x7E5BB5);
    public static readonly Rgba Night = Rgba.Hex(0x2A1F4A);
    public static readonly Rgba AlienGreen = Rgba.Hex(0x7BC96F);
    public static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    public static readonly Rgba Smoke = Rgba.Hex(0xBDB6AE);
    public static readonly Rgba Icing = Rgba.Hex(0xEDE6DA);
    /// <summary>
    /// Almost Icing: the channels differ by only 1, 2 and 4 levels, so the two can't be told apart
    /// side by side.
    /// </summary>
    public static readonly Rgba Porcelain = Rgba.Hex(0xEEE8DE);
    public static readonly Rgba SteelDeep = Rgba.Hex(0x4E525A);
    /// <summary>
    /// The lightest of three sandstones, followed by the shade and then the line, each darker than
    /// the one before.
    /// </summary>
    public static readonly Rgba Sandstone = Rgba.Hex(0xD9A95B);
    public static readonly Rgba SandstoneShade = Rgba.Hex(0xB9853E);
    public static readonly Rgba SandstoneLine = Rgba.Hex(0x8F6328);
    public static readonly Rgba Lilac = Rgba.Hex(0xB59BE0);

    // The islands' backdrops: the main island's caramel sky, the second island's mint sky over a
    // dark chocolate sea with white-chocolate sand, and the truffle.
    public static readonly Rgba CaramelSky = Rgba.Hex(0xFBEBD6);
    public static readonly Rgba MintSky = Rgba.Hex(0xEAF8F1);
    /// <summary>
    /// Also the button colour of MintIsland, under near-black text at almost 10:1, so retuning the
    /// scenery with it retints those buttons.
    /// </summary>
    public static readonly Rgba MintBright = Rgba.Hex(0x7CCFB0);
    public static readonly Rgba MintLeaf = Rgba.Hex(0x3FA37F);
    public static readonly Rgba MintLeafLight = Rgba.Hex(0x5CC29A);
    /// <summary>
    /// The base of its group: the wave and the swirl are lighter than it, the shade darker.
    /// </summary>
    public static readonly Rgba DarkChocolate = Rgba.Hex(0x3A2418);
    public static readonly Rgba DarkChocolateWave = Rgba.Hex(0x54382A);
    public static readonly Rgba DarkChocolateShade = Rgba.Hex(0x24140C);
    public static readonly Rgba DarkChocolateSwirl = Rgba.Hex(0x5A3A28);
    public static readonly Rgba WhiteChocolate = Rgba.Hex(0xF3EBDD);
    public static readonly Rgba WhiteChocolateLight = Rgba.Hex(0xFFFAF1);

    /// <summary>The main island: cream and caramel around milk chocolate.</summary>
    public static readonly Theme Main = new(
        Background: Background,
        BackgroundDeep: BackgroundDeep,
        Panel: Cream,
        Header: CocoaDark,
        HeaderText: TextLight,
        Row: Rgba.Hex(0xF8E6CD),
        Badge: Cocoa,
        Button: Caramel,
        ButtonText: Text,
        Secondary: Milk,
        SecondaryText: TextLight,
        Text: Text,
        TextSoft: Rgba.Hex(0x704629),
        Production: Rgba.Hex(0x2F6A53),
        NavBar: CocoaDark,
        NavButton: Cocoa,
        NavIcon: Cream,
        IconBack: Rgba.Hex(0xEBD3B3));

    /// <summary>The second island: mint and dark chocolate.</summary>
    public static readonly Theme MintIsland = new(
        Background: Rgba.Hex(0xDDF2E8),
        BackgroundDeep: Rgba.Hex(0xB9E2D0),
        Panel: Rgba.Hex(0xFAFFFC),
        Header: Rgba.Hex(0x2B1A12),
        HeaderText: Rgba.Hex(0xE6FFF4),
        Row: Rgba.Hex(0xE6F6EE),
        Badge: Rgba.Hex(0x2B1A12),
        Button: MintBright,
        ButtonText: Rgba.Hex(0x1F130D),
        Secondary: Rgba.Hex(0x2F7A5F),
        SecondaryText: Rgba.Hex(0xF4FFFA),
        Text: Rgba.Hex(0x1F130D),
        TextSoft: Rgba.Hex(0x4A3A30),
        Production: Rgba.Hex(0x2D7A5D),
        NavBar: Rgba.Hex(0x2B1A12),
        NavButton: Rgba.Hex(0x4A2E20),
        NavIcon: Rgba.Hex(0xBFF0DC),
        IconBack: Rgba.Hex(0xCBEBDD));
}

/// <summary>The colours one scene dresses its panels and buttons in.</summary>
public sealed record Theme(
    Rgba Background,
    Rgba BackgroundDeep,
    Rgba Panel,
    Rgba Header,
    Rgba HeaderText,
    Rgba Row,
    Rgba Badge,
    Rgba Button,
    Rgba ButtonText,
    Rgba Secondary,
    Rgba SecondaryText,
    Rgba Text,
    Rgba TextSoft,
    Rgba Production,
    Rgba NavBar,
    Rgba NavButton,
    Rgba NavIcon,
    Rgba IconBack);
