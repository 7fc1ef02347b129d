using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

// What a later opaque card hides is not drawn, and an opaque rectangle on nothing drawn yet
// is a clear: a software renderer pays for every pixel filled.
internal unsafe partial class SceneRenderer
{
    /// <summary>Opaque rectangles smaller than this (canvas units squared) are not worth testing against.</summary>
    private const float MinOccluderArea = 160 * 160;

    private readonly Rect[] _occluders = new Rect[32];

    private ObjectState[] _states = new ObjectState[256];

    /// <summary>
    /// Works out, last object first, how each object is drawn (alpha, pressed, clip) and which
    /// opaque rectangles drawn after it may hide it: what an opaque card covers is not drawn, a
    /// software renderer pays for every pixel filled.
    /// </summary>
    private void Prepare(IReadOnlyList<SceneObject> order)
    {
        if (_states.Length < order.Count)
            _states = new ObjectState[Math.Max(order.Count, _states.Length * 2)];
        Place(order);
        _textureFrame++;
        int occluders = 0;
        _damage?.Begin(order.Count);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i];
            ref var state = ref _states[i];
            ref readonly var placed = ref _placed[i];
            state = default;
            float alpha = placed.Active && MathF.Abs(placed.Position.Z) <= SceneObject.FarDepth ? placed.Alpha : 0;
            if (alpha <= 0)
            {
                _damage?.Record(i, o, false, 0, 0, null, default, placed.Rect, placed.Scale, null, null);
                continue;
            }

            // A button that cannot be pressed is drawn faded, with all it holds.
            for (int k = 0; k < placed.Faded; k++)
                alpha *= StateLook.DisabledAlpha;
            bool clipped = ClipOf(o, placed, out var bounds);
            var tint = placed.Pressed ? Tint.Pressed : placed.Hovered ? Tint.Hovered : Tint.None;
            var reach = default(Rect);
            ref readonly var held = ref _held[i];
            int texture = TextureFor(i, o, placed, held, alpha, tint, out var quad);
            if (_damage is not null)
            {
                // A blit touches its whole rectangle: scaled with bilinear filtering it can reach past the shapes' own bounds.
                reach = texture >= 0 ? quad : Reach(o, placed, held);
                if (clipped)
                    reach = reach.Intersect(bounds);
                // Wholly under a later opaque card: none of it shows.
                if (Hidden(reach, _occluders.AsSpan(0, occluders)))
                    reach = default;
                _damage.Record(i, o, true, alpha, (int)tint, clipped ? bounds : null, reach, placed.Rect, placed.Scale, held.Text, held.Fill,
                    _glyphs.AsSpan(0, _glyphCount));
            }
            state = new ObjectState(true, alpha, tint, clipped, bounds, occluders, reach, texture, quad);
            if (!clipped && alpha >= 1 && !_plain)
                occluders = AddOccluders(o, placed, occluders);
        }
    }

    /// <summary>Every pixel an object's shapes, text and fill can touch; its glyphs laid out in <see cref="_glyphs"/>.</summary>
    private Rect Reach(SceneObject o, in Placed placed, in Held held)
    {
        _glyphCount = 0;
        var world = placed.Rect;
        float s = placed.Scale;
        Rect reach = default;
        var shapes = o.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var b = Bounds(shape, new Vector2(world.X + shape.A.X * s, world.Y + shape.A.Y * s), world.X, world.Y, s);
            reach = reach.IsEmpty ? b : b.IsEmpty ? reach : reach.Union(b);
        }
        Rect more = held.Text is { } text ? TextInk(text, world, s)
            : held.Fill is not null ? new Rect(world) : default;
        return reach.IsEmpty ? more : more.IsEmpty ? reach : reach.Union(more);
    }

    /// <summary>The opaque rounded rectangles of an object, each as the plain rectangle within it.</summary>
    private int AddOccluders(SceneObject o, in Placed placed, int count)
    {
        var world = placed.Rect;
        float s = placed.Scale;
        var shapes = o.Shapes;
        for (int i = 0; i < shapes.Count && count < _occluders.Length; i++)
        {
            var shape = shapes[i];
            if (shape.Kind != ShapeKind.Rect || shape.Color.A != 255)
                continue;
            var core = Core(shape, world, s);
            if (core.W * core.H >= MinOccluderArea)
                _occluders[count++] = core;
        }
        return count;
    }

    /// <summary>The plain rectangle within a rounded one.</summary>
    private static Rect Core(in Shape shape, (float X, float Y, float W, float H) world, float s)
    {
        float w = shape.B.X * s, h = shape.B.Y * s;
        // The corners leave out at most 0.3 of the radius on each side (1 - 1/sqrt 2 of it).
        float inset = MathF.Min(shape.Radius * s, MathF.Min(w, h) / 2) * 0.3f;
        return new Rect(world.X + shape.A.X * s + inset, world.Y + shape.A.Y * s + inset, w - 2 * inset, h - 2 * inset);
    }

    /// <summary>An object's own opaque rectangles smaller than this (canvas units squared) hide nothing of its earlier shapes.</summary>
    private const float MinOwnOccluderArea = 48 * 48;

    private Rect[] _withOwn = new Rect[64];

    private int[] _ownAfter = new int[64];

    /// <summary>
    /// The occluders of each of an object's shapes: the later opaque cards', then the cores of
    /// its own later opaque rectangles (a chocolate's squares over its slab, the slab over its
    /// rim), last shape first, so those after shape i are the first <c>_ownAfter[i]</c>.
    /// Returns how many there are in all; none of its own when it is not drawn opaque.
    /// </summary>
    private int OwnOccluders(SceneObject o, float alpha, Tint pressed, ReadOnlySpan<Rect> occluders)
    {
        var shapes = o.Shapes;
        if (_ownAfter.Length < shapes.Count)
            _ownAfter = new int[Math.Max(shapes.Count, _ownAfter.Length * 2)];
        if (_withOwn.Length < occluders.Length + shapes.Count)
            _withOwn = new Rect[Math.Max(occluders.Length + shapes.Count, _withOwn.Length * 2)];
        occluders.CopyTo(_withOwn);
        int count = occluders.Length, own = 0;
        var world = o.WorldRect;
        float s = o.WorldScale;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            _ownAfter[i] = own;
            var shape = shapes[i];
            if (_plain || alpha < 1 || shape.Kind != ShapeKind.Rect || ToColor(shape.Color, alpha, pressed).A != 255)
                continue;
            // A unit inside it: where the core's edge meets the cut-out shape's own edge (a lip
            // beneath a square of the same width), a pixel centre on it would be left to neither.
            var core = Core(shape, world, s).Grow(-1);
            if (!core.IsEmpty && core.W * core.H >= MinOwnOccluderArea)
            {
                _withOwn[count++] = core;
                own++;
            }
        }
        return count;
    }

    private static bool Hidden(Rect r, ReadOnlySpan<Rect> occluders)
    {
        foreach (var o in occluders)
            if (o.Contains(r))
                return true;
        return false;
    }

    /// <summary>
    /// A plain rectangle with the later opaque rectangles over it cut out: one in at most four
    /// pieces, more in bands across, each band drawn where none of them covers it.
    /// </summary>
    private static void PlainRect(Rect r, ReadOnlySpan<Rect> occluders, Color color)
    {
        Span<Rect> cuts = stackalloc Rect[Math.Min(occluders.Length, MaxCuts)];
        int n = 0;
        Rect cut = default;
        float most = 0;
        foreach (var o in occluders)
        {
            var overlap = r.Intersect(o);
            if (overlap.W * overlap.H <= 0)
                continue;
            if (n < cuts.Length)
                cuts[n++] = overlap;
            if (overlap.W * overlap.H > most)
            {
                most = overlap.W * overlap.H;
                cut = overlap;
            }
        }
        if (most <= 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.W, r.H), color);
            return;
        }
        float x1 = r.X + r.W, y1 = r.Y + r.H, cx1 = cut.X + cut.W, cy1 = cut.Y + cut.H;
        if (n > 1)
        {
            Bands(r, cuts[..n], color);
            return;
        }
        if (cut.Y > r.Y)
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.W, cut.Y - r.Y), color);
        if (y1 > cy1)
            Raylib.DrawRectangleRec(new Rectangle(r.X, cy1, r.W, y1 - cy1), color);
        if (cut.X > r.X)
            Raylib.DrawRectangleRec(new Rectangle(r.X, cut.Y, cut.X - r.X, cut.H), color);
        if (x1 > cx1)
            Raylib.DrawRectangleRec(new Rectangle(cx1, cut.Y, x1 - cx1, cut.H), color);
    }

    /// <summary>Cuts, at most, that a plain rectangle is drawn around; any more are drawn over.</summary>
    private const int MaxCuts = 24;

    /// <summary>
    /// A plain rectangle drawn in bands between the cuts' top and bottom edges; in each band, the
    /// stretches between the cuts that cross the whole band.
    /// </summary>
    private static void Bands(Rect r, Span<Rect> cuts, Color color)
    {
        Span<float> ys = stackalloc float[2 * cuts.Length + 2];
        int ny = 0;
        ys[ny++] = r.Y;
        ys[ny++] = r.Y + r.H;
        foreach (var c in cuts)
        {
            ys[ny++] = c.Y;
            ys[ny++] = c.Y + c.H;
        }
        var edges = ys[..ny];
        edges.Sort();
        Span<(float X0, float X1)> across = stackalloc (float, float)[cuts.Length];
        float right = r.X + r.W, bottom = r.Y + r.H;
        for (int b = 0; b + 1 < edges.Length; b++)
        {
            float ya = edges[b], yb = edges[b + 1];
            if (!(yb > ya) || ya < r.Y || yb > bottom)
                continue;
            int n = 0;
            foreach (var c in cuts)
                if (c.Y <= ya && c.Y + c.H >= yb)
                    across[n++] = (c.X, c.X + c.W);
            var spans = across[..n];
            spans.Sort();
            float x = r.X;
            foreach (var (x0, x1) in spans)
            {
                if (x0 > x)
                    Raylib.DrawRectangleRec(new Rectangle(x, ya, x0 - x, yb - ya), color);
                x = MathF.Max(x, x1);
            }
            if (right > x)
                Raylib.DrawRectangleRec(new Rectangle(x, ya, right - x, yb - ya), color);
        }
    }

    /// <summary>
    /// An opaque rounded rectangle partly under a later opaque card, in the pieces raylib makes
    /// it of (a cross of plain rectangles and four quarter discs), so that the plain pieces can be
    /// cut around the card and hidden corners left out. Raylib's own rectangle otherwise.
    /// </summary>
    private static void RoundedAround(Rect r, float radius, ReadOnlySpan<Rect> occluders, Color color)
    {
        bool overlapped = false;
        foreach (var o in occluders)
            overlapped |= o.Overlaps(r);
        float shorter = MathF.Min(r.W, r.H);
        if (!overlapped || r.W <= 0 || r.H <= 0 || radius <= 0)
        {
            Rounded(new Rectangle(r.X, r.Y, r.W, r.H), radius, color);
            return;
        }
        // The corner radius exactly as raylib works it out from the roundness.
        float rr = shorter * MathF.Min(1f, 2 * radius / shorter) / 2;
        float x1 = r.X + r.W, y1 = r.Y + r.H;
        if (r.W - 2 * rr > 0)
            PlainRect(new Rect(r.X + rr, r.Y, r.W - 2 * rr, r.H), occluders, color);
        if (r.H - 2 * rr > 0)
        {
            PlainRect(new Rect(r.X, r.Y + rr, rr, r.H - 2 * rr), occluders, color);
            PlainRect(new Rect(x1 - rr, r.Y + rr, rr, r.H - 2 * rr), occluders, color);
        }
        Corner(new Vector2(r.X + rr, r.Y + rr), rr, 180, occluders, color);
        Corner(new Vector2(x1 - rr, r.Y + rr), rr, 270, occluders, color);
        Corner(new Vector2(x1 - rr, y1 - rr), rr, 0, occluders, color);
        Corner(new Vector2(r.X + rr, y1 - rr), rr, 90, occluders, color);
    }

    private static void Corner(Vector2 centre, float radius, float start, ReadOnlySpan<Rect> occluders, Color color)
    {
        float dx = start is 180 or 90 ? -radius : 0, dy = start is 180 or 270 ? -radius : 0;
        if (!Hidden(new Rect(centre.X + dx, centre.Y + dy, radius, radius), occluders))
            Raylib.DrawCircleSector(centre, radius, start, start + 90, 0, color);
    }

    /// <summary>
    /// An opaque plain rectangle on which nothing has been drawn yet this frame is a clear of its
    /// pixels: the software renderer clears far faster than it fills (the backdrop's sky and river).
    /// </summary>
    private bool TryClear(Rect r, Color color)
    {
        if (r.W * r.H < MinOccluderArea || (_drawn.W > 0 && _drawn.Overlaps(r)))
            return false;
        // The pixels whose centres the rectangle covers, as filling it would touch.
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        int x0 = Math.Clamp((int)MathF.Ceiling(_box.OffsetX + r.X * _box.Zoom - 0.5f), 0, screenW);
        int x1 = Math.Clamp((int)MathF.Ceiling(_box.OffsetX + (r.X + r.W) * _box.Zoom - 0.5f), 0, screenW);
        int y0 = Math.Clamp((int)MathF.Ceiling(_box.OffsetY + r.Y * _box.Zoom - 0.5f), 0, screenH);
        int y1 = Math.Clamp((int)MathF.Ceiling(_box.OffsetY + (r.Y + r.H) * _box.Zoom - 0.5f), 0, screenH);
        var pixels = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        if (_pass is { } part)
            pixels = pixels.Intersect(part);
        if (pixels.W > 0 && pixels.H > 0)
        {
            Scissor(pixels);
            Rlgl.ClearColor(color.R, color.G, color.B, 255);
            Rlgl.ClearScreenBuffers();
            EndClip();
        }
        return true;
    }

    /// <summary>How one object of the draw order is drawn this frame, and how many occluders lie over it.</summary>
    /// <param name="Texture">The texture the object is blitted from, to <paramref name="Quad"/>; -1 when it is drawn shape by shape.</param>
    private readonly record struct ObjectState(bool Drawn, float Alpha, Tint Pressed, bool Clipped, Rect Clip, int Occluders, Rect Reach = default,
        int Texture = -1, Rect Quad = default);
}
