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

    private Button? _pressed;
    private DragArea? _dragging;
    private ScrollView? _scrolling;
    private float _downX, _downY, _lastY;
    private bool _scrollStarted;

    public PointerRouter(Pointer pointer, ILog log)
    {
        _pointer = pointer;
        _log = log;
    }

    /// <summary>A new scene's objects in drawing order; whatever was held is let go.</summary>
    public void Reset(IReadOnlyList<SceneObject> order)
    {
        _order = order;
        _pressed = null;
        _dragging = null;
        _scrolling = null;
    }

    public void Handle(PointerEvent e)
    {
        _pointer.x = e.X;
        _pointer.y = e.Y;
        switch (e.Kind)
        {
            case PointerKind.Down:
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
        _dragging = null;
        _scrolling = null;
        _scrollStarted = false;
        _downX = x;
        _downY = y;
        _lastY = y;
        if (HitTest(x, y) is not { } hit)
            return;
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
        _pressed = null;
        _dragging = null;
        _scrolling = null;
        if (pressed is null)
            return;
        pressed.IsPressed = false;
        if (HitTest(x, y) is { } hit && Find<Button>(hit) == pressed)
            Run(pressed.Operations);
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
