using Chocolatera.Platform;

namespace Chocolatera.Desktop;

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

    private readonly CanvasRect _canvas;
    private Look[] _last = new Look[256], _now = new Look[256];
    private Shape[] _lastShapes = new Shape[512], _nowShapes = new Shape[512];
    private int _lastCount = -1, _nowCount, _nowShapeCount;
    private readonly CanvasRect[] _areas = new CanvasRect[MaxAreas + 1];
    private int _areaCount;

    public DamageTracker(CanvasRect canvas) => _canvas = canvas;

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
        if (_now.Length < count)
            _now = new Look[Math.Max(count, _now.Length * 2)];
        _nowCount = count;
        _nowShapeCount = 0;
        _areaCount = 0;
    }

    /// <summary>
    /// How object <paramref name="index"/> of the order is drawn now. <paramref name="bounds"/> is
    /// where it can touch pixels (within its clip, empty when nothing of it shows).
    /// </summary>
    public void Record(int index, SceneObject o, bool drawn, float alpha, int tint, CanvasRect? clip, CanvasRect bounds)
    {
        int shapes = drawn ? o.Shapes.Count : 0;
        if (_nowShapes.Length < _nowShapeCount + shapes)
            Array.Resize(ref _nowShapes, Math.Max(_nowShapeCount + shapes, _nowShapes.Length * 2));
        for (int i = 0; i < shapes; i++)
            _nowShapes[_nowShapeCount + i] = o.Shapes[i];
        var text = drawn ? o.GetComponent<TextLabel>() : null;
        var fill = drawn ? o.GetComponent<FillImage>() : null;
        _now[index] = new Look(o, drawn && !bounds.IsEmpty, alpha, tint, clip, o.WorldRect, o.WorldScale, bounds,
            _nowShapeCount, shapes,
            text, text?.Version ?? 0, text?.FontSize ?? 0, text?.Color ?? default, text?.Align ?? default,
            fill is not null, fill?.fillAmount ?? 0, fill?.Fill ?? default, fill?.Track ?? default, fill?.Radius ?? 0);
        _nowShapeCount += shapes;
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
            if (was.Visible)
                spoilt = Spoil(was.Bounds);
            if (now.Visible)
                spoilt = Spoil(now.Bounds);
            Whole |= spoilt > WholeShare * _canvas.Area;
        }
        if (Whole)
            _areaCount = 0;
    }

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

    /// <summary>Adds a part to redraw, merging what touches; returns the area of all parts.</summary>
    private float Spoil(CanvasRect r)
    {
        r = r.Grow(1).Intersect(_canvas.Grow(Reach));
        if (r.IsEmpty)
            return Total();
        _areas[_areaCount++] = r;
        // Whatever the new part touches becomes one with it, and so on.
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
        if (_areaCount > MaxAreas)
        {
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
        int ShapeStart, int ShapeCount,
        TextLabel? Text, int TextVersion, float FontSize, Rgba TextColor, TextAlign Align,
        bool HasFill, float FillAmount, Rgba Fill, Rgba Track, float FillRadius);
}
