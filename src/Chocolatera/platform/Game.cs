namespace Chocolatera.Platform;

/// <summary>
/// The frame loop of the game, the same for every host. One <see cref="Frame"/> is: a pending
/// scene change, the creation steps of a new scene, the pointer events queued since the last
/// frame (button operations run here, between frames), every per-frame step, then animations.
/// Where a pointer event goes is the <see cref="PointerRouter"/>'s business.
/// </summary>
public sealed class Game
{
    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public const float WheelStep = PointerRouter.WheelStep;

    private readonly SceneCatalog _catalog;
    private readonly List<PointerEvent> _queue = [];
    private readonly List<PointerEvent> _processing = [];
    private readonly List<(Behaviour Owner, Action Step)> _createSteps = [];
    private readonly List<(Behaviour Owner, Action Step)> _frameSteps = [];
    private readonly List<SceneObject> _order = [];
    private readonly List<Animation> _animations = [];
    private readonly List<AudioSource> _sources = [];
    private readonly PointerRouter _pointer;
    private bool _created;

    public Game(GameServices services)
    {
        Services = services;
        _catalog = services.Scenes.Catalog;
        _pointer = new PointerRouter(services.Pointer, services.Log);
    }

    public GameServices Services { get; }

    public Scene? Current { get; private set; }

    /// <summary>A scene change was asked for; it happens at the start of the next frame.</summary>
    public bool SceneChangePending => Services.Scenes.Pending is not null;

    /// <summary>Raised after a scene replaced another (hosts save the game then).</summary>
    public event Action<Scene>? SceneChanged;

    /// <summary>The layout every scene stands in, the running one and those loaded later.</summary>
    public Layout Layout { get; private set; }

    /// <summary>The canvas of the layout in force.</summary>
    public System.Numerics.Vector2 Canvas => Layouts.Canvas(Layout);

    /// <summary>
    /// Lays the running scene out for another window shape, between two frames: nothing of the
    /// game's state changes, only where its objects stand.
    /// </summary>
    public void SetLayout(Layout layout)
    {
        Layout = layout;
        Current?.Apply(layout);
    }

    /// <summary>The objects of the scene in drawing order, last on top.</summary>
    public IReadOnlyList<SceneObject> DrawOrder => _order;

    /// <summary>Loads the first scene now: its load steps run before this returns.</summary>
    public void Start(int buildIndex = 0)
    {
        if (!_catalog.Has(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        Switch(buildIndex);
    }

    /// <summary>Whether input waits for the next frame.</summary>
    public bool HasQueuedInput => _queue.Count > 0;

    /// <summary>Queues a pointer event for the next frame.</summary>
    public void Enqueue(PointerEvent e) => _queue.Add(e);

    public void Frame()
    {
        if (Services.Scenes.Pending is int next)
        {
            Services.Scenes.Pending = null;
            if (Services.Scenes.BeforeNext is { } before)
            {
                Services.Scenes.BeforeNext = null;
                try
                {
                    before();
                }
                catch (Exception ex)
                {
                    Services.Log.Line($"Antes de cambiar de escena falló: {ex}");
                }
            }
            Switch(next);
            SceneChanged?.Invoke(Current!);
        }
        if (Current is null)
            throw new InvalidOperationException("Start the game before running frames");

        if (!_created)
        {
            _created = true;
            foreach (var (owner, step) in _createSteps)
                Run(owner, BehaviourSteps.Create, step);
            foreach (var s in _sources)
                if (s.PlayOnCreate)
                    s.Play();
        }

        HandleInput();

        foreach (var (owner, step) in _frameSteps)
            Run(owner, BehaviourSteps.Frame, step);

        foreach (var a in _animations)
            a.Advance();

        // After the pulse has scaled the control, so the ring stands where it is drawn.
        _pointer.Focus.Follow();
    }

    private void Switch(int buildIndex)
    {
        // Built and checked before the running scene is touched: a refused scene leaves it as it was.
        var scene = _catalog.Build(buildIndex, Services);
        KeyFocus.AddRing(scene);
        scene.Apply(Layout);
        var order = new List<SceneObject>();
        scene.Root.Walk(order);
        Operations.Verify(scene, order);
        foreach (var obj in order)
            foreach (var c in obj.Components)
                if (c is Behaviour b)
                    _ = b.Steps;

        foreach (var s in _sources)
            s.Stop();
        _createSteps.Clear();
        _frameSteps.Clear();
        _order.Clear();
        _animations.Clear();
        _sources.Clear();
        _queue.Clear();
        _created = false;

        Services.Scenes.Previous = Current?.BuildIndex;
        Current = scene;
        _order.AddRange(order);
        _pointer.Reset(_order, scene);

        var loads = new List<(Behaviour, Action)>();
        foreach (var obj in _order)
        {
            foreach (var c in obj.Components)
            {
                switch (c)
                {
                    case Behaviour b:
                        b.Bind(Services);
                        var steps = b.Steps;
                        if (steps.LoadStep is { } l)
                            loads.Add((b, l.CreateDelegate<Action>(b)));
                        if (steps.CreateStep is { } cr)
                            _createSteps.Add((b, cr.CreateDelegate<Action>(b)));
                        if (steps.FrameStep is { } f)
                            _frameSteps.Add((b, f.CreateDelegate<Action>(b)));
                        break;
                    case Animation a:
                        _animations.Add(a);
                        break;
                    case AudioSource s:
                        s.Output = Services.Audio;
                        _sources.Add(s);
                        break;
                }
            }
        }
        foreach (var (owner, step) in loads)
            Run(owner, BehaviourSteps.Load, step);
    }

    private void Run(Behaviour owner, string step, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Services.Log.Line($"Error en {owner.GetType().Name}.{step} ({owner.gameObject.Name}): {ex}");
        }
    }

    private void HandleInput()
    {
        if (_queue.Count > 0)
            HandleQueue();
        if (Services.Scenes.Pending is null)
            _pointer.FollowDrag();
    }

    private void HandleQueue()
    {
        // Operations may queue nothing, but swap anyway so the list being walked never changes.
        _processing.Clear();
        _processing.AddRange(_queue);
        _queue.Clear();
        foreach (var e in _processing)
        {
            if (Services.Scenes.Pending is not null)
                break; // the rest was aimed at a scene that is going away
            _pointer.Handle(e);
        }
        _processing.Clear();
    }

    /// <summary>The topmost object under a canvas point that takes the pointer, or null.</summary>
    public SceneObject? HitTest(float x, float y) => _pointer.HitTest(x, y);

    /// <summary>The veil of the panel on top, or null when no panel is open.</summary>
    public Veil? TopVeil() => _pointer.TopVeil();

    /// <summary>The object the keyboard's focus is on, or null.</summary>
    public SceneObject? Focused => _pointer.Focus.Focused;

    /// <summary>Whether the focus is shown (a key put it there and no pointer press hid it since).</summary>
    public bool FocusShown => _pointer.Focus.Shown;

    /// <summary>The button a press at this canvas point would press, or null: for hover and the pointer's shape.</summary>
    public Button? PressableAt(float x, float y) => _pointer.PressableAt(x, y);
}
