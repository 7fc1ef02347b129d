namespace Chocolatera.Platform;

/// <summary>
/// A pressable object. A press followed by a release on the same button calls every bound
/// operation, in the order bound, between two frames.
/// </summary>
public sealed class Button : IObjectComponent
{
    private readonly List<(string Name, Action Call)> _operations = [];

    public SceneObject? Owner { get; private set; }

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Runs its operations as soon as it is pressed, not on release: for a button that is tapped
    /// fast and often, where a slid-off release should still count.
    /// </summary>
    public bool OnPress { get; set; }

    /// <summary>Held down by the pointer right now; hosts draw it pressed.</summary>
    public bool IsPressed { get; internal set; }

    public IReadOnlyList<(string Name, Action Call)> Operations => _operations;

    public void Attach(SceneObject owner)
    {
        Owner = owner;
        owner.BlocksPointer = true;
    }

    /// <summary>Binds an operation to run before all those bound so far.</summary>
    public Button OnFirst(string name, Action operation)
    {
        _operations.Insert(0, (name, operation));
        return this;
    }

    /// <summary>Binds an operation; the name is what the log shows when it fails.</summary>
    public Button On(string name, Action operation)
    {
        _operations.Add((name, operation));
        return this;
    }
}

/// <summary>
/// Pointer press and drag of an object, bound to operations: the press operations run when the
/// press lands on it, the drag operations once every frame for as long as that press is held and
/// once more at its release, wherever the pointer has gone (a bar follows the pointer while it is dragged).
/// </summary>
public sealed class DragArea : IObjectComponent
{
    private readonly List<(string Name, Action Call)> _onPress = [];
    private readonly List<(string Name, Action Call)> _onDrag = [];

    public SceneObject? Owner { get; private set; }

    public IReadOnlyList<(string Name, Action Call)> PressOperations => _onPress;

    public IReadOnlyList<(string Name, Action Call)> DragOperations => _onDrag;

    public void Attach(SceneObject owner)
    {
        Owner = owner;
        owner.BlocksPointer = true;
    }

    public DragArea OnPress(string name, Action operation)
    {
        _onPress.Add((name, operation));
        return this;
    }

    public DragArea OnDrag(string name, Action operation)
    {
        _onDrag.Add((name, operation));
        return this;
    }
}

/// <summary>
/// A viewport whose first child is a content list taller than it: the wheel and a drag scroll
/// the content, and a drag that moves past a few units cancels the press of a button in it.
/// </summary>
public sealed class ScrollView : IObjectComponent
{
    public SceneObject? Owner { get; private set; }

    public SceneObject Content { get; }

    /// <summary>Height of the whole list; it scrolls when that is more than the viewport's.</summary>
    public float ContentHeight { get; set; }

    /// <summary>How far the list is scrolled, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    public ScrollView(SceneObject content) => Content = content;

    public float MaxOffset => Owner is null ? 0 : Math.Max(0, ContentHeight - Owner.Size.Y);

    public void Attach(SceneObject owner)
    {
        Owner = owner;
        owner.ClipsChildren = true;
        owner.BlocksPointer = true;
    }

    public void ScrollBy(float delta) => ScrollTo(Offset + delta);

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        var p = Content.Position;
        Content.Position = new System.Numerics.Vector3(p.X, -Offset, p.Z);
    }
}

/// <summary>
/// The dimmed surroundings of a panel. A press on it goes no further down; a tap on it presses
/// the panel's own back control, as Escape does. A press inside <see cref="Hole"/> (the card,
/// where the veil hangs from the card itself) is only blocked.
/// </summary>
public sealed class Veil : IObjectComponent
{
    public Veil(Button back, SceneObject? hole = null)
    {
        Back = back;
        Hole = hole;
    }

    public SceneObject? Owner { get; private set; }

    /// <summary>The panel's back control, whose operations close it.</summary>
    public Button Back { get; }

    public SceneObject? Hole { get; }

    public void Attach(SceneObject owner)
    {
        Owner = owner;
        owner.BlocksPointer = true;
    }

    /// <summary>Whether a press at this canvas point is a tap on the surroundings.</summary>
    public bool IsOutside(float x, float y) => Hole is null || !Hole.Contains(x, y);
}
