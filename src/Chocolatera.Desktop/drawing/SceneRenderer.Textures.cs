using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

// An object of many shapes that only scales while it pulses (the chocolate) is drawn once into a
// texture at the size it shows, and each step of its pulse blits that texture: the software
// renderer otherwise rasterises every shape again at every scale. The texture is drawn again only
// when the object's size or place on the pixel grid, its shapes or its tint change. Every renderer
// draws these objects this way, the plain one included, so their pixels stay comparable.
internal unsafe partial class SceneRenderer
{
    /// <summary>Objects of fewer shapes cost less drawn as they are than a blit, which is a draw call of its own.</summary>
    private const int MinShapesForTexture = 16;

    /// <summary>
    /// Objects smaller than this at rest (canvas units squared, the chocolate is 420 by 540) fill
    /// too few pixels for a blit to save more than its draw calls cost: a tab's icon.
    /// </summary>
    private const float MinTextureArea = 250 * 250;

    /// <summary>Textures kept at most: the chocolate in its three tints, and room for one more object.</summary>
    private const int MaxTextures = 6;

    // Blending into a cleared texture keeps its colours premultiplied by their coverage, and the
    // blit adds them over what lies beneath: the same as drawing the shapes there, but for rounding.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly ShapeTexture[] _textures = CreateTextures();

    /// <summary>Counts the frames prepared, so that a texture used in this one is not taken for another object.</summary>
    private long _textureFrame;

    /// <summary>Set once the renderer could not make a texture to draw into: shapes are drawn as they are from then on.</summary>
    private bool _texturesOff;

    private static ShapeTexture[] CreateTextures()
    {
        var textures = new ShapeTexture[MaxTextures];
        for (int i = 0; i < textures.Length; i++)
            textures[i] = new ShapeTexture();
        return textures;
    }

    /// <summary>
    /// The texture that object <paramref name="i"/> of the order is blitted from this frame, and
    /// the canvas rectangle it is blitted to; -1 when it is drawn shape by shape.
    /// </summary>
    private int TextureFor(int i, SceneObject o, in Placed placed, in Held held, float alpha, Tint tint, out Rect quad)
    {
        quad = default;
        if (_texturesOff || alpha < 1 || held.Animation is null || held.Text is not null || held.Fill is not null || o.Shapes.Count < MinShapesForTexture)
            return -1;
        // The scale the object shows at rest: its parent's (its own scale is what the pulse moves).
        float rest;
        if (o.Parent is null)
            rest = 1f;
        else if (_parentAt[i] >= 0)
            rest = _placed[_parentAt[i]].Scale;
        else
            return -1;
        var shapes = o.Shapes;
        Rect local = default;
        for (int k = 0; k < shapes.Count; k++)
        {
            var b = Bounds(shapes[k], shapes[k].A, 0, 0, 1);
            local = local.IsEmpty ? b : b.IsEmpty ? local : local.Union(b);
        }
        if (local.IsEmpty || !(rest > 0) || local.W * local.H * rest * rest < MinTextureArea)
            return -1;
        float restX = placed.Position.X - o.Pivot.X * (o.Size.X * rest), restY = placed.Position.Y - o.Pivot.Y * (o.Size.Y * rest);
        var place = TexturePlace.For(local, _box.Zoom, rest, _box.OffsetX + restX * _box.Zoom, _box.OffsetY + restY * _box.Zoom);
        if (place.W <= 0 || place.H <= 0 || place.W > MaxTextureSide || place.H > MaxTextureSide)
            return -1;

        int found = -1, free = -1;
        for (int k = 0; k < _textures.Length; k++)
        {
            var t = _textures[k];
            if (ReferenceEquals(t.Owner, o) && t.Tint == tint)
            {
                found = k;
                break;
            }
            // A texture not used this frame is free to take, the longest unused first.
            if (t.Used < _textureFrame && (free < 0 || t.Owner is null || (_textures[free].Owner is not null && t.Used < _textures[free].Used)))
                free = k;
        }
        if (found < 0)
        {
            if (free < 0)
                return -1;
            found = free;
            var t = _textures[found];
            t.Owner = o;
            t.Tint = tint;
            t.Dirty = true;
        }
        var texture = _textures[found];
        if (texture.Dirty || !texture.Place.SameLook(place) || !texture.Shapes.Same(shapes))
        {
            texture.Place = place;
            texture.Shapes.Hold(shapes);
            (texture.RestX, texture.RestY, texture.Rest) = (restX, restY, rest);
            texture.Dirty = true;
        }
        texture.Used = _textureFrame;
        var world = placed.Rect;
        quad = texture.Place.Quad(world.X, world.Y, placed.Scale);
        return found;
    }

    /// <summary>Larger than this a texture is not made (pixels a side).</summary>
    private const int MaxTextureSide = 4096;

    /// <summary>Draws the textures that this frame found out of date, before anything of the frame is drawn.</summary>
    private void DrawTextures()
    {
        foreach (var t in _textures)
        {
            if (!t.Dirty || t.Owner is null || _texturesOff)
                continue;
            var place = t.Place;
            if (t.Target.Id == 0 || t.Target.Texture.Width != place.W || t.Target.Texture.Height != place.H)
            {
                if (t.Target.Id != 0)
                    Raylib.UnloadRenderTexture(t.Target);
                t.Target = Raylib.LoadRenderTexture(place.W, place.H);
                if (!Raylib.IsRenderTextureValid(t.Target))
                {
                    _log.Line("No se puede dibujar en una textura: el chocolate se dibuja forma a forma");
                    _texturesOff = true;
                    ReleaseTextures();
                    return;
                }
                Raylib.SetTextureFilter(t.Target.Texture, TextureFilter.Bilinear);
            }
            TextMode();
            _batch.Flush();
            Raylib.BeginTextureMode(t.Target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            // The texture's top left pixel is the window's pixel (X0, Y0) at rest.
            float x0 = MathF.Round(_box.OffsetX + t.RestX * _box.Zoom + place.Dx), y0 = MathF.Round(_box.OffsetY + t.RestY * _box.Zoom + place.Dy);
            Raylib.BeginMode2D(new Camera2D(new Vector2(_box.OffsetX - x0, _box.OffsetY - y0), Vector2.Zero, 0, _box.Zoom));
            var shapes = t.Shapes.Held;
            for (int k = 0; k < shapes.Length; k++)
            {
                var shape = shapes[k];
                var color = ToColor(shape.Color, 1, t.Tint);
                if (color.A == 0)
                    continue;
                var a = new Vector2(t.RestX + shape.A.X * t.Rest, t.RestY + shape.A.Y * t.Rest);
                DrawShape(shape, a, t.RestX, t.RestY, t.Rest, color, default);
            }
            _batch.Flush();
            Raylib.EndMode2D();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            t.Dirty = false;
            _log.Line($"{t.Owner.Name} se dibuja en una textura de {place.W}x{place.H} px");
        }
    }

    /// <summary>An object drawn from its texture, unless a later opaque card hides it whole.</summary>
    private void Blit(int texture, Rect quad, ReadOnlySpan<Rect> occluders)
    {
        var t = _textures[texture];
        if (t.Target.Id == 0 || (occluders.Length > 0 && Hidden(quad, occluders)))
            return;
        BeforeShape(quad);
        _drawn = _drawn.W > 0 ? _drawn.Union(quad) : quad;
        TextMode();
        _batch.Flush();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A texture drawn into is upside down: its source rectangle is turned over.
        Raylib.DrawTexturePro(t.Target.Texture, new Rectangle(0, 0, t.Place.W, -t.Place.H), new Rectangle(quad.X, quad.Y, quad.W, quad.H),
            Vector2.Zero, 0, Color.White);
        _batch.Flush();
        Raylib.EndBlendMode();
    }

    /// <summary>Every texture given back to the renderer: the scene's objects went, or the GL context goes.</summary>
    private void ReleaseTextures()
    {
        foreach (var t in _textures)
        {
            if (t.Target.Id != 0)
                Raylib.UnloadRenderTexture(t.Target);
            t.Target = default;
            t.Owner = null;
            t.Dirty = false;
            t.Used = -1;
        }
    }

    /// <summary>One object's shapes in one tint, drawn into a texture of its own.</summary>
    private sealed class ShapeTexture
    {
        public SceneObject? Owner;
        public Tint Tint;
        public TexturePlace Place;
        public readonly HeldShapes Shapes = new();
        public float RestX, RestY, Rest;
        public RenderTexture2D Target;
        public bool Dirty;
        public long Used = -1;
    }
}

/// <summary>A copy of an object's shapes as they were drawn, to tell whether they changed since.</summary>
internal sealed class HeldShapes
{
    private Shape[] _shapes = new Shape[64];
    private int _count;

    public ReadOnlySpan<Shape> Held => _shapes.AsSpan(0, _count);

    public bool Same(List<Shape> shapes)
    {
        if (shapes.Count != _count)
            return false;
        for (int i = 0; i < _count; i++)
            if (shapes[i] != _shapes[i])
                return false;
        return true;
    }

    public void Hold(List<Shape> shapes)
    {
        if (_shapes.Length < shapes.Count)
            _shapes = new Shape[Math.Max(shapes.Count, _shapes.Length * 2)];
        shapes.CopyTo(_shapes);
        _count = shapes.Count;
    }
}

/// <summary>
/// Where an object's texture lies on the pixel grid and where it is blitted. The texture covers
/// every pixel its shapes touch at rest, and one more on each side, so that a blit scaled with
/// bilinear filtering fades to nothing inside its own rectangle. At rest each texel is one pixel.
/// </summary>
/// <param name="Zoom">Window pixels a canvas unit.</param>
/// <param name="RestScale">The object's scale on the canvas at rest.</param>
/// <param name="PhaseX">Where the object's origin falls within its pixel at rest (0 to 1).</param>
/// <param name="Dx">From the object's origin at rest to the texture's left edge, in pixels.</param>
internal readonly record struct TexturePlace(float Zoom, float RestScale, float PhaseX, float PhaseY, int W, int H, float Dx, float Dy)
{
    /// <summary>Pixels of margin on each side.</summary>
    public const int Margin = 1;

    /// <param name="local">The shapes' bounds in the object's own units.</param>
    /// <param name="originX">The object's origin at rest, in window pixels.</param>
    public static TexturePlace For(CanvasRect local, float zoom, float restScale, float originX, float originY)
    {
        float s = restScale * zoom;
        float x0 = MathF.Floor(originX + local.X * s) - Margin, x1 = MathF.Ceiling(originX + (local.X + local.W) * s) + Margin;
        float y0 = MathF.Floor(originY + local.Y * s) - Margin, y1 = MathF.Ceiling(originY + (local.Y + local.H) * s) + Margin;
        return new TexturePlace(zoom, restScale, originX - MathF.Floor(originX), originY - MathF.Floor(originY),
            (int)(x1 - x0), (int)(y1 - y0), x0 - originX, y0 - originY);
    }

    /// <summary>Whether a texture drawn for <paramref name="other"/> holds the same pixels as one drawn for this.</summary>
    public bool SameLook(TexturePlace other) =>
        Zoom == other.Zoom && RestScale == other.RestScale && PhaseX == other.PhaseX && PhaseY == other.PhaseY && W == other.W && H == other.H;

    /// <summary>The canvas rectangle the texture is blitted to, for the object's origin and scale on the canvas now.</summary>
    public CanvasRect Quad(float x, float y, float scale)
    {
        float k = scale / RestScale;
        return new CanvasRect(x + k * Dx / Zoom, y + k * Dy / Zoom, k * W / Zoom, k * H / Zoom);
    }
}
