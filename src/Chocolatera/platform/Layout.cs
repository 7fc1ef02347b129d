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
    /// The object's landscape look: whatever is not given stays as in portrait. Placing an object
    /// again changes only what is given this time.
    /// </summary>
    public SceneLayout Landscape(SceneObject o, float? x = null, float? y = null, float? w = null, float? h = null,
        float? scale = null, IEnumerable<Shape>? shapes = null, float? fontSize = null)
    {
        if (!_byObject.TryGetValue(o, out var place))
        {
            var portrait = Look.Of(o);
            place = new Place(o, portrait, portrait);
            _byObject[o] = place;
            _places.Add(place);
        }
        // Shapes and sizes of text are put back only where a layout changes them: a look that a
        // behaviour sets at run time (a lit switch, a widened badge) stays its business.
        if (shapes is not null && place.Portrait.Shapes is null)
            place.Portrait = place.Portrait with { Shapes = [.. o.Shapes] };
        if (fontSize is not null && place.Portrait.FontSize == 0)
            place.Portrait = place.Portrait with { FontSize = o.GetComponent<TextLabel>()?.FontSize ?? 0 };
        var l = place.Landscape;
        place.Landscape = l with
        {
            Position = new Vector3(x ?? l.Position.X, y ?? l.Position.Y, l.Position.Z),
            Size = new Vector2(w ?? l.Size.X, h ?? l.Size.Y),
            Scale = scale ?? l.Scale,
            Shapes = shapes is null ? l.Shapes : [.. shapes],
            FontSize = fontSize ?? l.FontSize,
        };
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

    private sealed class Place(SceneObject o, Look portrait, Look landscape)
    {
        public SceneObject Object { get; } = o;

        public Look Portrait { get; set; } = portrait;

        public Look Landscape { get; set; } = landscape;
    }

    /// <summary>How an object stands and looks in one layout.</summary>
    public readonly record struct Look(Vector3 Position, Vector2 Size, float Scale, Shape[]? Shapes, float FontSize)
    {
        public static Look Of(SceneObject o) => new(o.Position, o.Size, o.Scale, null, 0);

        public void Put(SceneObject o)
        {
            o.Position = Position;
            o.Size = Size;
            o.Scale = Scale;
            if (Shapes is not null)
            {
                o.Shapes.Clear();
                o.Shapes.AddRange(Shapes);
            }
            if (o.GetComponent<TextLabel>() is { } label && FontSize > 0)
                label.FontSize = FontSize;
        }
    }
}
