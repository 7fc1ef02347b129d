/*
 * Turns an Icon value into coloured shapes appended to the caller's list. Draw wraps the list and
 * the target square in a Pen and hands it to the one private method for that icon, which works in
 * fractions of the square with y growing downwards. Later shapes cover earlier ones, so each
 * method adds what lies behind first, and reordering its calls changes the picture. The producer
 * pictures and the globe use palette colours only, while the other navigation icons paint their
 * main shapes in the caller's ink.
 */
using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>
/// A new value also needs a case in Draw: the switch there has no default, so a value it doesn't
/// list adds no shapes and raises no error.
/// </summary>
public enum Icon
{
    // One per producer kind.
    Worker,
    Robot,
    PipingBag,
    Factory,
    Rocket,
    MineCart,
    Flask,
    Satellite,
    Ufo,
    Dna,
    Pyramid,
    Hourglass,
    Alien,
    Galaxy,

    // Navigation and links.
    Upgrades,
    Globe,
    Pause,
    Gear,
    Gift,
    House,
    BackArrow,
    Bubble,
    Chat,
    Menu,
    Padlock,
}

/// <summary>
/// Small pictures drawn with shapes. Each is laid out in a unit square, then scaled into the box
/// it is given, so the same drawing serves a list row and a nav button.
/// </summary>
public static class Icons
{
    /// <summary>Draws an icon into the square (x, y, size) of an object's own coordinates.</summary>
    public static void Draw(List<Shape> into, Icon icon, float x, float y, float size, Rgba ink)
    {
        // Passed by value below, but each copy holds the same list reference, so all shapes land
        // in the caller's list.
        var p = new Pen(into, x, y, size);
        switch (icon)
        {
            case Icon.Worker: Worker(p); break;
            case Icon.Robot: Robot(p); break;
            case Icon.PipingBag: PipingBag(p); break;
            case Icon.Factory: Factory(p); break;
            case Icon.Rocket: Rocket(p); break;
            case Icon.MineCart: MineCart(p); break;
            case Icon.Flask: Flask(p); break;
            case Icon.Satellite: Satellite(p); break;
            case Icon.Ufo: Ufo(p); break;
            case Icon.Dna: Dna(p); break;
            case Icon.Pyramid: Pyramid(p); break;
            case Icon.Hourglass: Hourglass(p); break;
            case Icon.Alien: Alien(p); break;
            case Icon.Galaxy: Galaxy(p); break;
            case Icon.Upgrades: Upgrades(p, ink); break;
            case Icon.Globe: Globe(p); break;
            case Icon.Pause: PauseBars(p, ink); break;
            case Icon.Gear: Gear(p, ink); break;
            case Icon.Gift: Gift(p, ink); break;
            case Icon.House: House(p, ink); break;
            case Icon.BackArrow: BackArrow(p, ink); break;
            case Icon.Bubble: Bubble(p, ink); break;
            case Icon.Chat: Chat(p, ink); break;
            case Icon.Menu: MenuLines(p, ink); break;
            case Icon.Padlock: Padlock(p, ink); break;
        }
    }

    private static void Worker(Pen p)
    {
        p.Rect(0.2f, 0.64f, 0.6f, 0.34f, Palette.Sea, 0.14f);
        p.Rect(0.34f, 0.64f, 0.06f, 0.34f, Palette.Gold);
        p.Rect(0.6f, 0.64f, 0.06f, 0.34f, Palette.Gold);
        p.Circle(0.5f, 0.44f, 0.21f, Palette.Skin);
        p.Ellipse(0.5f, 0.3f, 0.23f, 0.16f, Palette.Gold);
        p.Rect(0.18f, 0.3f, 0.64f, 0.07f, Palette.Gold.Darker(0.18f), 0.03f);
        // The eyes come after the hat because its ellipse reaches down to y = 0.46 in the middle
        // and would cover their tops, which start at 0.44.
        p.Circle(0.42f, 0.47f, 0.03f, Palette.CocoaDark);
        p.Circle(0.58f, 0.47f, 0.03f, Palette.CocoaDark);
        p.Line(0.44f, 0.55f, 0.56f, 0.55f, 0.025f, Palette.CocoaDark);
    }

    private static void Robot(Pen p)
    {
        p.Line(0.5f, 0.1f, 0.5f, 0.22f, 0.035f, Palette.SteelDark);
        p.Circle(0.5f, 0.09f, 0.055f, Palette.Accent);
        // The ears run 0.02 under the sides of the head, which is added after them and hides the
        // joins.
        p.Rect(0.12f, 0.32f, 0.1f, 0.18f, Palette.SteelDark, 0.03f);
        p.Rect(0.78f, 0.32f, 0.1f, 0.18f, Palette.SteelDark, 0.03f);
        p.Rect(0.2f, 0.2f, 0.6f, 0.44f, Palette.Steel, 0.1f);
        p.Circle(0.37f, 0.38f, 0.08f, Palette.CocoaDark);
        p.Circle(0.63f, 0.38f, 0.08f, Palette.CocoaDark);
        p.Circle(0.37f, 0.38f, 0.04f, Palette.Mint);
        p.Circle(0.63f, 0.38f, 0.04f, Palette.Mint);
        p.Rect(0.36f, 0.52f, 0.28f, 0.05f, Palette.CocoaDark, 0.02f);
        p.Rect(0.27f, 0.68f, 0.46f, 0.28f, Palette.SteelDark, 0.06f);
        p.Circle(0.5f, 0.82f, 0.06f, Palette.Gold);
    }

    private static void PipingBag(Pen p)
    {
        p.Tri(0.18f, 0.2f, 0.82f, 0.2f, 0.5f, 0.8f, Palette.Icing);
        // At y = 0.34 the bag is about 0.245 wide to either side of the middle and the filling
        // 0.2, which leaves a rim of icing around it.
        p.Tri(0.3f, 0.34f, 0.7f, 0.34f, 0.5f, 0.72f, Palette.Cocoa);
        p.Rect(0.16f, 0.12f, 0.68f, 0.11f, Palette.Milk, 0.05f);
        p.Tri(0.43f, 0.74f, 0.57f, 0.74f, 0.5f, 0.87f, Palette.Steel);
        p.Circle(0.5f, 0.93f, 0.05f, Palette.Cocoa);
        p.Line(0.3f, 0.26f, 0.46f, 0.62f, 0.025f, Palette.White.WithAlpha(150));
    }

    private static void Factory(Pen p)
    {
        p.Circle(0.76f, 0.1f, 0.07f, Palette.Smoke.WithAlpha(200));
        p.Circle(0.88f, 0.05f, 0.05f, Palette.Smoke.WithAlpha(160));
        // The chimney's foot at y = 0.48 ends behind the third roof tooth, whose slope has only
        // come down to about 0.46 at the chimney's right side.
        p.Rect(0.68f, 0.16f, 0.13f, 0.32f, Palette.CocoaDark);
        // Three teeth share the body's width of 0.8, starting at 0.1, 0.367 and 0.633, so the last
        // one ends at the right wall, 0.9.
        float tooth = 0.8f / 3f;
        for (int i = 0; i < 3; i++)
        {
            float x0 = 0.1f + i * tooth;
            p.Tri(x0, 0.52f, x0, 0.34f, x0 + tooth, 0.52f, Palette.Brick.Darker(0.25f));
        }
        // Starts at 0.5, above the teeth's base at 0.52, so the overlap hides the join between
        // roof and wall.
        p.Rect(0.1f, 0.5f, 0.8f, 0.42f, Palette.Brick, 0.03f);
        for (int i = 0; i < 3; i++)
            p.Rect(0.17f + i * 0.24f, 0.58f, 0.14f, 0.12f, Palette.Gold, 0.02f);
        p.Rect(0.43f, 0.74f, 0.14f, 0.18f, Palette.CocoaDark, 0.02f);
    }

    private static void Rocket(Pen p)
    {
        p.Tri(0.39f, 0.76f, 0.61f, 0.76f, 0.5f, 0.99f, Palette.Gold);
        p.Tri(0.45f, 0.76f, 0.55f, 0.76f, 0.5f, 0.9f, Palette.Accent);
        p.Tri(0.34f, 0.52f, 0.34f, 0.8f, 0.16f, 0.82f, Palette.Accent);
        p.Tri(0.66f, 0.52f, 0.66f, 0.8f, 0.84f, 0.82f, Palette.Accent);
        p.Ellipse(0.5f, 0.48f, 0.18f, 0.33f, Palette.Porcelain);
        // The hull's ellipse is about 0.15 wide to either side at y = 0.3, the same as this base,
        // so the nose meets it without a step. Change one and the other must follow.
        p.Tri(0.35f, 0.3f, 0.65f, 0.3f, 0.5f, 0.08f, Palette.Accent);
        p.Circle(0.5f, 0.44f, 0.085f, Palette.SteelDark);
        p.Circle(0.5f, 0.44f, 0.058f, Palette.Sky);
        p.Rect(0.34f, 0.7f, 0.32f, 0.06f, Palette.Steel, 0.02f);
    }

    private static void MineCart(Pen p)
    {
        p.Line(0.04f, 0.93f, 0.96f, 0.93f, 0.035f, Palette.CocoaDark);
        // The load goes in before the cart so that the cart's front and rim hide its lower half.
        p.Circle(0.32f, 0.38f, 0.11f, Palette.Cocoa);
        p.Circle(0.52f, 0.33f, 0.13f, Palette.Milk);
        p.Circle(0.69f, 0.39f, 0.1f, Palette.CocoaDark);
        p.Tri(0.1f, 0.48f, 0.24f, 0.48f, 0.24f, 0.8f, Palette.SteelDark);
        p.Tri(0.9f, 0.48f, 0.76f, 0.48f, 0.76f, 0.8f, Palette.SteelDark);
        // With the two triangles this makes a tub narrowing downwards; it overlaps each of them by
        // 0.01 so that no seam shows.
        p.Rect(0.23f, 0.48f, 0.54f, 0.32f, Palette.SteelDark);
        p.Rect(0.07f, 0.43f, 0.86f, 0.08f, Palette.SteelDeep, 0.03f);
        p.Circle(0.32f, 0.84f, 0.085f, Palette.CocoaDark);
        p.Circle(0.68f, 0.84f, 0.085f, Palette.CocoaDark);
        p.Circle(0.32f, 0.84f, 0.035f, Palette.Steel);
        p.Circle(0.68f, 0.84f, 0.035f, Palette.Steel);
    }

    private static void Flask(Pen p)
    {
        p.Rect(0.42f, 0.12f, 0.16f, 0.3f, Palette.Glass);
        p.Rect(0.37f, 0.08f, 0.26f, 0.06f, Palette.Steel, 0.03f);
        p.Quad(0.42f, 0.4f, 0.58f, 0.4f, 0.86f, 0.86f, 0.14f, 0.86f, Palette.Glass);
        p.Rect(0.14f, 0.8f, 0.72f, 0.11f, Palette.Glass, 0.05f);
        // The liquid fills the flask from y = 0.6: its width there follows the flask's sides.
        p.Quad(0.293f, 0.6f, 0.707f, 0.6f, 0.86f, 0.86f, 0.14f, 0.86f, Palette.Mint);
        // The same rectangle as the glass base above, so the liquid fills the base to its rounded
        // corners; move or resize the two together.
        p.Rect(0.14f, 0.8f, 0.72f, 0.11f, Palette.Mint, 0.05f);
        p.Circle(0.44f, 0.72f, 0.045f, Palette.White.WithAlpha(170));
        p.Circle(0.57f, 0.66f, 0.03f, Palette.White.WithAlpha(170));
        p.Circle(0.52f, 0.5f, 0.025f, Palette.Mint.WithAlpha(200));
        p.Circle(0.48f, 0.3f, 0.02f, Palette.Mint.WithAlpha(170));
    }

    private static void Satellite(Pen p)
    {
        // The strut reaches 0.03 under each panel, and the body added later covers its middle.
        p.Line(0.3f, 0.5f, 0.7f, 0.5f, 0.035f, Palette.SteelDark);
        p.Rect(0.03f, 0.38f, 0.3f, 0.24f, Palette.Sea, 0.02f);
        p.Rect(0.67f, 0.38f, 0.3f, 0.24f, Palette.Sea, 0.02f);
        // Lines at 0.13 and 0.23 cut the left panel, 0.03 to 0.33, into three equal columns; the
        // right panel is divided alike, and one horizontal line halves each.
        p.Line(0.13f, 0.38f, 0.13f, 0.62f, 0.015f, Palette.Sky);
        p.Line(0.23f, 0.38f, 0.23f, 0.62f, 0.015f, Palette.Sky);
        p.Line(0.77f, 0.38f, 0.77f, 0.62f, 0.015f, Palette.Sky);
        p.Line(0.87f, 0.38f, 0.87f, 0.62f, 0.015f, Palette.Sky);
        p.Line(0.03f, 0.5f, 0.33f, 0.5f, 0.015f, Palette.Sky);
        p.Line(0.67f, 0.5f, 0.97f, 0.5f, 0.015f, Palette.Sky);
        p.Line(0.5f, 0.36f, 0.5f, 0.2f, 0.03f, Palette.SteelDark);
        p.Ellipse(0.5f, 0.22f, 0.15f, 0.06f, Palette.Steel);
        p.Circle(0.5f, 0.12f, 0.035f, Palette.Accent);
        p.Rect(0.38f, 0.34f, 0.24f, 0.32f, Palette.Gold, 0.04f);
        p.Rect(0.42f, 0.4f, 0.16f, 0.08f, Palette.Gold.Darker(0.2f), 0.02f);
        p.Line(0.5f, 0.66f, 0.5f, 0.8f, 0.03f, Palette.SteelDark);
        p.Circle(0.5f, 0.84f, 0.05f, Palette.SteelDark);
    }

    private static void Ufo(Pen p)
    {
        // The beam starts at y = 0.6, behind the hull added below, so it seems to come out from
        // underneath.
        p.Quad(0.38f, 0.6f, 0.62f, 0.6f, 0.82f, 0.98f, 0.18f, 0.98f, Palette.Gold.WithAlpha(110));
        p.Ellipse(0.5f, 0.4f, 0.2f, 0.17f, Palette.Sky.WithAlpha(220));
        p.Circle(0.45f, 0.35f, 0.04f, Palette.White.WithAlpha(200));
        p.Ellipse(0.5f, 0.53f, 0.44f, 0.13f, Palette.Steel);
        p.Ellipse(0.5f, 0.58f, 0.3f, 0.07f, Palette.SteelDark);
        // The lights stand at x = 0.22, 0.36, 0.5, 0.64 and 0.78; the outer two sit 0.03 higher to
        // follow the curve of the hull.
        for (int i = 0; i < 5; i++)
            p.Circle(0.22f + i * 0.14f, i is 0 or 4 ? 0.53f : 0.56f, 0.035f, Palette.Gold);
    }

    private static void Dna(Pen p)
    {
        const int steps = 9;
        for (int i = 0; i < steps; i++)
        {
            // Nine rungs run from y = 0.08 to 0.92.
            float y = 0.08f + i * 0.105f;
            // The strands swing as opposite sines. A step of 0.78 is close to a quarter of pi, so
            // the eight steps make nearly one full turn; at i = 2 the sine is almost 1 and the
            // strands stand at about 0.77 and 0.23.
            float k = MathF.Sin(i * 0.78f);
            float xa = 0.5f + 0.27f * k, xb = 0.5f - 0.27f * k;
            p.Line(xa, y, xb, y, 0.025f, Palette.SteelDark.WithAlpha(200));
            // The strand in front is drawn last.
            bool aFront = MathF.Cos(i * 0.78f) >= 0;
            var front = aFront ? (xa, Palette.Accent) : (xb, Palette.Sea);
            var back = aFront ? (xb, Palette.Sea) : (xa, Palette.Accent);
            // The rear bead is smaller and darker to suggest depth. Where the strands cross, as at
            // i = 0, both centres are at 0.5 and the front bead of 0.062 covers it whole.
            p.Circle(back.Item1, y, 0.05f, back.Item2.Darker(0.15f));
            p.Circle(front.Item1, y, 0.062f, front.Item2);
        }
    }

    private static void Pyramid(Pen p)
    {
        p.Circle(0.82f, 0.18f, 0.09f, Palette.Gold);
        p.Ellipse(0.5f, 0.88f, 0.47f, 0.07f, Palette.Sand);
        p.Tri(0.5f, 0.12f, 0.08f, 0.86f, 0.92f, 0.86f, Palette.Sandstone);
        // Shares the apex and right corner of the full triangle, so it shades one face without
        // changing the outline.
        p.Tri(0.5f, 0.12f, 0.62f, 0.86f, 0.92f, 0.86f, Palette.SandstoneShade);
        var line = Palette.SandstoneLine.WithAlpha(120);
        foreach (float y in new[] { 0.4f, 0.6f, 0.76f })
        {
            // Half the pyramid's width at y, by similar triangles: apex at 0.12, height 0.74, half
            // base 0.42. At y = 0.6 that is about 0.272, so the line runs from 0.228 to 0.772 and
            // stops at the sides.
            float half = 0.42f * (y - 0.12f) / 0.74f;
            p.Line(0.5f - half, y, 0.5f + half, y, 0.015f, line);
        }
        p.Rect(0.46f, 0.72f, 0.08f, 0.14f, Palette.CocoaDark, 0.03f);
    }

    private static void Hourglass(Pen p)
    {
        p.Line(0.27f, 0.14f, 0.27f, 0.86f, 0.04f, Palette.Cocoa);
        p.Line(0.73f, 0.14f, 0.73f, 0.86f, 0.04f, Palette.Cocoa);
        p.Tri(0.31f, 0.16f, 0.69f, 0.16f, 0.5f, 0.5f, Palette.Glass);
        p.Tri(0.31f, 0.84f, 0.69f, 0.84f, 0.5f, 0.5f, Palette.Glass);
        p.Tri(0.38f, 0.3f, 0.62f, 0.3f, 0.5f, 0.47f, Palette.Caramel);
        p.Line(0.5f, 0.47f, 0.5f, 0.78f, 0.018f, Palette.Caramel);
        // Added after the falling stream, whose end at y = 0.78 lies inside this heap, so the sand
        // seems to land on its peak.
        p.Tri(0.35f, 0.84f, 0.65f, 0.84f, 0.5f, 0.7f, Palette.Caramel);
        // The caps come last because they cover the ends of the posts and the flat edges of the
        // glass.
        p.Rect(0.18f, 0.07f, 0.64f, 0.09f, Palette.Milk, 0.04f);
        p.Rect(0.18f, 0.84f, 0.64f, 0.09f, Palette.Milk, 0.04f);
    }

    private static void Alien(Pen p)
    {
        var dark = Palette.AlienGreen.Darker(0.35f);
        p.Line(0.4f, 0.2f, 0.3f, 0.07f, 0.03f, dark);
        p.Line(0.6f, 0.2f, 0.7f, 0.07f, 0.03f, dark);
        p.Circle(0.3f, 0.07f, 0.045f, Palette.Gold);
        p.Circle(0.7f, 0.07f, 0.045f, Palette.Gold);
        p.Rect(0.4f, 0.74f, 0.2f, 0.22f, dark, 0.06f);
        // Covers the feet of the antennae and the top of the neck, which both start inside the
        // head.
        p.Ellipse(0.5f, 0.46f, 0.31f, 0.33f, Palette.AlienGreen);
        p.Ellipse(0.37f, 0.46f, 0.09f, 0.12f, Palette.CocoaDark);
        p.Ellipse(0.63f, 0.46f, 0.09f, 0.12f, Palette.CocoaDark);
        // Both glints are shifted alike from their eye's centre, 0.02 left and 0.04 up, so the
        // light seems to come from one side.
        p.Circle(0.35f, 0.42f, 0.028f, Palette.White);
        p.Circle(0.61f, 0.42f, 0.028f, Palette.White);
        p.Line(0.44f, 0.66f, 0.56f, 0.66f, 0.025f, Palette.CocoaDark);
    }

    private static void Galaxy(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.47f, Palette.Night);
        for (int arm = 0; arm < 2; arm++)
        {
            for (int i = 0; i < 18; i++)
            {
                // The second arm is the first turned by half a circle; each winds 17 × 0.42 = 7.14
                // radians, a little over one turn.
                float a = i * 0.42f + arm * MathF.PI;
                // Grows from 0.06 to 0.4, which keeps the dots within the night disc of 0.47.
                float r = 0.06f + i * 0.02f;
                // Shrinks from 0.045 to about 0.014 at i = 17. It would reach zero at i = 25, so
                // longer arms need a gentler step.
                float dot = 0.045f - i * 0.0018f;
                var c = i < 6 ? Palette.Cream : i < 12 ? Palette.Lilac : Palette.Violet;
                p.Circle(0.5f + r * MathF.Cos(a), 0.5f + r * 0.8f * MathF.Sin(a), dot, c);
            }
        }
        p.Circle(0.5f, 0.5f, 0.13f, Palette.Cream.WithAlpha(90));
        p.Circle(0.5f, 0.5f, 0.075f, Palette.Cream);
        p.Circle(0.2f, 0.24f, 0.015f, Palette.Cream);
        p.Circle(0.8f, 0.3f, 0.012f, Palette.Cream);
        p.Circle(0.74f, 0.8f, 0.015f, Palette.Cream);
    }

    private static void Upgrades(Pen p, Rgba ink)
    {
        // The three bars share a foot at y = 0.92, so a change of height needs the opposite change
        // of y.
        p.Rect(0.1f, 0.58f, 0.2f, 0.34f, ink, 0.04f);
        p.Rect(0.4f, 0.42f, 0.2f, 0.5f, ink, 0.04f);
        p.Rect(0.7f, 0.26f, 0.2f, 0.66f, ink, 0.04f);
        p.Line(0.12f, 0.42f, 0.52f, 0.14f, 0.06f, Palette.Gold);
        p.Tri(0.44f, 0.06f, 0.66f, 0.06f, 0.56f, 0.24f, Palette.Gold);
    }

    private static void Globe(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.44f, Palette.Sea);
        // Nothing clips the land to the sea, so each patch has to stay inside the disc's radius of
        // 0.44; the lowest one reaches about 0.38 from the centre.
        p.Ellipse(0.38f, 0.36f, 0.16f, 0.11f, Palette.Leaf);
        p.Ellipse(0.3f, 0.5f, 0.08f, 0.14f, Palette.Leaf);
        p.Ellipse(0.66f, 0.62f, 0.14f, 0.18f, Palette.Leaf);
        p.Ellipse(0.7f, 0.3f, 0.08f, 0.05f, Palette.Leaf);
        p.Ellipse(0.44f, 0.82f, 0.12f, 0.05f, Palette.Leaf);
        // Straddles the edge of the disc at 0.44 to form a rim.
        p.Ring(0.5f, 0.5f, 0.41f, 0.46f, Palette.Cream.WithAlpha(200));
        p.Ellipse(0.36f, 0.28f, 0.1f, 0.05f, Palette.White.WithAlpha(70));
    }

    private static void PauseBars(Pen p, Rgba ink)
    {
        // Each bar keeps 0.2 from its side of the square, which leaves a gap of 0.16 between them.
        p.Rect(0.2f, 0.14f, 0.22f, 0.72f, ink, 0.06f);
        p.Rect(0.58f, 0.14f, 0.22f, 0.72f, ink, 0.06f);
    }

    private static void Gear(Pen p, Rgba ink)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Each tooth is a circle reaching 0.46 from the centre; the body of 0.34 covers its
            // inner part and leaves 0.12 standing out.
            p.Circle(0.5f + 0.36f * MathF.Cos(a), 0.5f + 0.36f * MathF.Sin(a), 0.1f, ink);
        }
        p.Circle(0.5f, 0.5f, 0.34f, ink);
        // The hub is a translucent ring painted on, not a hole: ink, not the background, shows in
        // its middle.
        p.Ring(0.5f, 0.5f, 0.1f, 0.16f, Palette.CocoaDark.WithAlpha(120));
    }

    private static void Gift(Pen p, Rgba ink)
    {
        p.Ellipse(0.36f, 0.2f, 0.14f, 0.09f, Palette.Gold);
        p.Ellipse(0.64f, 0.2f, 0.14f, 0.09f, Palette.Gold);
        p.Rect(0.12f, 0.46f, 0.76f, 0.46f, ink, 0.05f);
        // The lid laps 0.02 over the box and the lower edge of the bow.
        p.Rect(0.08f, 0.28f, 0.84f, 0.2f, ink.Darker(0.12f), 0.05f);
        p.Rect(0.43f, 0.28f, 0.14f, 0.64f, Palette.Gold);
        p.Circle(0.5f, 0.26f, 0.06f, Palette.Gold.Darker(0.15f));
    }

    private static void House(Pen p, Rgba ink)
    {
        // The chimney's foot at y = 0.34 lies below the roof slope, which is at about 0.32 by its
        // right side, so no gap opens between them.
        p.Rect(0.66f, 0.14f, 0.1f, 0.2f, ink);
        p.Tri(0.5f, 0.08f, 0.04f, 0.5f, 0.96f, 0.5f, ink);
        p.Rect(0.16f, 0.46f, 0.68f, 0.46f, ink, 0.04f);
        p.Rect(0.42f, 0.62f, 0.16f, 0.3f, Palette.Gold, 0.03f);
    }

    private static void BackArrow(Pen p, Rgba ink)
    {
        p.Tri(0.12f, 0.5f, 0.5f, 0.16f, 0.5f, 0.84f, ink);
        // The shaft starts 0.08 inside the head, more than its corner radius of 0.06, so its
        // rounded end is buried.
        p.Rect(0.42f, 0.38f, 0.46f, 0.24f, ink, 0.06f);
    }

    private static void Bubble(Pen p, Rgba ink)
    {
        p.Rect(0.08f, 0.14f, 0.84f, 0.58f, ink, 0.16f);
        // The tail starts 0.06 inside the bubble, and at x = 0.24, just where the 0.16 corner
        // curve gives way to the flat edge.
        p.Tri(0.24f, 0.66f, 0.46f, 0.66f, 0.2f, 0.9f, ink);
        var line = Palette.CocoaDark.WithAlpha(150);
        p.Rect(0.22f, 0.3f, 0.56f, 0.07f, line, 0.035f);
        p.Rect(0.22f, 0.48f, 0.38f, 0.07f, line, 0.035f);
    }

    private static void Chat(Pen p, Rgba ink)
    {
        // The rear bubble is added first and darkened, so the front one stays distinct where they
        // overlap.
        p.Rect(0.36f, 0.36f, 0.58f, 0.42f, ink.Darker(0.2f), 0.14f);
        p.Tri(0.72f, 0.72f, 0.86f, 0.72f, 0.88f, 0.92f, ink.Darker(0.2f));
        p.Rect(0.06f, 0.1f, 0.62f, 0.46f, ink, 0.14f);
        p.Tri(0.18f, 0.5f, 0.34f, 0.5f, 0.14f, 0.72f, ink);
        var dot = Palette.CocoaDark.WithAlpha(160);
        p.Circle(0.22f, 0.33f, 0.05f, dot);
        p.Circle(0.37f, 0.33f, 0.05f, dot);
        p.Circle(0.52f, 0.33f, 0.05f, dot);
    }

    private static void MenuLines(Pen p, Rgba ink)
    {
        // Bars at y = 0.18, 0.44 and 0.7, the last ending at 0.82, leave equal margins above and
        // below.
        for (int i = 0; i < 3; i++)
            p.Rect(0.14f, 0.18f + i * 0.26f, 0.72f, 0.12f, ink, 0.06f);
    }

    private static void Padlock(Pen p, Rgba ink)
    {
        // The shackle is a whole ring; the body, starting at y = 0.42, covers its lower half and
        // leaves an arch.
        p.Ring(0.5f, 0.4f, 0.16f, 0.24f, ink);
        p.Rect(0.18f, 0.42f, 0.64f, 0.5f, ink, 0.08f);
        p.Circle(0.5f, 0.62f, 0.07f, Palette.CocoaDark);
        p.Rect(0.47f, 0.64f, 0.06f, 0.14f, Palette.CocoaDark);
    }

    /// <summary>Shapes in a unit square, placed and scaled on the way in.</summary>
    private readonly struct Pen(List<Shape> into, float x, float y, float s)
    {
        /// <summary>
        /// With x = 10 and s = 50, u = 0.5 lands at 35. Values outside 0 to 1 are not clamped and
        /// would fall outside the box.
        /// </summary>
        private Vector2 P(float u, float v) => new(x + u * s, y + v * s);

        /// <summary>
        /// The corner radius scales with the size too, so corners keep their proportion; the
        /// default of 0 gives square ones.
        /// </summary>
        public void Rect(float u, float v, float w, float h, Rgba c, float r = 0) =>
            into.Add(Shape.Rect(x + u * s, y + v * s, w * s, h * s, c, r * s));

        public void Circle(float u, float v, float r, Rgba c) => into.Add(Shape.Circle(x + u * s, y + v * s, r * s, c));

        public void Ellipse(float u, float v, float rx, float ry, Rgba c) =>
            into.Add(Shape.Ellipse(x + u * s, y + v * s, rx * s, ry * s, c));

        public void Ring(float u, float v, float inner, float outer, Rgba c) =>
            into.Add(Shape.Ring(x + u * s, y + v * s, inner * s, outer * s, c));

        public void Tri(float au, float av, float bu, float bv, float cu, float cv, Rgba c) =>
            into.Add(Shape.Triangle(P(au, av), P(bu, bv), P(cu, cv), c));

        /// <summary>A four-cornered shape, corners in order around it.</summary>
        public void Quad(float au, float av, float bu, float bv, float cu, float cv, float du, float dv, Rgba c)
        {
            // Split along the diagonal from a to c. Corners given out of order would make the two
            // triangles overlap or leave part of the shape empty.
            Tri(au, av, bu, bv, cu, cv, c);
            Tri(au, av, cu, cv, du, dv, c);
        }

        /// <summary>
        /// Thickness is a fraction of the size as well: 0.025 in a box of 100 gives 2.5.
        /// </summary>
        public void Line(float au, float av, float bu, float bv, float t, Rgba c) =>
            into.Add(Shape.Line(P(au, av), P(bu, bv), t * s, c));
    }
}
