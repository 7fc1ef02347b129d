using System.Numerics;

namespace Chocolatera.Platform;

/// <summary>
/// An object of a scene: a rectangle placed by its pivot, with children that move with it, the
/// shapes that draw it and the components that give it a role (label, fill image, button...).
/// </summary>
public sealed class SceneObject
{
    /// <summary>Objects placed beyond this depth are not drawn and take no pointer input.</summary>
    public const float FarDepth = 500f;

    private readonly List<SceneObject> _children = [];
    private readonly List<object> _components = [];
    private bool _activeSelf = true;
    private static long _structure;

    public SceneObject(string name) => Name = name;

    /// <summary>
    /// Counts every change of any object's parent or components: what a reader works out from
    /// them (where each object's parent sits in the draw order) holds until this moves.
    /// </summary>
    public static long Structure => Interlocked.Read(ref _structure);

    public string Name { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Position of the pivot in the parent's coordinates (the parent's pivot is its origin).</summary>
    public Vector3 Position { get; set; }

    public Vector2 Size { get; set; }

    /// <summary>Where the position sits in the rectangle: (0, 0) top left, (0.5, 0.5) the middle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Drawing scale around the pivot; the press animation drives it.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Opacity of the object and its children, 0..1.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether a press on this object stops here instead of reaching what lies below.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Children outside the rectangle are cut off (a scrolling list's viewport).</summary>
    public bool ClipsChildren { get; set; }

    public List<Shape> Shapes { get; } = [];

    public bool activeSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>Shows or hides the object; it never reads the state first.</summary>
    public void SetActive(bool value) => _activeSelf = value;

    public SceneObject Add(SceneObject child)
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        Interlocked.Increment(ref _structure);
        return child;
    }

    public T AddComponent<T>(T component) where T : class
    {
        _components.Add(component);
        Interlocked.Increment(ref _structure);
        if (component is Behaviour b)
            b.Attach(this);
        else if (component is IObjectComponent oc)
            oc.Attach(this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t)
                return t;
        return null;
    }

    public IReadOnlyList<object> Components => _components;

    /// <summary>Position of the pivot on the canvas, after every parent's position and scale.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            if (Parent is null)
                return Position;
            var p = Parent.WorldPosition;
            float s = Parent.WorldScale;
            return new Vector3(p.X + Position.X * s, p.Y + Position.Y * s, p.Z + Position.Z);
        }
    }

    public float WorldScale => Parent is null ? Scale : Parent.WorldScale * Scale;

    public float WorldAlpha => Parent is null ? Alpha : Parent.WorldAlpha * Alpha;

    /// <summary>The rectangle on the canvas: x, y of the top left, then width and height.</summary>
    public (float X, float Y, float W, float H) WorldRect
    {
        get
        {
            var p = WorldPosition;
            float s = WorldScale;
            float w = Size.X * s, h = Size.Y * s;
            return (p.X - Pivot.X * w, p.Y - Pivot.Y * h, w, h);
        }
    }

    /// <summary>Whether the object lies within the drawn depth range (a parked panel does not).</summary>
    public bool InDepthRange => MathF.Abs(WorldPosition.Z) <= FarDepth;

    public bool Contains(float x, float y)
    {
        var r = WorldRect;
        return x >= r.X && x <= r.X + r.W && y >= r.Y && y <= r.Y + r.H;
    }

    /// <summary>Depth-first, parents before children: the order of drawing, last on top.</summary>
    public void Walk(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in _children)
            c.Walk(into);
    }

    public SceneObject? Find(string name)
    {
        if (Name == name)
            return this;
        foreach (var c in _children)
            if (c.Find(name) is { } found)
                return found;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A component that needs to know its object (labels, fill images, buttons...).</summary>
public interface IObjectComponent
{
    void Attach(SceneObject owner);
}
