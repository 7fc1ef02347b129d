using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// Draws the scene model straight into the window through the letterbox camera. A software
/// renderer pays for every pixel filled, so what a later opaque card covers is left out, plain
/// rectangles on nothing drawn yet are clears, and shapes use a shader that reads no texture.
/// Shapes and text share the font atlas (shapes point at its white corner); texts are drawn
/// together, so a frame is a few draw calls, one more or so per scissor run of a clipped list.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int EllipseSegments = 36;

    private const float HoverLightening = 0.12f;

    private const float LineHeight = TextLayout.LineHeight;

    private readonly Font _font;

    private readonly TextCache _text;

    private readonly CountedBatch _batch = new();

    private readonly Vector2[] _unitCircle = new Vector2[EllipseSegments + 1];

    /// <param name="plain">Every shape of every object drawn, with raylib's own shader (the textured objects blitted as ever): the picture the savings must keep.</param>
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

    /// <summary>What the last frame redrew, to be copied into the window: all of it, or these parts.</summary>
    private bool _showWhole = true;

    private PixelRect[] _parts = new PixelRect[DamageTracker.MaxAreas + 1];

    private int _shownParts;

    private bool _exposed;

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
        ReleaseTextures();
        ReleaseBackdrop();
        _text.Clear();
        _damage?.Reset();
        _structure = -1;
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
            _damage.Canvas = box.Canvas;
            if (box != _lastBox || screenW != _lastScreenW || screenH != _lastScreenH || backdrop is null || backdrop != _lastBackground)
                _damage.Reset();
            (_lastBox, _lastScreenW, _lastScreenH, _lastBackground) = (box, screenW, screenH, backdrop);
            _damage.Finish();
            whole = _damage.Whole;
            _shownParts = 0;
            _showWhole = whole;
            if (!whole && _damage.Areas.IsEmpty)
            {
                // Nothing changed: the window already shows this picture, and the renderer is left alone.
                LastClearedPixels = 0;
                LastDrawCalls = _batch.TakeCount();
                Drawn = false;
                // Measuring pixels: this frame filled none.
                Pixels?.Begin();
                Pixels?.End();
                return;
            }
        }
        Drawn = true;
        DrawTextures();
        // The clear paints the canvas; only the bars are drawn (a software renderer pays for every pixel filled).
        var background = game.Current is { } scene ? ToColor(scene.Background, 1f, false) : Bars;
        LastClearedPixels = 0;
        int backdropAt = -1;
        if (whole)
        {
            Raylib.ClearBackground(background);
            LastClearedPixels = (long)screenW * screenH;
        }
        else
        {
            backdropAt = BackdropOf(order);
            if (backdropAt >= 0 && !BackdropReady(order[backdropAt], background, screenW, screenH))
                backdropAt = -1;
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
                if (_shownParts == _parts.Length)
                    Array.Resize(ref _parts, _parts.Length * 2);
                _parts[_shownParts++] = pixels;
                if (backdropAt >= 0)
                {
                    CopyBackdrop(pixels, screenH);
                    _backdropSkipped = backdropAt;
                    Scissor(pixels);
                }
                else
                {
                    Scissor(pixels);
                    Raylib.ClearBackground(background);
                }
                LastClearedPixels += (long)pixels.W * pixels.H;
                // Everything that can touch a pixel of the part, in canvas units.
                Pass(order, box, new Rect((pixels.X - box.OffsetX) / box.Zoom, (pixels.Y - box.OffsetY) / box.Zoom, pixels.W / box.Zoom, pixels.H / box.Zoom));
            }
            _pass = null;
            _backdropSkipped = -1;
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
            if (!state.Drawn || i == _backdropSkipped || (part is { } p && !state.Reach.Overlaps(p)))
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

            if (state.Texture >= 0)
                Blit(state.Texture, state.Quad, _occluders.AsSpan(0, state.Occluders));
            else
                DrawObject(order[i], state.Alpha, state.Pressed, clipped, _occluders.AsSpan(0, state.Occluders));
            _batch.Watch();
        }

        FlushTexts();
        _batch.Flush();
        if (clipping)
            EndClip();
        // Last, over whatever of the scene reaches past the canvas's edges (and any clear that did).
        if (HasBars(box) && (part is not { } q || !box.Canvas.Contains(q)))
        {
            ShapeMode();
            DrawBars(box);
            _batch.Flush();
        }
        TextMode();
    }

    /// <summary>
    /// Shows the frame drawn last: by a copy, only the parts redrawn, nothing when nothing was;
    /// the whole window when drawn whole, after an exposure, or when exposures are not heard of.
    /// False when nothing was shown. Raylib's end of frame is not used: the host paces and polls itself.
    /// </summary>
    public bool Present()
    {
        if (_front is null)
        {
            Raylib.SwapScreenBuffer();
            return true;
        }
        // The back buffer still holds the whole picture: an uncovered part is mended from it.
        if (_showWhole || _exposed || CopyWholeAlways)
        {
            _exposed = false;
            _front.Show(0, 0, _drawnW, _drawnH);
            return true;
        }
        for (int i = 0; i < _shownParts; i++)
        {
            var r = _parts[i];
            // The copy's rectangle counts from the window's bottom left corner, as GL does.
            _front.Show(r.X, _drawnH - (r.Y + r.H), r.W, r.H);
        }
        return _shownParts > 0;
    }

    /// <summary>Every picture copied whole, changed or not: for a window whose lost parts (uncovered by another) nobody hears of.</summary>
    public bool CopyWholeAlways { get; set; }

    /// <summary>Part of the window lost its pixels: the next picture shown is copied whole.</summary>
    public void OnExposed() => _exposed = true;

    /// <summary>Whether the last frame drew anything (false when nothing had changed since the picture before).</summary>
    public bool Drawn { get; private set; } = true;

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
        ReleaseTextures();
        ReleaseBackdrop();
        _batch.Dispose();
        if (_flat.Id != 0)
            Raylib.UnloadShader(_flat);
    }
}
