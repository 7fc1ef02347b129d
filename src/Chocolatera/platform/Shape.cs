using System.Numerics;

namespace Chocolatera.Platform;

public enum ShapeKind
{
    Rect,
    Circle,
    Ring,
    Triangle,
    Line,
    Ellipse,
    Frame,
}

/// <summary>
/// One drawn primitive, in the owning object's own coordinates: (0, 0) is the top left of its
/// rectangle, before the object's scale. Pictures are made of these, never of image files.
/// </summary>
public readonly record struct Shape(ShapeKind Kind, Vector2 A, Vector2 B, Vector2 C, float Radius, float Thickness, Rgba Color)
{
    /// <summary>A rectangle from (x, y) of size (w, h); radius rounds its corners.</summary>
    public static Shape Rect(float x, float y, float w, float h, Rgba color, float radius = 0) =>
        new(ShapeKind.Rect, new Vector2(x, y), new Vector2(w, h), default, radius, 0, color);

    /// <summary>
    /// The band of a rounded rectangle within <paramref name="thickness"/> of its edge: what shows
    /// of a layer beneath an opaque body, without filling the part the body covers.
    /// </summary>
    public static Shape Frame(float x, float y, float w, float h, Rgba color, float radius, float thickness) =>
        new(ShapeKind.Frame, new Vector2(x, y), new Vector2(w, h), default, radius, thickness, color);

    public static Shape Circle(float cx, float cy, float r, Rgba color) =>
        new(ShapeKind.Circle, new Vector2(cx, cy), default, default, r, 0, color);

    /// <summary>An ellipse centred on (cx, cy) with radii (rx, ry).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry, Rgba color) =>
        new(ShapeKind.Ellipse, new Vector2(cx, cy), new Vector2(rx, ry), default, 0, 0, color);

    public static Shape Ring(float cx, float cy, float inner, float outer, Rgba color) =>
        new(ShapeKind.Ring, new Vector2(cx, cy), default, default, outer, outer - inner, color);

    /// <summary>A filled triangle; any winding.</summary>
    public static Shape Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) =>
        new(ShapeKind.Triangle, a, b, c, 0, 0, color);

    public static Shape Line(Vector2 a, Vector2 b, float thickness, Rgba color) =>
        new(ShapeKind.Line, a, b, default, 0, thickness, color);
}
