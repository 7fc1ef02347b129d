using Chocolatera.Platform;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// Remembers how every object of the draw order looked in the last picture and tells which
/// parts of the canvas differ in this one: an idle screen changes a counter or a "+1" at a time,
/// and a software renderer that redraws only those parts spends its time on them alone. An
/// object that moved, changed or came and went spoils where it was and where it is; anything
/// the tracker cannot follow (another order of objects, a first picture) spoils the whole canvas.
/// </summary>
internal sealed class DamageTracker
{
    /// <summary>Parts redrawn at most; more are merged, the pair that grows least first.</summary>
    public const int MaxAreas = 4;

    /// <summary>Parts nearer than this (canvas units) are redrawn as one.</summary>
    private const float Reach = 8f;

    /// <summary>Past this share of the canvas, one whole picture costs less than the parts.</summary>
    private const float WholeShare = 0.6f;

    private CanvasRect _canvas;
    private Look[] _last = new Look[256], _now = new Look[256];
    private Shape[] _lastShapes = new Shape[512], _nowShapes = new Shape[512];
    private Glyph[] _lastGlyphs = new Glyph[256], _nowGlyphs = new Glyph[256];
    private int _lastCount = -1, _nowCount, _nowShapeCount, _nowGlyphCount;
    private readonly CanvasRect[] _areas = new CanvasRect[MaxAreas + 1];
    private int _areaCount;

    public DamageTracker(CanvasRect canvas) => _canvas = canvas;

    /// <summary>The canvas of the layout in force; another one draws the next picture whole.</summary>
    public CanvasRect Canvas
    {
        get => _canvas;
        set
        {
            if (value == _canvas)
                return;
            _canvas = value;
            Reset();
        }
    }

    /// <summary>Whether this picture is to be drawn whole.</summary>
    public bool Whole { get; private set; } = true;

    /// <summary>The parts of the canvas to redraw, when not whole; none when nothing changed.</summary>
    public ReadOnlySpan<CanvasRect> Areas => _areas.AsSpan(0, _areaCount);

    /// <summary>The next picture is drawn whole: what is on screen is not known (a new scene, a new window size).</summary>
    public void Reset() => _lastCount = -1;

    public void Begin(int count)
    {
        (_last, _now) = (_now, _last);
        (_lastShapes, _nowShapes) = (_nowShapes, _lastShapes);
        (_lastGlyphs, _nowGlyphs) = (_nowGlyphs, _lastGlyphs);
        if (_now.Length < count)
            _now = new Look[Math.Max(count, _now.Length * 2)];
        _nowCount = count;
        _nowShapeCount = 0;
        _nowGlyphCount = 0;
        _areaCount = 0;
    }

    /// <summary>
    /// How object <paramref name="index"/> of the order is drawn now. <paramref name="bounds"/> is
    /// where it can touch pixels (within its clip, empty when nothing of it shows), and
    /// <paramref name="glyphs"/> the quads its text fills.
    /// </summary>
    public void Record(int index, SceneObject o, bool drawn, float alpha, int tint, CanvasRect? clip, CanvasRect bounds,
        ReadOnlySpan<Glyph> glyphs) =>
        Record(index, o, drawn, alpha, tint, clip, bounds, o.WorldRect, o.WorldScale, o.GetComponent<TextLabel>(), o.GetComponent<FillImage>(), glyphs, true);

    /// <summary>How an object is drawn, its text's glyphs not known: a change of its text redraws all of it.</summary>
    public void Record(int index, SceneObject o, bool drawn, float alpha, int tint, CanvasRect? clip, CanvasRect bounds) =>
        Record(index, o, drawn, alpha, tint, clip, bounds, o.WorldRect, o.WorldScale, o.GetComponent<TextLabel>(), o.GetComponent<FillImage>(), default, false);

    /// <summary>As above, with the object's world rectangle and scale, label and fill image as the caller already worked them out.</summary>
    public void Record(int index, SceneObject o, bool drawn, float alpha, int tint, CanvasRect? clip, CanvasRect bounds,
        (float X, float Y, float W, float H) world, float scale, TextLabel? text, FillImage? fill, ReadOnlySpan<Glyph> glyphs) =>
        Record(index, o, drawn, alpha, tint, clip, bounds, world, scale, text, fill, glyphs, true);

    /// <summary>How an object is drawn, its text's glyphs not known: a change of its text redraws all of it.</summary>
    public void Record(int index, SceneObject o, bool drawn, float alpha, int tint, CanvasRect? clip, CanvasRect bounds,
        (float X, float Y, float W, float H) world, float scale, TextLabel? text, FillImage? fill) =>
        Record(index, o, drawn, alpha, tint, clip, bounds, world, scale, text, fill, default, false);

    /// <summary>
    /// <paramref name="world"/> and <paramref name="scale"/> are the object's world rectangle and
    /// scale, <paramref name="text"/> and <paramref name="fill"/> its label and fill image, as the
    /// caller already worked them out.
    /// </summary>
    private void Record(int index, SceneObject o, bool drawn, float alpha, int tint, CanvasRect? clip, CanvasRect bounds,
        (float X, float Y, float W, float H) world, float scale, TextLabel? text, FillImage? fill, ReadOnlySpan<Glyph> glyphs, bool laidOut)
    {
        if (!drawn)
            glyphs = default;
        if (_nowGlyphs.Length < _nowGlyphCount + glyphs.Length)
            Array.Resize(ref _nowGlyphs, Math.Max(_nowGlyphCount + glyphs.Length, _nowGlyphs.Length * 2));
        glyphs.CopyTo(_nowGlyphs.AsSpan(_nowGlyphCount));
        int shapes = drawn ? o.Shapes.Count : 0;
        if (_nowShapes.Length < _nowShapeCount + shapes)
            Array.Resize(ref _nowShapes, Math.Max(_nowShapeCount + shapes, _nowShapes.Length * 2));
        for (int i = 0; i < shapes; i++)
            _nowShapes[_nowShapeCount + i] = o.Shapes[i];
        if (!drawn)
            (text, fill) = (null, null);
        _now[index] = new Look(o, drawn && !bounds.IsEmpty, alpha, tint, clip, world, scale, bounds,
            _nowShapeCount, shapes, laidOut, _nowGlyphCount, glyphs.Length,
            text, text?.Version ?? 0, text?.FontSize ?? 0, text?.Color ?? default, text?.Align ?? default,
            fill is not null, fill?.fillAmount ?? 0, fill?.Fill ?? default, fill?.Track ?? default, fill?.Radius ?? 0);
        _nowShapeCount += shapes;
        _nowGlyphCount += glyphs.Length;
    }

    /// <summary>Compares this picture's objects with the last one's and works out the parts to redraw.</summary>
    public void Finish()
    {
        bool known = _lastCount == _nowCount;
        _lastCount = _nowCount;
        Whole = !known;
        if (Whole)
            return;
        float spoilt = 0;
        for (int i = 0; i < _nowCount && !Whole; i++)
        {
            ref readonly var was = ref _last[i];
            ref readonly var now = ref _now[i];
            if (!ReferenceEquals(was.Object, now.Object))
            {
                Whole = true;
                break;
            }
            if (Same(was, now))
                continue;
            if (OnlyTextChanged(was, now))
            {
                spoilt = SpoilGlyphs(was, now);
            }
            else
            {
                if (was.Visible)
                    spoilt = Spoil(was.Bounds);
                if (now.Visible)
                    spoilt = Spoil(now.Bounds);
            }
            Whole |= spoilt > WholeShare * _canvas.Area;
        }
        if (Whole)
            _areaCount = 0;
    }

    /// <summary>
    /// The text alone changed, drawn at the same place, size and colour: its unchanged glyphs
    /// stay where they were, pixel for pixel.
    /// </summary>
    private bool OnlyTextChanged(in Look was, in Look now) =>
        was.Visible && now.Visible && was.LaidOut && now.LaidOut && now.Text is not null && was.Alpha == now.Alpha && was.Tint == now.Tint
        && was.Clip == now.Clip && was.World == now.World && was.Scale == now.Scale
        && ReferenceEquals(was.Text, now.Text) && was.FontSize == now.FontSize && was.TextColor == now.TextColor && was.Align == now.Align
        && was.HasFill == now.HasFill && was.FillAmount == now.FillAmount && was.Fill == now.Fill && was.Track == now.Track
        && was.FillRadius == now.FillRadius
        && _lastShapes.AsSpan(was.ShapeStart, was.ShapeCount).SequenceEqual(_nowShapes.AsSpan(now.ShapeStart, now.ShapeCount));

    /// <summary>
    /// Redraws the glyphs that went or came: any glyph of the old text not drawn in the same place
    /// by the new one, and the other way round. Text that moved as a whole (a centred line of
    /// another width) differs in every glyph.
    /// </summary>
    private float SpoilGlyphs(in Look was, in Look now)
    {
        var old = _lastGlyphs.AsSpan(was.GlyphStart, was.GlyphCount);
        var fresh = _nowGlyphs.AsSpan(now.GlyphStart, now.GlyphCount);
        float spoilt = Total();
        for (int i = 0; i < old.Length; i++)
            if (!Holds(fresh, old[i], i))
                spoilt = Spoil(Clipped(old[i].Quad, was.Clip));
        for (int i = 0; i < fresh.Length; i++)
            if (!Holds(old, fresh[i], i))
                spoilt = Spoil(Clipped(fresh[i].Quad, now.Clip));
        return spoilt;
    }

    /// <summary>Whether <paramref name="glyphs"/> draws <paramref name="g"/>, looked for first where it was.</summary>
    private static bool Holds(ReadOnlySpan<Glyph> glyphs, Glyph g, int near)
    {
        if (near < glyphs.Length && glyphs[near] == g)
            return true;
        foreach (var other in glyphs)
            if (other == g)
                return true;
        return false;
    }

    private static CanvasRect Clipped(CanvasRect r, CanvasRect? clip) => clip is { } c ? r.Intersect(c) : r;

    private bool Same(in Look was, in Look now)
    {
        if (!was.Visible && !now.Visible)
            return true;
        if (was.Visible != now.Visible || was.Alpha != now.Alpha || was.Tint != now.Tint || was.Clip != now.Clip
            || was.World != now.World || was.Scale != now.Scale || was.Bounds != now.Bounds)
            return false;
        if (!ReferenceEquals(was.Text, now.Text) || was.TextVersion != now.TextVersion || was.FontSize != now.FontSize
            || was.TextColor != now.TextColor || was.Align != now.Align)
            return false;
        if (was.HasFill != now.HasFill || was.FillAmount != now.FillAmount || was.Fill != now.Fill
            || was.Track != now.Track || was.FillRadius != now.FillRadius)
            return false;
        return _lastShapes.AsSpan(was.ShapeStart, was.ShapeCount).SequenceEqual(_nowShapes.AsSpan(now.ShapeStart, now.ShapeCount));
    }

    /// <summary>
    /// Adds a part to redraw, merging what touches; returns the area of all parts. The parts never
    /// overlap, so no pixel is cleared and drawn twice in a frame.
    /// </summary>
    private float Spoil(CanvasRect r)
    {
        if (r.IsEmpty)
            return Total();
        r = r.Grow(1).Intersect(_canvas.Grow(Reach));
        if (r.IsEmpty)
            return Total();
        _areas[_areaCount++] = r;
        while (true)
        {
            // Whatever touches becomes one, and so on: a merged part may reach another.
            for (bool merged = true; merged;)
            {
                merged = false;
                for (int i = 0; i < _areaCount && !merged; i++)
                {
                    for (int j = i + 1; j < _areaCount && !merged; j++)
                    {
                        if (_areas[i].Grow(Reach).Overlaps(_areas[j]))
                        {
                            Merge(i, j);
                            merged = true;
                        }
                    }
                }
            }
            if (_areaCount <= MaxAreas)
                break;
            int bi = 0, bj = 1;
            float least = float.MaxValue;
            for (int i = 0; i < _areaCount; i++)
            {
                for (int j = i + 1; j < _areaCount; j++)
                {
                    float growth = _areas[i].Union(_areas[j]).Area - _areas[i].Area - _areas[j].Area;
                    if (growth < least)
                        (least, bi, bj) = (growth, i, j);
                }
            }
            Merge(bi, bj);
        }
        return Total();
    }

    private void Merge(int i, int j)
    {
        _areas[i] = _areas[i].Union(_areas[j]);
        _areas[j] = _areas[--_areaCount];
    }

    private float Total()
    {
        float sum = 0;
        for (int i = 0; i < _areaCount; i++)
            sum += _areas[i].Area;
        return sum;
    }

    private readonly record struct Look(
        SceneObject Object, bool Visible, float Alpha, int Tint, CanvasRect? Clip,
        (float X, float Y, float W, float H) World, float Scale, CanvasRect Bounds,
        int ShapeStart, int ShapeCount, bool LaidOut, int GlyphStart, int GlyphCount,
        TextLabel? Text, int TextVersion, float FontSize, Rgba TextColor, TextAlign Align,
        bool HasFill, float FillAmount, Rgba Fill, Rgba Track, float FillRadius);
}
