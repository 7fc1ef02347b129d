namespace Chocolatera.Platform;

/// <summary>
/// Where each pointer event of a frame goes: the topmost object under it that takes the pointer,
/// clipped by any list around it. A press and release on the same button runs its operations; a
/// press on a drag area runs its press operations, then its drag operations once every frame for
/// as long as it is held and once more at its release, wherever the pointer goes; a press in a list that travels
/// <see cref="DragThreshold"/> scrolls the list instead and cancels the button's press.
/// </summary>
internal sealed class PointerRouter
{
    public const float DragThreshold = 14f;

    public const float WheelStep = 120f;

    private readonly Pointer _pointer;
    private readonly ILog _log;
    private IReadOnlyList<SceneObject> _order = [];
    private Scene? _scene;

    private Button? _pressed;
    private Veil? _veilPressed;
    private bool _tapKeyHeld;
    private DragArea? _dragging;
    private ScrollView? _scrolling;
    private float _downX, _downY, _lastY;
    private bool _scrollStarted;

    public PointerRouter(Pointer pointer, ILog log)
    {
        _pointer = pointer;
        _log = log;
        Focus = new KeyFocus(TopVeil);
    }

    /// <summary>The keyboard's focus over the same objects.</summary>
    public KeyFocus Focus { get; }

    /// <summary>A new scene's objects in drawing order; whatever was held is let go.</summary>
    public void Reset(IReadOnlyList<SceneObject> order, Scene? scene = null)
    {
        _order = order;
        _scene = scene;
        _pressed = null;
        _veilPressed = null;
        _tapKeyHeld = false;
        _dragging = null;
        _scrolling = null;
        Focus.Reset(scene);
    }

    public void Handle(PointerEvent e)
    {
        _pointer.x = e.X;
        _pointer.y = e.Y;
        switch (e.Kind)
        {
            case PointerKind.Down:
                Focus.Hide();
                _pointer.PrimaryHeld = true;
                Down(e.X, e.Y);
                break;
            case PointerKind.Move:
                Move(e.X, e.Y);
                break;
            case PointerKind.Up:
                Up(e.X, e.Y);
                _pointer.PrimaryHeld = false;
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

    /// <summary>Once a frame, after its events: a drag follows the pointer while its press is held, also off the object it began on.</summary>
    public void FollowDrag()
    {
        if (_dragging is not null && _pointer.PrimaryHeld)
            Run(_dragging.DragOperations);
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

    private void Down(float x, float y)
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

    private void Move(float x, float y)
    {
        if (!_pointer.PrimaryHeld)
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

    private void Up(float x, float y)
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
                if (Focus.Shown && Focus.Current() is { } focused)
                    PressFromKeys(focused);
                else
                    TapKeyTarget();
                break;
            case GameKey.Next or GameKey.Previous:
                Focus.Step(key == GameKey.Next ? 1 : -1);
                break;
            case GameKey.Left or GameKey.Right:
                if (Focus.Shown && Focus.Current()?.GetComponent<DragArea>() is { } slider)
                    Slide(slider, key == GameKey.Right ? KeyFocus.SliderStep : -KeyFocus.SliderStep);
                else
                    Focus.Arrow(key == GameKey.Right ? 1 : -1, 0);
                break;
            case GameKey.LineUp or GameKey.LineDown when Focus.Shown:
                Focus.Arrow(0, key == GameKey.LineDown ? 1 : -1);
                break;
            case >= GameKey.Number1 and <= GameKey.Number9:
                if (_scene is { } scene && key - GameKey.Number1 < scene.Tabs.Count
                    && scene.Tabs[key - GameKey.Number1] is { Interactable: true, Owner.ActiveInHierarchy: true } tab)
                    Click(tab);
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
        if (_scene?.KeyTap is not { Owner: { } owner, Interactable: true } button)
            return;
        var r = owner.WorldRect;
        float cx = r.X + r.W / 2, cy = r.Y + r.H / 2;
        if (HitTest(cx, cy) is not { } hit || Find<Button>(hit) != button)
            return; // a panel covers it
        _pointer.x = cx;
        _pointer.y = cy;
        Run(button.Operations);
    }

    /// <summary>A press from the keyboard takes the pointer's own way: a button is clicked, a bar dragged to where it stands.</summary>
    private void PressFromKeys(SceneObject control)
    {
        if (control.GetComponent<Button>() is { } button)
            Click(button);
    }

    /// <summary>A press and release on the button's middle: its operations, exactly as a click runs them.</summary>
    private void Click(Button button)
    {
        var c = KeyFocus.Centre(button.Owner!);
        _pointer.x = c.X;
        _pointer.y = c.Y;
        Run(button.Operations);
    }

    /// <summary>
    /// Moves a slider by a share of its bar the way a pointer would: a press and release at the
    /// point of the bar that stands for the new value.
    /// </summary>
    private void Slide(DragArea slider, float by)
    {
        if (FillOf(slider.Owner!) is not { Owner: { } bar } fill)
            return;
        var r = bar.WorldRect;
        float target = Math.Clamp(fill.fillAmount + by, 0f, 1f);
        float x = r.X + target * r.W, y = r.Y + r.H / 2;
        bool held = _pointer.PrimaryHeld;
        _pointer.x = x;
        _pointer.y = y;
        _pointer.PrimaryHeld = true;
        Run(slider.PressOperations);
        Run(slider.DragOperations);
        _pointer.PrimaryHeld = held;
    }

    private static FillImage? FillOf(SceneObject o)
    {
        if (o.GetComponent<FillImage>() is { } fill)
            return fill;
        foreach (var c in o.Children)
            if (FillOf(c) is { } found)
                return found;
        return null;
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
                _log.Line($"Error en {name}: {ex}");
            }
        }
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
}
