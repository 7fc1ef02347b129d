using System.Reflection;

namespace Chocolatera.Platform;

/// <summary>
/// The frame loop of the game, the same for every host. One <see cref="Frame"/> is: a pending
/// scene change, the creation steps of a new scene, the pointer events queued since the last
/// frame (button operations run here, between frames), every per-frame step, then animations.
/// </summary>
public sealed class Game
{
    /// <summary>Units a pointer must travel before a press in a list becomes a scroll.</summary>
    public const float DragThreshold = 14f;

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public const float WheelStep = 120f;

    private readonly SceneCatalog _catalog;
    private readonly List<PointerEvent> _queue = [];
    private readonly List<PointerEvent> _processing = [];
    private readonly List<(Behaviour Owner, Action Step)> _createSteps = [];
    private readonly List<(Behaviour Owner, Action Step)> _frameSteps = [];
    private readonly List<SceneObject> _order = [];
    private readonly List<Animation> _animations = [];
    private readonly List<AudioSource> _sources = [];
    private bool _created;

    private Button? _pressed;
    private Veil? _veilPressed;
    private bool _tapKeyHeld;
    private DragArea? _dragging;
    private ScrollView? _scrolling;
    private float _downX, _downY, _lastY;
    private bool _scrollStarted;

    public Game(GameServices services, SceneCatalog catalog)
    {
        Services = services;
        _catalog = catalog;
        services.Scenes = new SceneManager(catalog, services.Log);
    }

    public GameServices Services { get; }

    public Scene? Current { get; private set; }

    /// <summary>Frames run since the game started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>A scene change was asked for; it happens at the start of the next frame.</summary>
    public bool SceneChangePending => Services.Scenes.Pending is not null;

    /// <summary>Raised after a scene replaced another (hosts save the game then).</summary>
    public event Action<Scene>? SceneChanged;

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
            Switch(next);
            SceneChanged?.Invoke(Current!);
        }
        if (Current is null)
            throw new InvalidOperationException("Start the game before running frames");

        if (!_created)
        {
            _created = true;
            foreach (var (owner, step) in _createSteps)
                Run(owner, "OnCreate", step);
            foreach (var s in _sources)
                if (s.PlayOnCreate)
                    s.Play();
        }

        HandleInput();

        foreach (var (owner, step) in _frameSteps)
            Run(owner, "OnFrame", step);

        foreach (var a in _animations)
            a.Advance();
        FrameCount++;
    }

    private void Switch(int buildIndex)
    {
        foreach (var s in _sources)
            s.Stop();
        _createSteps.Clear();
        _frameSteps.Clear();
        _order.Clear();
        _animations.Clear();
        _sources.Clear();
        _queue.Clear();
        _pressed = null;
        _veilPressed = null;
        _tapKeyHeld = false;
        _dragging = null;
        _scrolling = null;
        _created = false;

        var scene = _catalog.Build(buildIndex, Services);
        Current = scene;
        scene.Root.Walk(_order);

        var loads = new List<(Behaviour, Action)>();
        foreach (var obj in _order)
        {
            foreach (var c in obj.Components)
            {
                switch (c)
                {
                    case Behaviour b:
                        b.Bind(Services);
                        var steps = Steps.Of(b.GetType());
                        if (steps.Load is { } l)
                            loads.Add((b, l.CreateDelegate<Action>(b)));
                        if (steps.Create is { } cr)
                            _createSteps.Add((b, cr.CreateDelegate<Action>(b)));
                        if (steps.Frame is { } f)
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
            Run(owner, "OnLoad", step);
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

    private void Run(IReadOnlyList<(string Name, Action Call)> operations)
    {
        // Indexed, so that a press boxes no enumerator.
        for (int i = 0; i < operations.Count; i++)
        {
            var (name, call) = operations[i];
            try
            {
                call();
            }
            catch (Exception ex)
            {
                Services.Log.Line($"Error en {name}: {ex}");
            }
        }
    }

    private void HandleInput()
    {
        if (_queue.Count > 0)
            HandleQueue();
        // A drag follows the pointer every frame its press is held, also off the object it began on.
        if (_dragging is not null && Services.Pointer.PrimaryHeld && Services.Scenes.Pending is null)
            Run(_dragging.DragOperations);
    }

    private void HandleQueue()
    {
        // Operations may queue nothing, but swap anyway so the list being walked never changes.
        _processing.Clear();
        _processing.AddRange(_queue);
        _queue.Clear();
        var pointer = Services.Pointer;
        foreach (var e in _processing)
        {
            if (Services.Scenes.Pending is not null)
                break; // the rest was aimed at a scene that is going away
            pointer.x = e.X;
            pointer.y = e.Y;
            switch (e.Kind)
            {
                case PointerKind.Down:
                    pointer.PrimaryHeld = true;
                    PointerDown(e.X, e.Y);
                    break;
                case PointerKind.Move:
                    PointerMove(e.X, e.Y);
                    break;
                case PointerKind.Up:
                    PointerUp(e.X, e.Y);
                    pointer.PrimaryHeld = false;
                    break;
                case PointerKind.Wheel:
                    if (HitTest(e.X, e.Y) is { } over && Find<ScrollView>(over) is { } view)
                        view.ScrollBy(-e.Wheel * WheelStep);
                    break;
                case PointerKind.KeyDown:
                    KeyDown(e.Key);
                    break;
                case PointerKind.KeyUp:
                    if (e.Key == GameKey.Tap)
                        _tapKeyHeld = false;
                    break;
            }
        }
        _processing.Clear();
    }

    private void PointerDown(float x, float y)
    {
        _pressed = null;
        _veilPressed = null;
        _dragging = null;
        _scrolling = null;
        _scrollStarted = false;
        _downX = x;
        _downY = y;
        _lastY = y;
        if (HitTest(x, y) is not { } hit)
            return;
        // Only the veil itself: a press on the card it surrounds is the card's.
        if (hit.GetComponent<Veil>() is { } veil)
        {
            if (veil.IsOutside(x, y))
                _veilPressed = veil;
            return;
        }
        if (Find<DragArea>(hit) is { } drag)
        {
            _dragging = drag;
            Run(drag.PressOperations);
            return;
        }
        if (Find<Button>(hit) is { Interactable: true } button)
        {
            _pressed = button;
            button.IsPressed = true;
            if (button.OnPress)
                Run(button.Operations);
        }
        if (Find<ScrollView>(hit) is { } view && view.MaxOffset > 0)
            _scrolling = view;
    }

    private void PointerMove(float x, float y)
    {
        if (!Services.Pointer.PrimaryHeld)
            return;
        if (_dragging is not null || _scrolling is null)
            return;
        if (!_scrollStarted && MathF.Abs(y - _downY) + MathF.Abs(x - _downX) >= DragThreshold)
        {
            _scrollStarted = true;
            if (_pressed is not null)
                _pressed.IsPressed = false;
            _pressed = null;
        }
        if (_scrollStarted)
            _scrolling.ScrollBy(_lastY - y);
        _lastY = y;
    }

    private void PointerUp(float x, float y)
    {
        // The place of the release is the drag's last, even when it came within the frame of a move.
        if (_dragging is not null)
            Run(_dragging.DragOperations);
        var pressed = _pressed;
        var veil = _veilPressed;
        _pressed = null;
        _veilPressed = null;
        _dragging = null;
        _scrolling = null;
        if (veil is not null)
        {
            if (HitTest(x, y) == veil.Owner && veil.IsOutside(x, y))
                PressBack(veil);
            return;
        }
        if (pressed is null)
            return;
        pressed.IsPressed = false;
        if (!pressed.OnPress && HitTest(x, y) is { } hit && Find<Button>(hit) == pressed)
            Run(pressed.Operations);
    }

    private void KeyDown(GameKey key)
    {
        switch (key)
        {
            case GameKey.Back:
                if (TopVeil() is { } veil)
                    PressBack(veil);
                break;
            case GameKey.Tap:
                // A held key's repeats are not taps.
                if (_tapKeyHeld)
                    break;
                _tapKeyHeld = true;
                TapKeyTarget();
                break;
            case GameKey.LineUp or GameKey.LineDown or GameKey.PageUp or GameKey.PageDown:
                if (TopScrollView() is { } view)
                {
                    float page = view.Owner!.Size.Y * 0.9f;
                    view.ScrollBy(key switch
                    {
                        GameKey.LineUp => -WheelStep,
                        GameKey.LineDown => WheelStep,
                        GameKey.PageUp => -page,
                        _ => page,
                    });
                }
                break;
        }
    }

    /// <summary>Presses the scene's tap button from the keyboard, when the pointer could reach it.</summary>
    private void TapKeyTarget()
    {
        if (Current?.KeyTap is not { Owner: { } owner, Interactable: true } button)
            return;
        var r = owner.WorldRect;
        float cx = r.X + r.W / 2, cy = r.Y + r.H / 2;
        if (HitTest(cx, cy) is not { } hit || Find<Button>(hit) != button)
            return; // a panel covers it
        Services.Pointer.x = cx;
        Services.Pointer.y = cy;
        Run(button.Operations);
    }

    private void PressBack(Veil veil)
    {
        var back = veil.Back;
        if (back.Interactable && back.Owner is { ActiveInHierarchy: true })
            Run(back.Operations);
    }

    /// <summary>The veil of the panel on top, or null when no panel is open.</summary>
    public Veil? TopVeil()
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var o = _order[i];
            if (o.ActiveInHierarchy && o.InDepthRange && o.GetComponent<Veil>() is { } veil)
                return veil;
        }
        return null;
    }

    private ScrollView? TopScrollView()
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var o = _order[i];
            if (o.ActiveInHierarchy && o.InDepthRange && o.GetComponent<ScrollView>() is { MaxOffset: > 0 } view)
                return view;
        }
        return null;
    }

    /// <summary>The button a press at this canvas point would press, or null: for hover and the pointer's shape.</summary>
    public Button? PressableAt(float x, float y)
    {
        if (HitTest(x, y) is not { } hit || hit.GetComponent<Veil>() is not null)
            return null;
        return Find<Button>(hit) is { Interactable: true } button ? button : null;
    }

    /// <summary>The topmost object under a canvas point that takes the pointer, or null.</summary>
    public SceneObject? HitTest(float x, float y)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var o = _order[i];
            if (!o.BlocksPointer || !o.ActiveInHierarchy || !o.InDepthRange || !o.Contains(x, y))
                continue;
            if (ClippedAway(o, x, y))
                continue;
            return o;
        }
        return null;
    }

    private static bool ClippedAway(SceneObject o, float x, float y)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.ClipsChildren && !p.Contains(x, y))
                return true;
        return false;
    }

    private static T? Find<T>(SceneObject from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t)
                return t;
        return null;
    }

    /// <summary>The steps a behaviour class declares, found once per class.</summary>
    private sealed record Steps(MethodInfo? Load, MethodInfo? Create, MethodInfo? Frame)
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Steps> Cache = new();

        public static Steps Of(Type type) =>
            Cache.GetOrAdd(type, t => new Steps(Find(t, "OnLoad"), Find(t, "OnCreate"), Find(t, "OnFrame")));

        private static MethodInfo? Find(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var m = type.GetMethod(name, flags, Type.EmptyTypes);
            return m is not null && m.ReturnType == typeof(void) ? m : null;
        }
    }
}
