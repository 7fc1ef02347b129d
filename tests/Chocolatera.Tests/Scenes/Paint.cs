using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Scenes;

/// <summary>
/// The colour the scene paints at a canvas point, worked out from its objects as the host draws
/// them (drawing order, opacity down the tree, a disabled button's fade, the lists' clips), and
/// the contrast of two colours as the accessibility guidelines measure it.
/// </summary>
internal static class Paint
{
    /// <summary>What is painted at (x, y) by the objects before <paramref name="upTo"/> in <paramref name="order"/>, then by <paramref name="ownShapes"/> of it.</summary>
    public static Vector3 Under(Scene scene, IReadOnlyList<SceneObject> order, int upTo, int ownShapes, float x, float y)
    {
        var colour = Linearless(scene.Background);
        for (int i = 0; i <= upTo && i < order.Count; i++)
        {
            var o = order[i];
            if (!Drawn(o, x, y))
                continue;
            float alpha = Alpha(o);
            int shapes = i == upTo ? ownShapes : o.Shapes.Count;
            var (rx, ry, _, _) = o.WorldRect;
            float s = o.WorldScale;
            for (int k = 0; k < shapes; k++)
            {
                var shape = o.Shapes[k];
                if (Covers(shape, (x - rx) / s, (y - ry) / s))
                    colour = Over(colour, shape.Color, alpha);
            }
            if (i < upTo && o.GetComponent<FillImage>() is { } fill && o.Contains(x, y))
            {
                colour = Over(colour, fill.Track, alpha);
                var r = o.WorldRect;
                if (x <= r.X + r.W * fill.fillAmount)
                    colour = Over(colour, fill.Fill, alpha);
            }
        }
        return colour;
    }

    /// <summary>A colour as drawn by an object, over what lies beneath it.</summary>
    public static Vector3 Over(Vector3 under, Rgba colour, float alpha = 1f)
    {
        float a = colour.A / 255f * alpha;
        return Linearless(colour) * a + under * (1 - a);
    }

    /// <summary>The object's opacity as drawn: its own and its parents', and a disabled button's fade for each.</summary>
    public static float Alpha(SceneObject o)
    {
        float alpha = o.WorldAlpha;
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Button>() is { Interactable: false })
                alpha *= StateLook.DisabledAlpha;
        return alpha;
    }

    public static double Ratio(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Vector3 Linearless(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static double Luminance(Vector3 c) => 0.2126 * Channel(c.X) + 0.7152 * Channel(c.Y) + 0.0722 * Channel(c.Z);

    private static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static bool Drawn(SceneObject o, float x, float y)
    {
        if (!o.ActiveInHierarchy || !o.InDepthRange || o.WorldAlpha <= 0)
            return false;
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.ClipsChildren && !p.Contains(x, y))
                return false;
        return true;
    }

    /// <summary>Whether a shape covers a point given in its object's own units.</summary>
    private static bool Covers(in Shape shape, float x, float y)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Rect:
                return InRounded(x, y, shape.A.X, shape.A.Y, shape.B.X, shape.B.Y, shape.Radius);
            case ShapeKind.Frame:
                float t = shape.Thickness;
                return InRounded(x, y, shape.A.X, shape.A.Y, shape.B.X, shape.B.Y, shape.Radius)
                    && !InRounded(x, y, shape.A.X + t, shape.A.Y + t, shape.B.X - 2 * t, shape.B.Y - 2 * t, Math.Max(0, shape.Radius - t));
            case ShapeKind.Circle:
                return Vector2.Distance(new Vector2(x, y), shape.A) <= shape.Radius;
            case ShapeKind.Ring:
                float d = Vector2.Distance(new Vector2(x, y), shape.A);
                return d <= shape.Radius && d >= shape.Radius - shape.Thickness;
            case ShapeKind.Ellipse:
                float ex = (x - shape.A.X) / shape.B.X, ey = (y - shape.A.Y) / shape.B.Y;
                return ex * ex + ey * ey <= 1;
            case ShapeKind.Triangle:
                return InTriangle(new Vector2(x, y), shape.A, shape.B, shape.C);
            case ShapeKind.Line:
                return ToSegment(new Vector2(x, y), shape.A, shape.B) <= shape.Thickness / 2;
            default:
                return false;
        }
    }

    private static bool InRounded(float x, float y, float rx, float ry, float w, float h, float radius)
    {
        if (x < rx || y < ry || x > rx + w || y > ry + h)
            return false;
        radius = Math.Min(radius, Math.Min(w, h) / 2);
        float cx = Math.Clamp(x, rx + radius, rx + w - radius), cy = Math.Clamp(y, ry + radius, ry + h - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }
}
