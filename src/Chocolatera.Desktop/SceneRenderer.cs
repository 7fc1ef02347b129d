/*
 * Walks the game's draw order once a frame and turns each visible object into raylib shapes and
 * text, in canvas units under the letterbox camera. Draw first gathers what an object takes from
 * its ancestors (fading, press, hover, clipping), then DrawObject paints its shapes, fill bar and
 * label, in that order. The batch is flushed wherever the scissor changes and once at the end.
 * Draw does not swap the buffers: Present does that, after it. OnSceneChanged empties the text
 * cache.
 */
using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// Draws the scene model straight into the window through the letterbox camera. Shapes sample a
/// white corner of the font atlas, so shapes and text share one texture and, unless a clipped
/// list cuts the frame into scissor runs, one draw call.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int EllipseSegments = 36;
    private const float PressedDarkening = 0.18f;
    private const float HoverLightening = 0.12f;
    private const float LineHeight = 1.15f;

    private static readonly Color Bars = new(18, 10, 6, 255);

    private readonly Font _font;
    private readonly TextCache _text;
    private readonly CountedBatch _batch = new();
    /// <summary>
    /// One point more than there are segments, 37 for 36, so that Ellipse can read point i + 1 on
    /// its last segment without wrapping round.
    /// </summary>
    private readonly Vector2[] _unitCircle = new Vector2[EllipseSegments + 1];

    public SceneRenderer(Font font, ILog log)
    {
        _font = font;
        _text = new TextCache(font);
        for (int i = 0; i <= EllipseSegments; i++)
        {
            float a = i * MathF.Tau / EllipseSegments;
            _unitCircle[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        SharedAtlas = UseFontAtlasForShapes(font, log);
    }

    /// <summary>Whether shapes draw from the font's atlas (else raylib's own white texture).</summary>
    public bool SharedAtlas { get; }

    /// <summary>The draw calls of the last frame drawn.</summary>
    public int LastDrawCalls { get; private set; }

    public void OnSceneChanged() => _text.Clear();

    /// <summary>The button under the pointer, drawn lighter; null for none.</summary>
    public Button? Hovered { get; set; }

    public void Draw(Game game, Letterbox box)
    {
        Raylib.BeginDrawing();
        // The clear paints the canvas; only the bars are drawn (a software renderer pays for every pixel filled).
        Raylib.ClearBackground(game.Current is { } scene ? ToColor(scene.Background, 1f, false) : Bars);
        Raylib.BeginMode2D(box.Camera);

        bool clipping = false;
        Rect clip = default;
        var order = game.DrawOrder;
        // Objects are painted in list order, so a later one covers an earlier one.
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (!o.ActiveInHierarchy || !o.InDepthRange)
                continue;
            float alpha = o.WorldAlpha;
            if (alpha <= 0)
                continue;

            bool pressed = false, hovered = false, clipped = false;
            Rect bounds = default;
            // Climbs from the object itself to its root, so a label inside a button takes on the
            // button's press, hover and fade. Fades multiply: inside two disabled buttons, one
            // within the other, alpha falls to 0.45 * 0.45, about 0.2.
            for (var p = o; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Button>() is { } button)
                {
                    pressed |= button.IsPressed;
                    hovered |= ReferenceEquals(button, Hovered);
                    // A button that cannot be pressed is drawn faded, with all it holds.
                    if (!button.Interactable)
                        alpha *= 0.45f;
                }
                // An object's own clipping holds for its descendants, not for itself. With several
                // clipping ancestors only the area common to them stays visible.
                if (!ReferenceEquals(p, o) && p.ClipsChildren)
                {
                    var r = new Rect(p.WorldRect);
                    bounds = clipped ? bounds.Intersect(r) : r;
                    clipped = true;
                }
            }
            // The scissor acts when the batch is sent, not when a shape is added, so what is
            // pending must go out under the old scissor first. Neighbours in the order with equal
            // bounds share one run and cost no extra flush.
            if (clipped != clipping || (clipped && bounds != clip))
            {
                _batch.Flush();
                if (clipping)
                    Raylib.EndScissorMode();
                if (clipped)
                    BeginScissor(bounds, box);
                clipping = clipped;
                clip = bounds;
            }
            // Nothing can show through an empty area. The test comes after the scissor change, so
            // that clipping and clip still match raylib's state for the next object.
            if (clipped && (bounds.W <= 0 || bounds.H <= 0))
                continue;

            // A press wins over a hover when both apply.
            DrawObject(o, alpha, pressed ? Tint.Pressed : hovered ? Tint.Hovered : Tint.None);
            _batch.Watch();
        }

        // A list clipped to the end of the order would otherwise cut off the bars too.
        if (clipping)
        {
            _batch.Flush();
            Raylib.EndScissorMode();
        }
        // Last, over whatever of the scene reaches past the canvas's edges.
        DrawBars(box);
        _batch.Flush();
        Raylib.EndMode2D();
        LastDrawCalls = _batch.TakeCount();
        // Started after the frame's last drawing, so that FramePacer, which waits on
        // RenderFence.Done, waits for all of it.
        RenderFence.Start();
    }

    /// <summary>Shows the frame drawn last. Raylib's end of frame is not used: the host paces and polls itself.</summary>
    public static void Present() => Raylib.SwapScreenBuffer();

    private static void DrawBars(Letterbox box)
    {
        // In canvas units, reaching past the window's edges on the short sides.
        float sideX = box.OffsetX / box.Zoom + 1, sideY = box.OffsetY / box.Zoom + 1;
        // Offsets are window pixels, and dividing by the zoom gives canvas units: 100 pixels at
        // zoom 0.5 make 200, plus 1 for rounding at the edge, so the left bar runs from -201 to 0.
        // Under half a pixel there is no bar to draw.
        if (box.OffsetX >= 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(-sideX, -sideY, sideX, Scene.CanvasHeight + 2 * sideY), Bars);
            Raylib.DrawRectangleRec(new Rectangle(Scene.CanvasWidth, -sideY, sideX, Scene.CanvasHeight + 2 * sideY), Bars);
        }
        if (box.OffsetY >= 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(-sideX, -sideY, Scene.CanvasWidth + 2 * sideX, sideY), Bars);
            Raylib.DrawRectangleRec(new Rectangle(-sideX, Scene.CanvasHeight, Scene.CanvasWidth + 2 * sideX, sideY), Bars);
        }
    }

    private void DrawObject(SceneObject o, float alpha, Tint pressed)
    {
        var world = o.WorldRect;
        float s = o.WorldScale;
        float x0 = world.X, y0 = world.Y;

        var shapes = o.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var color = ToColor(shape.Color, alpha, pressed);
            if (color.A == 0)
                continue;
            // Shape coordinates count from the object's top left corner, in its own units: with
            // world X 100 and scale 2, an A.X of 10 lands at 120. B is a size for Rect, a pair of
            // radii for Ellipse and a second point for Triangle and Line.
            var a = new Vector2(x0 + shape.A.X * s, y0 + shape.A.Y * s);
            switch (shape.Kind)
            {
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
                    // The thickness goes inwards: radius 20 and thickness 4 fill the band from 16
                    // to 20.
                    Raylib.DrawRing(a, (shape.Radius - shape.Thickness) * s, shape.Radius * s, 0, 360, 0, color);
                    break;
                case ShapeKind.Triangle:
                    Triangle(a, new Vector2(x0 + shape.B.X * s, y0 + shape.B.Y * s), new Vector2(x0 + shape.C.X * s, y0 + shape.C.Y * s), color);
                    break;
                case ShapeKind.Line:
                    Line(a, new Vector2(x0 + shape.B.X * s, y0 + shape.B.Y * s), shape.Thickness * s, color);
                    break;
            }
        }

        if (o.GetComponent<FillImage>() is { } fill)
        {
            float r = fill.Radius * s;
            // The track goes first at full width and the fill covers its left part: a width of 200
            // at fillAmount 0.25 gives 50.
            Rounded(new Rectangle(world.X, world.Y, world.W, world.H), r, ToColor(fill.Track, alpha, pressed));
            if (fill.fillAmount > 0)
                Rounded(new Rectangle(world.X, world.Y, world.W * fill.fillAmount, world.H), r, ToColor(fill.Fill, alpha, pressed));
        }

        if (o.GetComponent<TextLabel>() is { } label)
            Text(label, world, s, alpha, pressed);
    }

    private void Text(TextLabel label, (float X, float Y, float W, float H) rect, float scale, float alpha, Tint pressed)
    {
        var color = ToColor(label.Color, alpha, pressed);
        if (color.A == 0 || label.Chars.IsEmpty)
            return;
        var entry = _text.Get(label);
        float size = label.FontSize * scale;
        // Cached widths are in pixels at the font's BaseSize; perUnit turns them into canvas
        // units. With BaseSize 80 and size 40 it is 0.5, so a MaxWidth of 600 takes 300. In a
        // rectangle 200 wide the size then drops to 40 * 200 / 300, about 26.7.
        float perUnit = size / _font.BaseSize;
        // Long numbers shrink to the rectangle instead of spilling out of it.
        if (entry.MaxWidth * perUnit > rect.W && entry.MaxWidth > 0)
        {
            size *= rect.W / (entry.MaxWidth * perUnit);
            perUnit = size / _font.BaseSize;
        }
        float step = size * LineHeight;
        // The last line adds its size but no spacing: three lines at size 40 have a step of 46 and
        // a block of 132. A block taller than the rectangle spills evenly above and below.
        float block = size + (entry.Lines - 1) * step;
        float y = rect.Y + (rect.H - block) / 2;
        fixed (byte* bytes = entry.Bytes)
        {
            for (int line = 0; line < entry.Lines; line++, y += step)
            {
                float w = entry.LineWidth[line] * perUnit;
                if (w <= 0)
                    continue;
                float x = label.Align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.W - w,
                    _ => rect.X + (rect.W - w) / 2,
                };
                // Raylib reads from the pointer up to a zero byte, so each line in entry.Bytes
                // must end in one. The array stays pinned while raylib reads it.
                Raylib.DrawTextEx(_font, (sbyte*)(bytes + entry.LineStart[line]), new Vector2(x, y), size, 0, color);
            }
        }
    }

    private static void Rounded(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0)
            return;
        float shorter = MathF.Min(r.Width, r.Height);
        if (radius <= 0 || shorter <= 0)
            Raylib.DrawRectangleRec(r, color);
        else
            Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2 * radius / shorter), 0, color);
    }

    private void Ellipse(Vector2 c, float rx, float ry, Color color)
    {
        if (rx <= 0 || ry <= 0)
            return;
        // A fan of triangles keeps the ellipse in the same batch as everything else.
        for (int i = 0; i < EllipseSegments; i++)
        {
            var p = _unitCircle[i];
            var q = _unitCircle[i + 1];
            Triangle(c, new Vector2(c.X + p.X * rx, c.Y + p.Y * ry), new Vector2(c.X + q.X * rx, c.Y + q.Y * ry), color);
        }
    }

    /// <summary>Raylib culls one winding; scene triangles come in either.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The sign of the cross product tells the winding, with y pointing down. For (0,0),
        // (10,0), (0,10) it is 100, clockwise on screen, so b and c change places. Zero means the
        // points lie on one line, and nothing is drawn.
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
        // The origin, halfway down the left edge, is placed on a and is the pivot of the turn, so
        // the thickness spreads equally to both sides of the line from a to b.
        Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, length, thickness), new Vector2(0, thickness / 2), degrees, color);
    }

    private static void BeginScissor(Rect canvas, Letterbox box)
    {
        // The scissor is set in window pixels and the camera does not apply to it, so offset and
        // zoom are worked in by hand. Edges round outwards to keep partly covered pixels: 10.4 to
        // 20.2 becomes x 10 and width 11.
        float x0 = box.OffsetX + canvas.X * box.Zoom, y0 = box.OffsetY + canvas.Y * box.Zoom;
        float x1 = box.OffsetX + (canvas.X + canvas.W) * box.Zoom, y1 = box.OffsetY + (canvas.Y + canvas.H) * box.Zoom;
        int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(x1) - x), Math.Max(0, (int)MathF.Ceiling(y1) - y));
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
            c = c.Darker(PressedDarkening);
        else if (tint == Tint.Hovered)
            c = c.Lighter(HoverLightening);
        // Adding 0.5 rounds to the nearest step: 255 at alpha 0.45 is 114.75 and gives 115. The
        // clamp keeps the result within a byte. DrawObject and Text skip a colour whose alpha
        // comes out as 0.
        return new Color(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f) + 0.5f));
    }

    /// <summary>
    /// Raylib leaves a small white square in the bottom right corner of every atlas it makes for
    /// a font; pointing the shapes there puts shapes and text on one texture.
    /// </summary>
    private static bool UseFontAtlasForShapes(Font font, ILog log)
    {
        if (FontLoader.IsDefault(font))
            return true; // raylib already points shapes into its own font
        // Reads the texture back from the GPU, which is slow, but the constructor does it just
        // once.
        var image = Raylib.LoadImageFromTexture(font.Texture);
        bool white = true;
        for (int dx = 1; dx <= 3 && white; dx++)
        {
            for (int dy = 1; dy <= 3 && white; dy++)
            {
                var c = Raylib.GetImageColor(image, image.Width - dx, image.Height - dy);
                white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        }
        Raylib.UnloadImage(image);
        if (!white)
        {
            log.Line("El atlas de la fuente no tiene su rincón blanco: formas y texto van en llamadas aparte");
            return false;
        }
        // This one-pixel square lies inside the 3 by 3 corner checked above, so bilinear filtering
        // at its edges still mixes only white pixels. The setting is raylib's global state and
        // lasts beyond this frame.
        Raylib.SetShapesTexture(font.Texture, new Rectangle(font.Texture.Width - 2, font.Texture.Height - 2, 1, 1));
        return true;
    }

    /// <summary>
    /// The font passed to the constructor is not unloaded here.
    /// </summary>
    public void Dispose() => _batch.Dispose();

    private readonly record struct Rect(float X, float Y, float W, float H)
    {
        public Rect((float X, float Y, float W, float H) r)
            : this(r.X, r.Y, r.W, r.H)
        {
        }

        /// <summary>
        /// Rectangles that do not meet give a width or height of 0, never a negative one: X ranges
        /// 0 to 10 and 20 to 30 give X 20 and W 0. Draw relies on this to skip hidden objects.
        /// </summary>
        public Rect Intersect(Rect o)
        {
            float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
            float x1 = MathF.Min(X + W, o.X + o.W), y1 = MathF.Min(Y + H, o.Y + o.H);
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }
}
