namespace Chocolatera.Platform;

/// <summary>
/// A scene: the canvas-sized root object with everything under it. Scene data builds one afresh
/// for every load, so a scene's behaviours always start their life anew.
/// </summary>
public sealed class Scene
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public Scene(string name, int buildIndex, Rgba background)
    {
        Name = name;
        BuildIndex = buildIndex;
        Background = background;
        Root = new SceneObject(name)
        {
            Size = new System.Numerics.Vector2(CanvasWidth, CanvasHeight),
            Pivot = System.Numerics.Vector2.Zero,
        };
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public Rgba Background { get; }

    public SceneObject Root { get; }

    /// <summary>The button that Space and Enter tap (the chocolate), if the scene has one.</summary>
    public Button? KeyTap { get; set; }

    /// <summary>The tabs of the scene's navigation bar, in order: what number keys open.</summary>
    public IReadOnlyList<Button> Tabs { get; set; } = [];

    /// <summary>The layout the scene stands in now; scenes are built portrait.</summary>
    public Layout Layout { get; private set; }

    /// <summary>The canvas of the layout in force.</summary>
    public System.Numerics.Vector2 Canvas => Layouts.Canvas(Layout);

    /// <summary>Where the objects stand in the other layout.</summary>
    public SceneLayout Placements { get; } = new();

    /// <summary>Lays the scene out anew; a layout already in force changes nothing.</summary>
    public void Apply(Layout layout)
    {
        if (layout == Layout)
            return;
        var from = Layout;
        Layout = layout;
        // The root's rectangle is the canvas.
        Root.Size = Canvas;
        Placements.Apply(from, layout);
    }

    public SceneObject? Find(string name) => Root.Find(name);

    public SceneObject Get(string name) => Find(name) ?? throw new KeyNotFoundException($"no object '{name}' in scene {Name}");
}

/// <summary>
/// The scenes of the game by build index. A builder may look at the running game's services
/// (a link setting that is empty leaves its button disabled, for one).
/// </summary>
public sealed class SceneCatalog
{
    private readonly Func<GameServices, Scene>[] _builders;

    public SceneCatalog(params Func<GameServices, Scene>[] builders) => _builders = builders;

    public SceneCatalog(params Func<Scene>[] builders)
    {
        _builders = new Func<GameServices, Scene>[builders.Length];
        for (int i = 0; i < builders.Length; i++)
        {
            var build = builders[i];
            _builders[i] = _ => build();
        }
    }

    public int Count => _builders.Length;

    public bool Has(int buildIndex) => buildIndex >= 0 && buildIndex < _builders.Length;

    public Scene Build(int buildIndex, GameServices services) => _builders[buildIndex](services);
}

/// <summary>Scene loading by build index: the change happens before the next frame.</summary>
public sealed class SceneManager
{
    private readonly ILog _log;

    internal SceneManager(SceneCatalog catalog, ILog log)
    {
        Catalog = catalog;
        _log = log;
    }

    internal SceneCatalog Catalog { get; }

    internal int? Pending { get; set; }

    /// <summary>
    /// Runs once, after the running scene's last frame and before the next scene is built: a
    /// change to the save that the next scene must read, and the running one must not write over.
    /// </summary>
    public Action? BeforeNext { get; set; }

    /// <summary>The build index of the scene that the running one replaced; null for the first.</summary>
    public int? Previous { get; internal set; }

    /// <summary>Replaces the running scene; an index with no scene is logged and changes nothing.</summary>
    public void Load(int buildIndex)
    {
        if (!Catalog.Has(buildIndex))
        {
            _log.Line($"No hay escena con el índice {buildIndex}; la escena sigue igual");
            return;
        }
        Pending = buildIndex;
    }
}
