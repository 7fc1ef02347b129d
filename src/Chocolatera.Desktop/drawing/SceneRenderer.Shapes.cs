/*
 * Paints one scene object: its shapes in list order, then its fill bar, then its label. Each shape
 * is first tested against the opaque rectangles that come after it, and is then skipped, turned
 * into a clear, or drawn with those rectangles cut out where its kind allows. Before a shape is
 * drawn, queued texts it would cover are flushed and the shape shader is restored, in that order,
 * because flushing switches to the text shader. Labels usually only join the shared queue, so they
 * reach the screen later than the call that adds them. The growing rectangle _drawn records where
 * painting has happened, which decides whether a later rectangle may still be a clear.
 */
using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

// An object's shapes and the strokes they are made of, in canvas units.
internal unsafe partial class SceneRenderer
{
    private void DrawObject(SceneObject o, float alpha, Tint pressed, bool clipped, ReadOnlySpan<Rect> occluders)
    {
        var world = o.WorldRect;
        float s = o.WorldScale;
        float x0 = world.X, y0 = world.Y;

        var shapes = o.Shapes;
        var external = occluders;
        var withOwn = _withOwn.AsSpan(0, OwnOccluders(o, alpha, pressed, external));
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var color = ToColor(shape.Color, alpha, pressed);
            if (color.A == 0)
                continue;
            // The list starts with the later cards' rectangles, followed by this object's own
            // cores from its last shape back, so a prefix holds just what lies above shape i. With
            // 2 external rectangles and three large opaque shapes, _ownAfter is 2, 1, 0 and the
            // shapes see 4, 3 and 2 occluders.
            occluders = withOwn[..(external.Length + _ownAfter[i])];
            var a = new Vector2(x0 + shape.A.X * s, y0 + shape.A.Y * s);
            var bounds = Bounds(shape, a, x0, y0, s);
            // Only a shape lying wholly inside a single occluder is dropped here; one covered by
            // two together goes on to be cut.
            if (occluders.Length > 0 && Hidden(bounds, occluders))
                continue;
            // A clear overwrites pixels without blending or rounding, hence the opaque and
            // square-cornered conditions. Clipped objects are excluded because TryClear ends by
            // restoring the redraw part's scissor, which would lose the list's viewport. A
            // successful clear leaves _drawn alone, so another opaque rectangle on top may be
            // cleared too.
            if (!clipped && !_plain && color.A == 255 && shape.Kind == ShapeKind.Rect && shape.Radius <= 0 && TryClear(bounds, color))
                continue;
            BeforeShape(bounds);
            _drawn = _drawn.W > 0 ? _drawn.Union(bounds) : bounds;
            ShapeMode();
            DrawShape(shape, a, x0, y0, s, color, occluders);
        }

        // The fill and label lie above the object's own shapes, so only the later cards may hide
        // them.
        occluders = external;
        var text = o.GetComponent<TextLabel>();
        var reach = text is not null ? TextReach(text, world, s) : new Rect(world);
        if (occluders.Length > 0 && Hidden(reach, occluders))
            return;
        var fill = o.GetComponent<FillImage>();
        if (text is not null || fill is not null)
            _drawn = _drawn.W > 0 ? _drawn.Union(reach) : reach;
        if (fill is not null)
        {
            float r = fill.Radius * s;
            BeforeShape(new Rect(world));
            ShapeMode();
            Rounded(new Rectangle(world.X, world.Y, world.W, world.H), r, ToColor(fill.Track, alpha, pressed));
            // The bar is laid over the left of the track. Rounded shrinks the radius of a narrow
            // bar: 10 wide and 20 high with radius 10 gets corners of 5.
            if (fill.fillAmount > 0)
                Rounded(new Rectangle(world.X, world.Y, world.W * fill.fillAmount, world.H), r, ToColor(fill.Fill, alpha, pressed));
        }

        if (o.GetComponent<TextLabel>() is { } label)
        {
            // Flushing a full queue makes room for the label added below. Without the flat shader
            // nothing is gained by waiting, so the label is drawn at once.
            if (_flat.Id == 0 || _pendingCount == _pending.Length)
                FlushTexts();
            if (_flat.Id == 0)
                Text(label, world, s, alpha, pressed);
            else
                _pending[_pendingCount++] = new PendingText(label, new Rect(world), s, alpha, pressed, reach);
        }
    }

    /// <summary>One shape, its first point at <paramref name="a"/>, cut around <paramref name="occluders"/>.</summary>
    private void DrawShape(in Shape shape, Vector2 a, float x0, float y0, float s, Color color, ReadOnlySpan<Rect> occluders)
    {
        // Case order matters: square-cornered rectangles are cut at any alpha, rounded ones only
        // when opaque, and a translucent rounded one falls to the third case and is drawn whole.
        switch (shape.Kind)
        {
            case ShapeKind.Rect when shape.Radius <= 0 && occluders.Length > 0:
                // PlainRect does not check its size, unlike Rounded, so empty rectangles are
                // stopped here.
                if (shape.B.X > 0 && shape.B.Y > 0)
                    PlainRect(new Rect(a.X, a.Y, shape.B.X * s, shape.B.Y * s), occluders, color);
                break;
            case ShapeKind.Rect when occluders.Length > 0 && color.A == 255:
                RoundedAround(new Rect(a.X, a.Y, shape.B.X * s, shape.B.Y * s), shape.Radius * s, occluders, color);
                break;
            case ShapeKind.Rect:
                Rounded(new Rectangle(a.X, a.Y, shape.B.X * s, shape.B.Y * s), shape.Radius * s, color);
                break;
            case ShapeKind.Circle:
                Raylib.DrawCircleV(a, shape.Radius * s, color);
                break;
            case ShapeKind.Ellipse:
                Ellipse(a, shape.B.X * s, shape.B.Y * s, color);
                break;
            case ShapeKind.Ring:
                // Thickness grows inwards from the radius: radius 10 and thickness 3 fill from 7
                // to 10, so Bounds needs the radius alone.
                Raylib.DrawRing(a, (shape.Radius - shape.Thickness) * s, shape.Radius * s, 0, 360, 0, color);
                break;
            case ShapeKind.Triangle:
                Triangle(a, new Vector2(x0 + shape.B.X * s, y0 + shape.B.Y * s), new Vector2(x0 + shape.C.X * s, y0 + shape.C.Y * s), color);
                break;
            case ShapeKind.Line:
                Line(a, new Vector2(x0 + shape.B.X * s, y0 + shape.B.Y * s), shape.Thickness * s, color);
                break;
            case ShapeKind.Frame:
                Frame(new Rectangle(a.X, a.Y, shape.B.X * s, shape.B.Y * s), shape.Radius * s, shape.Thickness * s, color);
                break;
        }
    }

    /// <summary>The canvas rectangle a shape can touch.</summary>
    private static Rect Bounds(in Shape shape, Vector2 a, float x0, float y0, float s)
    {
        // Must never come out too small: culling, text order and the redrawn area rely on it. The
        // first point is a corner for rectangles and frames, but the centre for circles, rings and
        // ellipses.
        switch (shape.Kind)
        {
            case ShapeKind.Rect:
            case ShapeKind.Frame:
                return new Rect(a.X, a.Y, shape.B.X * s, shape.B.Y * s);
            case ShapeKind.Circle:
            case ShapeKind.Ring:
                return new Rect(a.X - shape.Radius * s, a.Y - shape.Radius * s, 2 * shape.Radius * s, 2 * shape.Radius * s);
            case ShapeKind.Ellipse:
                return new Rect(a.X - shape.B.X * s, a.Y - shape.B.Y * s, 2 * shape.B.X * s, 2 * shape.B.Y * s);
            case ShapeKind.Triangle:
            {
                float bx = x0 + shape.B.X * s, by = y0 + shape.B.Y * s, cx = x0 + shape.C.X * s, cy = y0 + shape.C.Y * s;
                float minX = MathF.Min(a.X, MathF.Min(bx, cx)), minY = MathF.Min(a.Y, MathF.Min(by, cy));
                return new Rect(minX, minY, MathF.Max(a.X, MathF.Max(bx, cx)) - minX, MathF.Max(a.Y, MathF.Max(by, cy)) - minY);
            }
            default:
            {
                // The band reaches half its thickness to either side, and the padding is a whole
                // one. From (0,0) to (10,0) with thickness 2, the result starts at (-2,-2) and
                // measures 14 by 4.
                float bx = x0 + shape.B.X * s, by = y0 + shape.B.Y * s, t = shape.Thickness * s;
                float minX = MathF.Min(a.X, bx) - t, minY = MathF.Min(a.Y, by) - t;
                return new Rect(minX, minY, MathF.Abs(bx - a.X) + 2 * t, MathF.Abs(by - a.Y) + 2 * t);
            }
        }
    }

    private static void Rounded(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0)
            return;
        // Raylib takes roundness as a share of half the shorter side. For 100 by 40, radius 10
        // gives 0.5, while radius 30 is capped at 1 and gives round ends of 20.
        float shorter = MathF.Min(r.Width, r.Height);
        if (radius <= 0 || shorter <= 0)
            Raylib.DrawRectangleRec(r, color);
        else
            Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2 * radius / shorter), 0, color);
    }

    /// <summary>The band along a rounded rectangle's edge: four sides and four quarter rings, none overlapping.</summary>
    private static void Frame(Rectangle r, float radius, float band, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || band <= 0)
            return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        if (band > radius || 2 * band >= MathF.Min(r.Width, r.Height))
        {
            Rounded(r, radius, color);
            return;
        }
        float x1 = r.X + r.Width, y1 = r.Y + r.Height;
        // Here the band is no wider than the radius, so this cannot be negative. Sides stop where
        // the corner rings begin, so a translucent colour is not blended twice. For 100 by 60,
        // radius 10 and band 3, the top side runs from 10 to 90 and the rings from 7 to 10.
        float inner = radius - band;
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, r.Y, r.Width - 2 * radius, band), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, y1 - band, r.Width - 2 * radius, band), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + radius, band, r.Height - 2 * radius), color);
        Raylib.DrawRectangleRec(new Rectangle(x1 - band, r.Y + radius, band, r.Height - 2 * radius), color);
        if (radius <= 0)
            return;
        // Angles run clockwise from the right, since y points down: 180 to 270 is the top left.
        Raylib.DrawRing(new Vector2(r.X + radius, r.Y + radius), inner, radius, 180, 270, 0, color);
        Raylib.DrawRing(new Vector2(x1 - radius, r.Y + radius), inner, radius, 270, 360, 0, color);
        Raylib.DrawRing(new Vector2(x1 - radius, y1 - radius), inner, radius, 0, 90, 0, color);
        Raylib.DrawRing(new Vector2(r.X + radius, y1 - radius), inner, radius, 90, 180, 0, color);
    }

    private void Ellipse(Vector2 c, float rx, float ry, Color color)
    {
        if (rx <= 0 || ry <= 0)
            return;
        // A fan of triangles keeps the ellipse in the same batch as everything else.
        for (int i = 0; i < EllipseSegments; i++)
        {
            var p = _unitCircle[i];
            // Reads one past the segment index, so _unitCircle needs EllipseSegments + 1 points.
            var q = _unitCircle[i + 1];
            Triangle(c, new Vector2(c.X + p.X * rx, c.Y + p.Y * ry), new Vector2(c.X + q.X * rx, c.Y + q.Y * ry), color);
        }
    }

    /// <summary>Raylib culls one winding; scene triangles come in either.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive value means clockwise on screen, as for (0,0), (10,0), (0,10),
        // which gives 100; b and c are then swapped. Zero means the points are in line and nothing
        // is drawn.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
            Raylib.DrawTriangle(a, c, b, color);
        else if (cross < 0)
            Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>A line as a turned rectangle: raylib's own thick line switches to another draw mode.</summary>
    private static void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var d = b - a;
        float length = d.Length();
        if (length <= 0 || thickness <= 0)
            return;
        float degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        // The origin puts the middle of the rectangle's short edge on a, and it turns about that
        // point, so the line stays centred on a to b.
        Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, length, thickness), new Vector2(0, thickness / 2), degrees, color);
    }

    private enum Tint
    {
        None,
        Pressed,
        Hovered,
    }

    private static Color ToColor(Rgba c, float alpha, bool pressed) => ToColor(c, alpha, pressed ? Tint.Pressed : Tint.None);

    private static Color ToColor(Rgba c, float alpha, Tint tint)
    {
        if (tint == Tint.Pressed)
            c = StateLook.Pressed(c);
        else if (tint == Tint.Hovered)
            c = c.Lighter(HoverLightening);
        // Clamping keeps the product within a byte, and adding 0.5 rounds to nearest: 255 at alpha
        // 0.5 becomes 128.
        return new Color(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f) + 0.5f));
    }
}
