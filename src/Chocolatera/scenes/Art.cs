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
        // A soft drop shadow: a few faint layers rather than one hard block.
        var body = new RoundedBox(0, 0, w * 0.98f, h * 0.96f, r);
        for (int i = 3; i >= 1; i--)
            into.Add(ShadowLayer(body, new RoundedBox(w * 0.01f * i, h * 0.012f * i, w * 0.98f, h * 0.96f, r + i * 2), Palette.Shadow.WithAlpha((byte)(18 * (4 - i)))));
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
        var body = new RoundedBox(0, 0, w, h, radius);
        for (int i = 3; i >= 1; i--)
            into.Add(ShadowLayer(body, new RoundedBox(-i * 3, i * 6, w + i * 6, h + i * 3, radius + i * 3), Palette.Shadow.WithAlpha((byte)(22 * (4 - i)))));
        into.Add(Shape.Rect(0, 0, w, h, fill, radius));
    }

    /// <summary>A rounded rectangle: (x, y) its top left, r its corners' radius.</summary>
    public readonly record struct RoundedBox(float X, float Y, float W, float H, float R);

    /// <summary>
    /// A shadow layer beneath an opaque body, drawn as the band along its edge that the body
    /// leaves uncovered: the software renderer pays for every pixel, and the body hides the rest.
    /// The band reaches past every side where the layer sticks out, and past its corner circles
    /// (a circle lies within another when the distance of their centres plus its radius is at
    /// most the other's radius).
    /// </summary>
    public static Shape ShadowLayer(RoundedBox body, RoundedBox layer, Rgba color)
    {
        float band = MathF.Max(
            MathF.Max(body.X - layer.X, body.Y - layer.Y),
            MathF.Max(layer.X + layer.W - (body.X + body.W), layer.Y + layer.H - (body.Y + body.H)));
        float dx = MathF.Max(MathF.Abs(layer.X + layer.R - (body.X + body.R)), MathF.Abs(layer.X + layer.W - layer.R - (body.X + body.W - body.R)));
        float dy = MathF.Max(MathF.Abs(layer.Y + layer.R - (body.Y + body.R)), MathF.Abs(layer.Y + layer.H - layer.R - (body.Y + body.H - body.R)));
        band = MathF.Max(band, MathF.Sqrt(dx * dx + dy * dy) + layer.R - body.R);
        // A band as wide as the corners, or as half the layer, is the whole layer.
        if (band > layer.R || 2 * band >= MathF.Min(layer.W, layer.H))
            return Shape.Rect(layer.X, layer.Y, layer.W, layer.H, color, layer.R);
        return Shape.Frame(layer.X, layer.Y, layer.W, layer.H, color, layer.R, MathF.Max(band, 0));
    }

    /// <summary>The band across the top of a panel, rounded only where the panel is.</summary>
    public static void Header(List<Shape> into, float w, float h, Rgba fill, float radius = 36)
    {
        into.Add(Shape.Rect(0, 0, w, h, fill, radius));
        into.Add(Shape.Rect(0, h - radius, w, radius, fill));
        into.Add(Shape.Rect(0, h, w, 6, Palette.Shadow.WithAlpha(40)));
    }

    /// <summary>
    /// A button face: a darker lip below so that it stands off the panel, and a soft gloss on
    /// top. The host darkens the whole of it while it is held.
    /// </summary>
    public static void ButtonFace(List<Shape> into, float w, float h, Rgba fill, float radius = 28)
    {
        const float lip = 8;
        into.Add(Shape.Rect(0, lip, w, h - lip, fill.Darker(0.3f), radius));
        into.Add(Shape.Rect(0, 0, w, h - lip, fill, radius));
        float inset = Math.Min(radius, w * 0.12f);
        into.Add(Shape.Rect(inset, 7, w - 2 * inset, (h - lip) * 0.22f, fill.Lighter(0.3f).WithAlpha(70), (h - lip) * 0.11f));
    }

    /// <summary>A round button face, for icons.</summary>
    public static void RoundFace(List<Shape> into, float d, Rgba fill)
    {
        float r = d / 2;
        into.Add(Shape.Circle(r, r + 6, r - 1, fill.Darker(0.3f)));
        into.Add(Shape.Circle(r, r, r - 3, fill));
        into.Add(Shape.Ellipse(r, r * 0.55f, r * 0.55f, r * 0.25f, fill.Lighter(0.25f).WithAlpha(110)));
    }

    /// <summary>The veil over the island while a panel asks for the player's attention.</summary>
    public static void Scrim(List<Shape> into, float w, float h) =>
        into.Add(Shape.Rect(0, 0, w, h, Palette.CocoaDark.WithAlpha(120)));

    /// <summary>A recessed area of a panel: a place for a group of controls.</summary>
    public static void Sunken(List<Shape> into, float w, float h, Rgba panel, float radius = 28)
    {
        into.Add(Shape.Rect(0, 0, w, h, panel.Darker(0.12f), radius));
        into.Add(Shape.Rect(0, 5, w, h - 5, panel.Darker(0.05f), radius));
    }

    /// <summary>The main island's backdrop: sky, a river of chocolate and a caramel-sand island.</summary>
    public static void MainIsland(List<Shape> into, float w, float h)
    {
        into.Add(Shape.Rect(0, 0, w, h * 0.36f, Palette.CaramelSky));
        into.Add(Shape.Circle(w * 0.87f, h * 0.055f, 90, Palette.Gold.WithAlpha(110)));
        into.Add(Shape.Circle(w * 0.87f, h * 0.055f, 62, Palette.Gold.WithAlpha(200)));
        Cloud(into, w * 0.2f, h * 0.12f, 1f);
        Cloud(into, w * 0.62f, h * 0.19f, 0.7f);
        into.Add(Shape.Rect(0, h * 0.58f, w, h * 0.42f, Palette.Milk));
        for (int i = 0; i < 7; i++)
            into.Add(Shape.Ellipse(i * w / 6, h * 0.585f, w / 10, 18, Palette.Milk.Lighter(0.12f)));
        into.Add(Shape.Ellipse(w / 2, h * 0.66f, w * 0.47f, 130, Palette.Shadow.WithAlpha(60)));
        into.Add(Shape.Ellipse(w / 2, h * 0.645f, w * 0.46f, 125, Palette.Sand));
        into.Add(Shape.Ellipse(w / 2, h * 0.635f, w * 0.38f, 90, Palette.Sand.Lighter(0.25f)));
        for (int i = 0; i < 5; i++)
            into.Add(Shape.Ellipse(w * (0.15f + i * 0.18f), h * 0.8f + (i % 2) * 60, 70, 10, Palette.Cocoa.WithAlpha(90)));
    }

    /// <summary>
    /// The main island's backdrop for a wide screen: sky and a sea of milk chocolate across it,
    /// and the island under the chocolate on the left, where the crowds stand.
    /// </summary>
    public static void MainIslandWide(List<Shape> into, float w, float h, float islandMiddle)
    {
        into.Add(Shape.Rect(0, 0, w, h * 0.5f, Palette.CaramelSky));
        Cloud(into, w * 0.12f, h * 0.13f, 0.9f);
        Cloud(into, w * 0.36f, h * 0.3f, 0.6f);
        into.Add(Shape.Rect(0, h * 0.5f, w, h * 0.5f, Palette.Milk));
        for (int i = 0; i < 12; i++)
            into.Add(Shape.Ellipse(i * w / 11, h * 0.505f, w / 20, 16, Palette.Milk.Lighter(0.12f)));
        into.Add(Shape.Ellipse(islandMiddle, h * 0.8f + 12, islandMiddle * 0.97f, 250, Palette.Shadow.WithAlpha(60)));
        into.Add(Shape.Ellipse(islandMiddle, h * 0.8f, islandMiddle * 0.95f, 240, Palette.Sand));
        into.Add(Shape.Ellipse(islandMiddle, h * 0.79f, islandMiddle * 0.78f, 180, Palette.Sand.Lighter(0.25f)));
        for (int i = 0; i < 4; i++)
            into.Add(Shape.Ellipse(islandMiddle * 2 + 120 + i * 260, h * 0.7f + (i % 2) * 120, 70, 10, Palette.Cocoa.WithAlpha(90)));
    }

    /// <summary>The second island's backdrop for a wide screen, laid out as <see cref="MainIslandWide"/>.</summary>
    public static void MintIslandWide(List<Shape> into, float w, float h, float islandMiddle)
    {
        into.Add(Shape.Rect(0, 0, w, h * 0.5f, Palette.MintSky));
        for (int i = 0; i < 9; i++)
            into.Add(Shape.Circle(60 + i * 90, 90 + (i % 3) * 60, 6 + (i % 2) * 4, Palette.MintBright.WithAlpha(160)));
        Cloud(into, w * 0.3f, h * 0.2f, 0.8f);
        into.Add(Shape.Rect(0, h * 0.5f, w, h * 0.5f, Palette.DarkChocolate));
        for (int i = 0; i < 12; i++)
            into.Add(Shape.Ellipse(i * w / 11, h * 0.505f, w / 20, 16, Palette.DarkChocolateWave));
        into.Add(Shape.Ellipse(islandMiddle, h * 0.8f + 12, islandMiddle * 0.97f, 250, Palette.Shadow.WithAlpha(80)));
        into.Add(Shape.Ellipse(islandMiddle, h * 0.8f, islandMiddle * 0.95f, 240, Palette.WhiteChocolate));
        into.Add(Shape.Ellipse(islandMiddle, h * 0.79f, islandMiddle * 0.76f, 176, Palette.WhiteChocolateLight));
        for (int i = 0; i < 4; i++)
        {
            float x = islandMiddle * (0.3f + i * 0.46f);
            float y = h * 0.8f + (i % 2 == 0 ? 150 : -150);
            into.Add(Shape.Ellipse(x, y, 34, 16, Palette.MintLeaf));
            into.Add(Shape.Ellipse(x + 30, y - 10, 30, 14, Palette.MintLeafLight));
        }
    }

    /// <summary>The second island's backdrop: mint sky, a dark chocolate sea and white-chocolate sand.</summary>
    public static void MintIsland(List<Shape> into, float w, float h)
    {
        into.Add(Shape.Rect(0, 0, w, h * 0.36f, Palette.MintSky));
        for (int i = 0; i < 9; i++)
            into.Add(Shape.Circle(60 + i * 120, 90 + (i % 3) * 70, 6 + (i % 2) * 4, Palette.MintBright.WithAlpha(160)));
        Cloud(into, w * 0.75f, h * 0.13f, 0.9f);
        into.Add(Shape.Rect(0, h * 0.58f, w, h * 0.42f, Palette.DarkChocolate));
        for (int i = 0; i < 7; i++)
            into.Add(Shape.Ellipse(i * w / 6, h * 0.585f, w / 10, 18, Palette.DarkChocolateWave));
        into.Add(Shape.Ellipse(w / 2, h * 0.66f, w * 0.47f, 130, Palette.Shadow.WithAlpha(80)));
        into.Add(Shape.Ellipse(w / 2, h * 0.645f, w * 0.46f, 125, Palette.WhiteChocolate));
        into.Add(Shape.Ellipse(w / 2, h * 0.635f, w * 0.36f, 84, Palette.WhiteChocolateLight));
        // Mint leaves along the shore.
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.14f + i * 0.24f);
            float y = h * 0.625f + (i % 2 == 0 ? 70 : -60);
            into.Add(Shape.Ellipse(x, y, 34, 16, Palette.MintLeaf));
            into.Add(Shape.Ellipse(x + 30, y - 10, 30, 14, Palette.MintLeafLight));
        }
    }

    private static void Cloud(List<Shape> into, float x, float y, float k)
    {
        var c = Palette.White.WithAlpha(200);
        into.Add(Shape.Ellipse(x, y, 110 * k, 38 * k, c));
        into.Add(Shape.Circle(x - 40 * k, y - 24 * k, 42 * k, c));
        into.Add(Shape.Circle(x + 28 * k, y - 34 * k, 52 * k, c));
    }

    /// <summary>A round truffle with a swirl and a mint leaf, filling d x d.</summary>
    public static void Truffle(List<Shape> into, float d)
    {
        float r = d / 2;
        into.Add(Shape.Ellipse(r, d * 0.94f, r * 0.8f, r * 0.14f, Palette.Shadow));
        into.Add(Shape.Circle(r, r + 8, r * 0.92f, Palette.DarkChocolateShade));
        into.Add(Shape.Circle(r, r, r * 0.92f, Palette.DarkChocolate));
        into.Add(Shape.Ring(r, r * 0.95f, r * 0.5f, r * 0.6f, Palette.DarkChocolateSwirl));
        into.Add(Shape.Ring(r, r * 0.9f, r * 0.22f, r * 0.3f, Palette.DarkChocolateSwirl));
        into.Add(Shape.Ellipse(r * 0.62f, r * 0.5f, r * 0.26f, r * 0.12f, Palette.White.WithAlpha(60)));
        into.Add(Shape.Ellipse(r * 0.88f, r * 0.2f, r * 0.26f, r * 0.1f, Palette.MintLeaf));
        into.Add(Shape.Ellipse(r * 1.18f, r * 0.16f, r * 0.24f, r * 0.1f, Palette.MintLeafLight));
    }

    /// <summary>A small island picture for the world panel.</summary>
    public static void IslandPicture(List<Shape> into, float w, float h, Rgba sea, Rgba sand, bool truffle)
    {
        into.Add(Shape.Rect(0, 0, w, h, sea, 28));
        into.Add(Shape.Ellipse(w / 2, h * 0.66f, w * 0.4f, h * 0.2f, sand.Darker(0.15f)));
        into.Add(Shape.Ellipse(w / 2, h * 0.62f, w * 0.4f, h * 0.2f, sand));
        if (truffle)
        {
            into.Add(Shape.Circle(w / 2, h * 0.44f, h * 0.18f, Palette.DarkChocolate));
            into.Add(Shape.Ellipse(w * 0.55f, h * 0.27f, h * 0.08f, h * 0.035f, Palette.MintLeafLight));
        }
        else
        {
            into.Add(Shape.Rect(w / 2 - h * 0.14f, h * 0.24f, h * 0.28f, h * 0.36f, Palette.CocoaDark, 8));
            into.Add(Shape.Rect(w / 2 - h * 0.12f, h * 0.26f, h * 0.24f, h * 0.32f, Palette.Milk, 6));
        }
    }
}
