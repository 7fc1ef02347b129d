using System.Numerics;

namespace Chocolatera.Platform;

/// <summary>The two shapes a scene is laid out for: a tall phone-like column, or a wide desktop screen.</summary>
public enum Layout
{
    Portrait,
    Landscape,
}

/// <summary>Which layout a window gets, and the canvas each one draws on.</summary>
public static class Layouts
{
    public static readonly Vector2 PortraitCanvas = new(Scene.CanvasWidth, Scene.CanvasHeight);

    /// <summary>The portrait canvas turned on its side: the same units, so a text keeps its size.</summary>
    public static readonly Vector2 LandscapeCanvas = new(Scene.CanvasHeight, Scene.CanvasWidth);

    public static Vector2 Canvas(Layout layout) => layout == Layout.Landscape ? LandscapeCanvas : PortraitCanvas;

    /// <summary>
    /// A window wider than tall is landscape. Any shape between the two canvases is nearer the one
    /// on its side of the square, so this is also the nearer layout; a square stays portrait.
    /// </summary>
    public static Layout For(int width, int height) => width > height ? Layout.Landscape : Layout.Portrait;
}

/// <summary>
/// Where a scene's objects stand in its landscape layout. Scenes are built portrait; each entry
/// here keeps the object's portrait look, taken when it was first placed, and its landscape one,
/// and <see cref="Apply"/> puts either back. Only objects that no behaviour moves belong here: a
/// panel that the rules move goes inside a holder, and the holder is placed instead.
/// </summary>
public sealed class SceneLayout
{
    private readonly List<Place> _places = [];
    private readonly Dictionary<SceneObject, Place> _byObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action<Layout, Layout>> _switched = [];

    /// <summary>The objects placed, with their look in each layout.</summary>
    public IEnumerable<(SceneObject Object, Look Portrait, Look Landscape)> Places =>
        _places.Select(p => (p.Object, p.Portrait, p.Landscape));

    /// <summary>
    /// The object's landscape look: only what is given is laid out, and the portrait look keeps
    /// the same properties as the object had them when first given. What is never given stays the
    /// business of whoever sets it (a panel's position that the rules move, a lit switch's colours,
    /// a badge that widens with its count). Placing an object again adds to what was given.
    /// </summary>
    public SceneLayout Landscape(SceneObject o, float? x = null, float? y = null, float? w = null, float? h = null,
        float? scale = null, IEnumerable<Shape>? shapes = null, float? fontSize = null)
    {
        if (!_byObject.TryGetValue(o, out var place))
        {
            place = new Place(o);
            _byObject[o] = place;
            _places.Add(place);
        }
        var p = place.Portrait;
        var l = place.Landscape;
        if (x is not null || y is not null)
        {
            p = p with { Position = p.Position ?? o.Position };
            var at = l.Position ?? o.Position;
            l = l with { Position = new Vector3(x ?? at.X, y ?? at.Y, at.Z) };
        }
        if (w is not null || h is not null)
        {
            p = p with { Size = p.Size ?? o.Size };
            var size = l.Size ?? o.Size;
            l = l with { Size = new Vector2(w ?? size.X, h ?? size.Y) };
        }
        if (scale is not null)
            (p, l) = (p with { Scale = p.Scale ?? o.Scale }, l with { Scale = scale });
        if (shapes is not null)
            (p, l) = (p with { Shapes = p.Shapes ?? [.. o.Shapes] }, l with { Shapes = [.. shapes] });
        if (fontSize is not null && o.GetComponent<TextLabel>() is { } label)
            (p, l) = (p with { FontSize = p.FontSize ?? label.FontSize }, l with { FontSize = fontSize });
        place.Portrait = p;
        place.Landscape = l;
        return this;
    }

    /// <summary>The same, with the landscape shapes first.</summary>
    public SceneLayout Landscape(SceneObject o, IEnumerable<Shape> drawn, float? x = null, float? y = null, float? w = null, float? h = null) =>
        Landscape(o, x, y, w, h, shapes: drawn);

    /// <summary>The same, with the shapes drawn by a picture's own code.</summary>
    public SceneLayout Landscape(SceneObject o, Action<List<Shape>> draw, float? x = null, float? y = null, float? w = null, float? h = null)
    {
        var shapes = new List<Shape>();
        draw(shapes);
        return Landscape(o, x, y, w, h, shapes: shapes);
    }

    /// <summary>Runs after every switch, with the layouts before and after it (a list keeping its place, for one).</summary>
    public void OnSwitch(Action<Layout, Layout> action) => _switched.Add(action);

    internal void Apply(Layout from, Layout to)
    {
        foreach (var place in _places)
            (to == Layout.Landscape ? place.Landscape : place.Portrait).Put(place.Object);
        foreach (var action in _switched)
            action(from, to);
    }

    private sealed class Place(SceneObject o)
    {
        public SceneObject Object { get; } = o;

        public Look Portrait { get; set; }

        public Look Landscape { get; set; }
    }

    /// <summary>What a layout sets of an object; what is null it leaves alone.</summary>
    public readonly record struct Look(Vector3? Position, Vector2? Size, float? Scale, Shape[]? Shapes, float? FontSize)
    {
        public void Put(SceneObject o)
        {
            if (Position is { } position)
                o.Position = position;
            if (Size is { } size)
                o.Size = size;
            if (Scale is { } scale)
                o.Scale = scale;
            if (Shapes is not null)
            {
                o.Shapes.Clear();
                o.Shapes.AddRange(Shapes);
            }
            if (FontSize is { } fontSize && o.GetComponent<TextLabel>() is { } label)
                label.FontSize = fontSize;
        }
    }
}
