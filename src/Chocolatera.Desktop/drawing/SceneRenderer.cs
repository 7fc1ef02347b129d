using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;
using Rect = Chocolatera.Desktop.CanvasRect;

namespace Chocolatera.Desktop;

/// <summary>
/// Draws the scene model straight into the window through the letterbox camera. A software
/// renderer pays for every pixel filled, so what a later opaque card covers is left out, plain
/// rectangles on nothing drawn yet are clears, and shapes use a shader that reads no texture.
/// Shapes and text share the font atlas (shapes point at its white corner); texts are drawn
/// together, so a frame is a few draw calls, one more or so per scissor run of a clipped list.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int EllipseSegments = 36;
    private const float HoverLightening = 0.12f;
    private const float LineHeight = 1.15f;

    private readonly Font _font;
    private readonly TextCache _text;
    private readonly CountedBatch _batch = new();
    private readonly Vector2[] _unitCircle = new Vector2[EllipseSegments + 1];

    /// <summary>Opaque rectangles smaller than this (canvas units squared) are not worth testing against.</summary>
    private const float MinOccluderArea = 160 * 160;

    private readonly Rect[] _occluders = new Rect[32];
    private ObjectState[] _states = new ObjectState[256];

    /// <param name="plain">Every shape of every object drawn, with raylib's own shader: the picture the savings must keep.</param>
    /// <param name="partial">Redraw only what changed, where the window keeps its last picture for that.</param>
    public SceneRenderer(Font font, bool whiteCorner, ILog log, bool plain = false, bool partial = false)
    {
        _plain = plain;
        if (partial && !plain && FrontCopy.Open(log) is { } front)
        {
            _front = front;
            _damage = new DamageTracker(new Rect(0, 0, Scene.CanvasWidth, Scene.CanvasHeight));
        }
        _font = font;
        _text = new TextCache(font);
        for (int i = 0; i <= EllipseSegments; i++)
        {
            float a = i * MathF.Tau / EllipseSegments;
            _unitCircle[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        SharedAtlas = UseFontAtlasForShapes(font, whiteCorner, log);
        _log = log;
        _flatDue = !plain;
    }

    /// <summary>
    /// Shapes fill most pixels; a software renderer fills them about twice as fast when their
    /// shader reads no texture. Text keeps raylib's own shader and the atlas. Made after the
    /// first picture, which draws everything with raylib's shader (the same pixels): compiling
    /// it and the renderer's first use of a second shader would hold that picture up.
    /// </summary>
    private void LoadFlatShader()
    {
        _flatDue = false;
        _flat = Raylib.LoadShaderFromMemory(null, FlatShapes);
        if (!Raylib.IsShaderValid(_flat))
        {
            _log.Line("El sombreador de formas no compila: las formas usan el de raylib");
            _flat = default;
        }
    }

    /// <summary>Vertex colour alone: no texture read.</summary>
    private const string FlatShapes = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly ILog _log;
    private bool _drawnOnce;
    private Shader _flat;
    private bool _flatDue;
    private readonly bool _plain;

    /// <summary>Set when pictures are shown by copying, which keeps them for the next frame to build on.</summary>
    private FrontCopy? _front;
    private DamageTracker? _damage;
    /// <summary>The size the window's buffers were last made for (by a swap), and the size of the last picture drawn.</summary>
    private int _bufferW, _bufferH, _drawnW, _drawnH;
    private Letterbox _lastBox;
    private int _lastScreenW, _lastScreenH;
    private Rgba? _lastBackground;

    /// <summary>The part of the window being redrawn, when only parts are.</summary>
    private PixelRect? _pass;
    private bool _textMode;
    private Letterbox _box;

    /// <summary>What has been drawn so far this frame, besides clears.</summary>
    private Rect _drawn;
    // Room for every label of the upgrades list (fourteen rows of ten), so a full queue never costs a draw call.
    private readonly PendingText[] _pending = new PendingText[256];
    private int _pendingCount;

    /// <summary>Whether shapes draw from the font's atlas (else raylib's own white texture).</summary>
    public bool SharedAtlas { get; }

    /// <summary>When set, counts the pixels each frame fills (for measuring only).</summary>
    public IPixelProbe? Pixels { get; set; }

    /// <summary>The pixels the last frame cleared: the whole window, the parts redrawn, or none.</summary>
    public long LastClearedPixels { get; private set; }

    /// <summary>The draw calls of the last frame drawn.</summary>
    public int LastDrawCalls { get; private set; }

    public void OnSceneChanged()
    {
        _text.Clear();
        _damage?.Reset();
    }

    /// <summary>The window is not shown: what it holds when it is again is not known.</summary>
    public void OnHidden() => _damage?.Reset();

    /// <summary>Whether frames redraw only what changed since the last picture.</summary>
    public bool Partial => _damage is not null;

    /// <summary>The button under the pointer, drawn lighter; null for none.</summary>
    public Button? Hovered { get; set; }

    public void Draw(Game game, Letterbox box)
    {
        if (_drawnOnce)
        {
            _batch.Own();
            if (_flatDue)
                LoadFlatShader();
        }
        _drawnOnce = true;
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        if (_front is not null && (screenW != _bufferW || screenH != _bufferH))
        {
            // A copy into the window never tells the software renderer that the window changed
            // size: its buffers would stay as they were, the picture drawn for the new size shown
            // cropped or pushed down, and a copy larger than them refused by the X server. A swap
            // does tell it; what it shows is the last picture once more, and the buffers are made
            // anew for the window's size as this frame starts drawing.
            Raylib.SwapScreenBuffer();
            (_bufferW, _bufferH) = (screenW, screenH);
            _damage?.Reset();
        }
        (_drawnW, _drawnH) = (screenW, screenH);
        Raylib.BeginDrawing();
        _box = box;
        var order = game.DrawOrder;
        Prepare(order);
        bool whole = true;
        if (_damage is not null)
        {
            // Another window size or background, or no scene: what is on screen cannot be built on.
            var backdrop = game.Current?.Background;
            if (box != _lastBox || screenW != _lastScreenW || screenH != _lastScreenH || backdrop is null || backdrop != _lastBackground)
                _damage.Reset();
            (_lastBox, _lastScreenW, _lastScreenH, _lastBackground) = (box, screenW, screenH, backdrop);
            _damage.Finish();
            whole = _damage.Whole;
        }
        // The clear paints the canvas; only the bars are drawn (a software renderer pays for every pixel filled).
        var background = game.Current is { } scene ? ToColor(scene.Background, 1f, false) : Bars;
        LastClearedPixels = 0;
        if (whole)
        {
            Raylib.ClearBackground(background);
            LastClearedPixels = (long)screenW * screenH;
        }
        Raylib.BeginMode2D(box.Camera);
        Pixels?.Begin();
        if (whole)
        {
            Pass(order, box, null);
        }
        else
        {
            foreach (var area in _damage!.Areas)
            {
                var pixels = ToPixels(area, screenW, screenH);
                if (pixels.W <= 0 || pixels.H <= 0)
                    continue;
                _pass = pixels;
                Scissor(pixels);
                Raylib.ClearBackground(background);
                LastClearedPixels += (long)pixels.W * pixels.H;
                // Everything that can touch a pixel of the part, in canvas units.
                Pass(order, box, new Rect((pixels.X - box.OffsetX) / box.Zoom, (pixels.Y - box.OffsetY) / box.Zoom, pixels.W / box.Zoom, pixels.H / box.Zoom));
            }
            _pass = null;
            Rlgl.DisableScissorTest();
        }
        Pixels?.End();
        Raylib.EndMode2D();
        LastDrawCalls = _batch.TakeCount();
        RenderFence.Start();
    }

    /// <summary>Draws the objects of the order, or only those that reach into <paramref name="part"/>.</summary>
    private void Pass(IReadOnlyList<SceneObject> order, Letterbox box, Rect? part)
    {
        _textMode = true;
        ShapeMode();
        _drawn = default;
        bool clipping = false;
        Rect clip = default;
        for (int i = 0; i < order.Count; i++)
        {
            ref var state = ref _states[i];
            if (!state.Drawn || (part is { } p && !state.Reach.Overlaps(p)))
                continue;
            bool clipped = state.Clipped;
            var bounds = state.Clip;
            if (clipped != clipping || (clipped && bounds != clip))
            {
                FlushTexts();
                _batch.Flush();
                if (clipped)
                    ClipTo(bounds, box);
                else if (clipping)
                    EndClip();
                clipping = clipped;
                clip = bounds;
            }
            if (clipped && (bounds.W <= 0 || bounds.H <= 0))
                continue;

            DrawObject(order[i], state.Alpha, state.Pressed, clipped, _occluders.AsSpan(0, state.Occluders));
            _batch.Watch();
        }

        FlushTexts();
        _batch.Flush();
        if (clipping)
            EndClip();
        // Last, over whatever of the scene reaches past the canvas's edges (and any clear that did).
        if (HasBars(box) && (part is not { } q || !new Rect(0, 0, Scene.CanvasWidth, Scene.CanvasHeight).Contains(q)))
        {
            ShapeMode();
            DrawBars(box);
            _batch.Flush();
        }
        TextMode();
    }

    /// <summary>
    /// Works out, last object first, how each object is drawn (alpha, pressed, clip) and which
    /// opaque rectangles drawn after it may hide it: what an opaque card covers is not drawn, a
    /// software renderer pays for every pixel filled.
    /// </summary>
    private void Prepare(IReadOnlyList<SceneObject> order)
    {
        if (_states.Length < order.Count)
            _states = new ObjectState[Math.Max(order.Count, _states.Length * 2)];
        int occluders = 0;
        _damage?.Begin(order.Count);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i];
            ref var state = ref _states[i];
            state = default;
            float alpha = o.ActiveInHierarchy && o.InDepthRange ? o.WorldAlpha : 0;
            if (alpha <= 0)
            {
                _damage?.Record(i, o, false, 0, 0, null, default);
                continue;
            }

            bool pressed = false, hovered = false, clipped = false;
            Rect bounds = default;
            for (var p = o; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Button>() is { } button)
                {
                    pressed |= button.IsPressed;
                    hovered |= ReferenceEquals(button, Hovered);
                    // A button that cannot be pressed is drawn faded, with all it holds.
                    if (!button.Interactable)
                        alpha *= StateLook.DisabledAlpha;
                }
                if (!ReferenceEquals(p, o) && p.ClipsChildren)
                {
                    var r = new Rect(p.WorldRect);
                    bounds = clipped ? bounds.Intersect(r) : r;
                    clipped = true;
                }
            }
            var tint = pressed ? Tint.Pressed : hovered ? Tint.Hovered : Tint.None;
            var reach = default(Rect);
            if (_damage is not null)
            {
                reach = Reach(o);
                if (clipped)
                    reach = reach.Intersect(bounds);
                // Wholly under a later opaque card: none of it shows.
                if (Hidden(reach, _occluders.AsSpan(0, occluders)))
                    reach = default;
                _damage.Record(i, o, true, alpha, (int)tint, clipped ? bounds : null, reach);
            }
            state = new ObjectState(true, alpha, tint, clipped, bounds, occluders, reach);
            if (!clipped && alpha >= 1 && !_plain)
                occluders = AddOccluders(o, occluders);
        }
    }

    /// <summary>Every pixel an object's shapes, text and fill can touch.</summary>
    private Rect Reach(SceneObject o)
    {
        var world = o.WorldRect;
        float s = o.WorldScale;
        Rect reach = default;
        var shapes = o.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var b = Bounds(shape, new Vector2(world.X + shape.A.X * s, world.Y + shape.A.Y * s), world.X, world.Y, s);
            reach = reach.IsEmpty ? b : b.IsEmpty ? reach : reach.Union(b);
        }
        Rect more = o.GetComponent<TextLabel>() is { } text ? TextReach(text, world, s)
            : o.GetComponent<FillImage>() is not null ? new Rect(world) : default;
        return reach.IsEmpty ? more : more.IsEmpty ? reach : reach.Union(more);
    }

    /// <summary>The opaque rounded rectangles of an object, each as the plain rectangle within it.</summary>
    private int AddOccluders(SceneObject o, int count)
    {
        var world = o.WorldRect;
        float s = o.WorldScale;
        var shapes = o.Shapes;
        for (int i = 0; i < shapes.Count && count < _occluders.Length; i++)
        {
            var shape = shapes[i];
            if (shape.Kind != ShapeKind.Rect || shape.Color.A != 255)
                continue;
            float w = shape.B.X * s, h = shape.B.Y * s;
            // The corners leave out at most 0.3 of the radius on each side (1 - 1/sqrt 2 of it).
            float inset = MathF.Min(shape.Radius * s, MathF.Min(w, h) / 2) * 0.3f;
            var core = new Rect(world.X + shape.A.X * s + inset, world.Y + shape.A.Y * s + inset, w - 2 * inset, h - 2 * inset);
            if (core.W * core.H >= MinOccluderArea)
                _occluders[count++] = core;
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

    /// <summary>A plain rectangle with the largest later opaque rectangle over it cut out: at most four pieces.</summary>
    private static void PlainRect(Rect r, ReadOnlySpan<Rect> occluders, Color color)
    {
        Rect cut = default;
        float most = 0;
        foreach (var o in occluders)
        {
            var overlap = r.Intersect(o);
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
        if (cut.Y > r.Y)
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.W, cut.Y - r.Y), color);
        if (y1 > cy1)
            Raylib.DrawRectangleRec(new Rectangle(r.X, cy1, r.W, y1 - cy1), color);
        if (cut.X > r.X)
            Raylib.DrawRectangleRec(new Rectangle(r.X, cut.Y, cut.X - r.X, cut.H), color);
        if (x1 > cx1)
            Raylib.DrawRectangleRec(new Rectangle(cx1, cut.Y, x1 - cx1, cut.H), color);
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

    /// <summary>Shows the frame drawn last. Raylib's end of frame is not used: the host paces and polls itself.</summary>
    public void Present()
    {
        // The whole window every time: a part uncovered by another window is mended at once.
        if (_front is not null)
            _front.Show(_drawnW, _drawnH);
        else
            Raylib.SwapScreenBuffer();
    }

    /// <summary>
    /// From now on every frame is drawn whole and shown by a swap: after an X error the window's
    /// buffers and the copy into it cannot be trusted.
    /// </summary>
    public void DrawWholeFromNowOn()
    {
        if (_front is null)
            return;
        _front = null;
        _damage = null;
        _log.Line("Cada imagen se dibuja entera desde ahora");
    }

    private static bool HasBars(Letterbox box) => box.OffsetX >= 0.5f || box.OffsetY >= 0.5f;

    /// <summary>The bars beside the canvas: a dark chocolate bar's squares, calm and never moving.</summary>
    private static readonly Color Bars = ToColor(Chocolatera.Scenes.Palette.DarkChocolateShade, 1f, false);

    private static readonly Color BarSquares = ToColor(Chocolatera.Scenes.Palette.DarkChocolate, 1f, false);

    /// <summary>A square's side and the groove between two, in canvas units.</summary>
    private const float SquareSide = 150, Groove = 18;

    private static bool DrawBars(Letterbox box)
    {
        // In canvas units, reaching past the window's edges on the short sides.
        float sideX = box.OffsetX / box.Zoom + 1, sideY = box.OffsetY / box.Zoom + 1;
        if (box.OffsetX >= 0.5f)
        {
            Bar(new Rect(-sideX, -sideY, sideX, Scene.CanvasHeight + 2 * sideY), 0, 0);
            Bar(new Rect(Scene.CanvasWidth, -sideY, sideX, Scene.CanvasHeight + 2 * sideY), Scene.CanvasWidth, 0);
        }
        if (box.OffsetY >= 0.5f)
        {
            Bar(new Rect(-sideX, -sideY, Scene.CanvasWidth + 2 * sideX, sideY), 0, 0);
            Bar(new Rect(-sideX, Scene.CanvasHeight, Scene.CanvasWidth + 2 * sideX, sideY), 0, Scene.CanvasHeight);
        }
        return box.OffsetX >= 0.5f || box.OffsetY >= 0.5f;
    }

    /// <summary>
    /// One bar: the dark ground, and squares on a grid that starts at the canvas's edge the bar
    /// touches (<paramref name="x"/>, <paramref name="y"/>), cut where the bar ends.
    /// </summary>
    private static void Bar(Rect bar, float x, float y)
    {
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.W, bar.H), Bars);
        const float pitch = SquareSide + Groove;
        int firstColumn = (int)MathF.Floor((bar.X - x) / pitch), lastColumn = (int)MathF.Ceiling((bar.X + bar.W - x) / pitch);
        int firstRow = (int)MathF.Floor((bar.Y - y) / pitch), lastRow = (int)MathF.Ceiling((bar.Y + bar.H - y) / pitch);
        for (int column = firstColumn; column <= lastColumn; column++)
        {
            for (int row = firstRow; row <= lastRow; row++)
            {
                var square = new Rect(x + column * pitch + Groove / 2, y + row * pitch + Groove / 2, SquareSide, SquareSide).Intersect(bar);
                if (!square.IsEmpty)
                    Raylib.DrawRectangleRec(new Rectangle(square.X, square.Y, square.W, square.H), BarSquares);
            }
        }
    }

    private void DrawObject(SceneObject o, float alpha, Tint pressed, bool clipped, ReadOnlySpan<Rect> occluders)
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
            var a = new Vector2(x0 + shape.A.X * s, y0 + shape.A.Y * s);
            var bounds = Bounds(shape, a, x0, y0, s);
            if (occluders.Length > 0 && Hidden(bounds, occluders))
                continue;
            if (!clipped && !_plain && color.A == 255 && shape.Kind == ShapeKind.Rect && shape.Radius <= 0 && TryClear(bounds, color))
                continue;
            BeforeShape(bounds);
            _drawn = _drawn.W > 0 ? _drawn.Union(bounds) : bounds;
            ShapeMode();
            switch (shape.Kind)
            {
                case ShapeKind.Rect when shape.Radius <= 0 && occluders.Length > 0:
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
            if (fill.fillAmount > 0)
                Rounded(new Rectangle(world.X, world.Y, world.W * fill.fillAmount, world.H), r, ToColor(fill.Fill, alpha, pressed));
        }

        if (o.GetComponent<TextLabel>() is { } label)
        {
            if (_flat.Id == 0 || _pendingCount == _pending.Length)
                FlushTexts();
            if (_flat.Id == 0)
                Text(label, world, s, alpha, pressed);
            else
                _pending[_pendingCount++] = new PendingText(label, new Rect(world), s, alpha, pressed, reach);
        }
    }

    /// <summary>
    /// Where a label's glyphs can fall: its lines are centred on the rectangle and never wider
    /// than it, plus a margin for the glyphs' own padding in the atlas.
    /// </summary>
    private Rect TextReach(TextLabel label, (float X, float Y, float W, float H) rect, float scale)
    {
        float size = label.FontSize * scale;
        int lines = label.Chars.IsEmpty ? 1 : _text.Get(label).Lines;
        float block = size + (lines - 1) * size * LineHeight;
        float pad = size * 0.25f;
        return new Rect(rect.X - pad, rect.Y + (rect.H - block) / 2 - pad, rect.W + 2 * pad, block + 2 * pad);
    }

    /// <summary>
    /// Texts wait to be drawn together, in their order, until a shape would fall on one of them:
    /// shapes and text use different shaders, and each switch is a draw call.
    /// </summary>
    private void BeforeShape(Rect bounds)
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].Reach.Overlaps(bounds))
            {
                FlushTexts();
                return;
            }
        }
    }

    private void FlushTexts()
    {
        if (_pendingCount == 0)
            return;
        TextMode();
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var t = ref _pending[i];
            Text(t.Label, (t.Rect.X, t.Rect.Y, t.Rect.W, t.Rect.H), t.Scale, t.Alpha, t.Pressed);
            t = default;
        }
        _pendingCount = 0;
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

    /// <summary>Shapes from here on, with the shader that reads no texture.</summary>
    private void ShapeMode()
    {
        if (!_textMode || _flat.Id == 0)
            return;
        _batch.Flush();
        Raylib.BeginShaderMode(_flat);
        _textMode = false;
    }

    /// <summary>Text from here on, with raylib's shader reading the atlas.</summary>
    private void TextMode()
    {
        if (_textMode)
            return;
        _batch.Flush();
        Raylib.EndShaderMode();
        _textMode = true;
    }

    /// <summary>The canvas rectangle a shape can touch.</summary>
    private static Rect Bounds(in Shape shape, Vector2 a, float x0, float y0, float s)
    {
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
                float bx = x0 + shape.B.X * s, by = y0 + shape.B.Y * s, t = shape.Thickness * s;
                float minX = MathF.Min(a.X, bx) - t, minY = MathF.Min(a.Y, by) - t;
                return new Rect(minX, minY, MathF.Abs(bx - a.X) + 2 * t, MathF.Abs(by - a.Y) + 2 * t);
            }
        }
    }

    private void Text(TextLabel label, (float X, float Y, float W, float H) rect, float scale, float alpha, Tint pressed)
    {
        var color = ToColor(label.Color, alpha, pressed);
        if (color.A == 0 || label.Chars.IsEmpty)
            return;
        TextMode();
        var entry = _text.Get(label);
        float size = label.FontSize * scale;
        float perUnit = size / _font.BaseSize;
        // Long numbers shrink to the rectangle instead of spilling out of it.
        if (entry.MaxWidth * perUnit > rect.W && entry.MaxWidth > 0)
        {
            size *= rect.W / (entry.MaxWidth * perUnit);
            perUnit = size / _font.BaseSize;
        }
        float step = size * LineHeight;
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
        float inner = radius - band;
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, r.Y, r.Width - 2 * radius, band), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, y1 - band, r.Width - 2 * radius, band), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + radius, band, r.Height - 2 * radius), color);
        Raylib.DrawRectangleRec(new Rectangle(x1 - band, r.Y + radius, band, r.Height - 2 * radius), color);
        if (radius <= 0)
            return;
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
            var q = _unitCircle[i + 1];
            Triangle(c, new Vector2(c.X + p.X * rx, c.Y + p.Y * ry), new Vector2(c.X + q.X * rx, c.Y + q.Y * ry), color);
        }
    }

    /// <summary>Raylib culls one winding; scene triangles come in either.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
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
        Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, length, thickness), new Vector2(0, thickness / 2), degrees, color);
    }

    /// <summary>Cuts drawing to a list's viewport (and to the part being redrawn).</summary>
    private void ClipTo(Rect canvas, Letterbox box)
    {
        float x0 = box.OffsetX + canvas.X * box.Zoom, y0 = box.OffsetY + canvas.Y * box.Zoom;
        float x1 = box.OffsetX + (canvas.X + canvas.W) * box.Zoom, y1 = box.OffsetY + (canvas.Y + canvas.H) * box.Zoom;
        int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
        var pixels = new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(x1) - x), Math.Max(0, (int)MathF.Ceiling(y1) - y));
        Scissor(_pass is { } part ? pixels.Intersect(part) : pixels);
    }

    /// <summary>Back to the part being redrawn, or to no cut at all.</summary>
    private void EndClip()
    {
        if (_pass is { } part)
            Scissor(part);
        else
            Rlgl.DisableScissorTest();
    }

    private static void Scissor(PixelRect r)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, Raylib.GetScreenHeight() - (r.Y + r.H), r.W, r.H);
    }

    /// <summary>The window pixels a canvas rectangle touches, a pixel more on each side.</summary>
    private PixelRect ToPixels(Rect r, int screenW, int screenH)
    {
        int x0 = Math.Clamp((int)MathF.Floor(_box.OffsetX + r.X * _box.Zoom) - 1, 0, screenW);
        int y0 = Math.Clamp((int)MathF.Floor(_box.OffsetY + r.Y * _box.Zoom) - 1, 0, screenH);
        int x1 = Math.Clamp((int)MathF.Ceiling(_box.OffsetX + (r.X + r.W) * _box.Zoom) + 1, 0, screenW);
        int y1 = Math.Clamp((int)MathF.Ceiling(_box.OffsetY + (r.Y + r.H) * _box.Zoom) + 1, 0, screenH);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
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
        return new Color(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f) + 0.5f));
    }

    /// <summary>
    /// Raylib leaves a small white square in the bottom right corner of every atlas it makes for
    /// a font; pointing the shapes there puts shapes and text on one texture.
    /// </summary>
    private static bool UseFontAtlasForShapes(Font font, bool whiteCorner, ILog log)
    {
        if (FontLoader.IsDefault(font))
            return true; // raylib already points shapes into its own font
        if (!whiteCorner)
        {
            log.Line("El atlas de la fuente no tiene su rincón blanco: formas y texto van en llamadas aparte");
            return false;
        }
        Raylib.SetShapesTexture(font.Texture, new Rectangle(font.Texture.Width - 2, font.Texture.Height - 2, 1, 1));
        return true;
    }

    public void Dispose()
    {
        _batch.Dispose();
        if (_flat.Id != 0)
            Raylib.UnloadShader(_flat);
    }

    /// <summary>A text waiting to be drawn, and the rectangle its glyphs can reach.</summary>
    private readonly record struct PendingText(TextLabel Label, Rect Rect, float Scale, float Alpha, Tint Pressed, Rect Reach);

    /// <summary>How one object of the draw order is drawn this frame, and how many occluders lie over it.</summary>
    private readonly record struct ObjectState(bool Drawn, float Alpha, Tint Pressed, bool Clipped, Rect Clip, int Occluders, Rect Reach = default);

    /// <summary>A rectangle of window pixels, top left origin.</summary>
    private readonly record struct PixelRect(int X, int Y, int W, int H)
    {
        public PixelRect Intersect(PixelRect o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + W, o.X + o.W), y1 = Math.Min(Y + H, o.Y + o.H);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}
