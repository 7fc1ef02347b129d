/*
 * Does the rectangle arithmetic with which DamageTracker clips, pads, merges and measures the
 * parts to redraw.
 */
namespace Chocolatera.Desktop.Drawing;

/// <summary>A rectangle in canvas units.</summary>
internal readonly record struct CanvasRect(float X, float Y, float W, float H)
{
    public CanvasRect((float X, float Y, float W, float H) r)
        : this(r.X, r.Y, r.W, r.H)
    {
    }

    /// <summary>
    /// The negated test makes a NaN side count as empty, like a zero or negative one.
    /// </summary>
    public bool IsEmpty => !(W > 0 && H > 0);

    public float Area => IsEmpty ? 0 : W * H;

    /// <summary>
    /// Empty inputs are not skipped: their corner still stretches the result.
    /// </summary>
    public CanvasRect Union(CanvasRect o)
    {
        float x0 = MathF.Min(X, o.X), y0 = MathF.Min(Y, o.Y);
        return new CanvasRect(x0, y0, MathF.Max(X + W, o.X + o.W) - x0, MathF.Max(Y + H, o.Y + o.H) - y0);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap.
    /// </summary>
    public bool Overlaps(CanvasRect o) => o.X < X + W && X < o.X + o.W && o.Y < Y + H && Y < o.Y + o.H;

    public bool Contains(CanvasRect o) => o.X >= X && o.Y >= Y && o.X + o.W <= X + W && o.Y + o.H <= Y + H;

    public CanvasRect Intersect(CanvasRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + W, o.X + o.W), y1 = MathF.Min(Y + H, o.Y + o.H);
        // Disjoint spans 0..10 and 20..30 give 10 - 20, clamped to width 0.
        return new CanvasRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public CanvasRect Grow(float by) => new(X - by, Y - by, W + 2 * by, H + 2 * by);
}
