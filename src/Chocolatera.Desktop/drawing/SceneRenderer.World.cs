using System.Numerics;
using Chocolatera.Platform;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

// Every object's place on the canvas, worked out once a frame from its parent's: the object's own
// properties walk up every parent on each read, and a frame reads them for hundreds of objects
// whether anything changed or not.
internal partial class SceneRenderer
{
    private Placed[] _placed = new Placed[256];

    private Held[] _held = new Held[256];

    /// <summary>The index in the order of each object's parent (-1 for none found), and the end of each object's run of descendants.</summary>
    private int[] _parentAt = new int[256], _end = new int[256];

    /// <summary>The tree and the order <see cref="_held"/>, <see cref="_parentAt"/> and <see cref="_end"/> were worked out for.</summary>
    private long _structure = -1;

    private int _structureCount = -1;

    private SceneObject? _structureRoot;

    /// <summary>
    /// Fills <see cref="_placed"/> for the order, parents first. The values are the very ones the
    /// object's own properties give (the same sums in the same order), only not worked out again
    /// for every child.
    /// </summary>
    private void Place(IReadOnlyList<SceneObject> order)
    {
        int n = order.Count;
        if (_placed.Length < n)
        {
            int size = Math.Max(n, _placed.Length * 2);
            _placed = new Placed[size];
            Array.Resize(ref _held, size);
            Array.Resize(ref _parentAt, size);
            Array.Resize(ref _end, size);
            _structure = -1;
        }
        long structure = SceneObject.Structure;
        if (structure != _structure || n != _structureCount || (n > 0 && !ReferenceEquals(order[0], _structureRoot)))
        {
            Structure(order);
            (_structure, _structureCount, _structureRoot) = (structure, n, n > 0 ? order[0] : null);
        }
        for (int i = 0; i < n;)
        {
            var o = order[i];
            if (!o.activeSelf)
            {
                // Nothing under a hidden object shows: its descendants are not even looked at.
                _placed.AsSpan(i, _end[i] - i).Clear();
                i = _end[i];
                continue;
            }
            var button = _held[i].Button;
            bool pressed = button is { IsPressed: true }, hovered = button is not null && ReferenceEquals(button, Hovered);
            int faded = button is { Interactable: false } ? 1 : 0;
            bool active;
            Vector3 pos;
            float scale, alpha;
            int clips = 0;
            Rect clip = default;
            var parent = o.Parent;
            int j = _parentAt[i];
            if (parent is null)
            {
                active = o.activeSelf;
                pos = o.Position;
                scale = o.Scale;
                alpha = o.Alpha;
            }
            else if (j >= 0)
            {
                ref readonly var up = ref _placed[j];
                active = up.Active;
                float s = up.Scale;
                pos = new Vector3(up.Position.X + o.Position.X * s, up.Position.Y + o.Position.Y * s, up.Position.Z + o.Position.Z);
                scale = up.Scale * o.Scale;
                alpha = up.Alpha * o.Alpha;
                pressed |= up.Pressed;
                hovered |= up.Hovered;
                faded += up.Faded;
                clips = up.Clips + (parent.ClipsChildren ? 1 : 0);
                clip = parent.ClipsChildren ? new Rect(up.Rect) : up.Clip;
            }
            else
            {
                // A parent outside the order (moved since the scene was made): read the slow way.
                active = o.ActiveInHierarchy;
                pos = o.WorldPosition;
                scale = o.WorldScale;
                alpha = o.WorldAlpha;
                clips = 2;
                for (var p = parent; p is not null; p = p.Parent)
                {
                    if (p.GetComponent<Button>() is { } b)
                    {
                        pressed |= b.IsPressed;
                        hovered |= ReferenceEquals(b, Hovered);
                        if (!b.Interactable)
                            faded++;
                    }
                }
            }
            float w = o.Size.X * scale, h = o.Size.Y * scale;
            var rect = (pos.X - o.Pivot.X * w, pos.Y - o.Pivot.Y * h, w, h);
            _placed[i] = new Placed(active, pos, scale, alpha, rect, pressed, hovered, faded, clips, clip);
            i++;
        }
    }

    /// <summary>
    /// Each object's components, its parent's index, and where its descendants end: they follow
    /// it in a row when the order is the tree walked parents first; otherwise each object is its
    /// own run.
    /// </summary>
    private void Structure(IReadOnlyList<SceneObject> order)
    {
        int n = order.Count;
        bool walked = true;
        for (int i = 0; i < n; i++)
        {
            var o = order[i];
            _held[i] = new Held(o.GetComponent<Button>(), o.GetComponent<TextLabel>(), o.GetComponent<FillImage>(), o.GetComponent<Animation>());
            // Every label's place in the text cache made now: a label first shown later (a "+1"
            // taken from its pool) would otherwise cost its arrays in the middle of play.
            if (_held[i].Text is { } label)
                _text.Get(label);
            int j = -1;
            if (o.Parent is { } parent)
                for (j = i - 1; j >= 0 && !ReferenceEquals(order[j], parent); j--)
                {
                }
            _parentAt[i] = j;
            _end[i] = i + 1;
            // Walked parents first, an object's parent is the one before it or one of that one's parents.
            if (i > 0)
            {
                int a = i - 1;
                while (a >= 0 && a != j)
                    a = _parentAt[a];
                walked &= j >= 0 && a == j;
            }
        }
        if (!walked)
            return;
        for (int i = n - 1; i > 0; i--)
            _end[_parentAt[i]] = Math.Max(_end[_parentAt[i]], _end[i]);
    }

    /// <summary>
    /// The rectangle an object's clipping parents leave it, nearest parent first as ever; false
    /// when none clips. Two or more are intersected the slow way, so the sums stay the same.
    /// </summary>
    private bool ClipOf(SceneObject o, in Placed placed, out Rect bounds)
    {
        bounds = placed.Clip;
        if (placed.Clips <= 1)
            return placed.Clips == 1;
        bool clipped = false;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.ClipsChildren)
            {
                var r = new Rect(p.WorldRect);
                bounds = clipped ? bounds.Intersect(r) : r;
                clipped = true;
            }
        }
        return clipped;
    }

    /// <summary>An object's place and the state its parents pass down, this frame.</summary>
    private readonly record struct Placed(
        bool Active, Vector3 Position, float Scale, float Alpha, (float X, float Y, float W, float H) Rect,
        bool Pressed, bool Hovered, int Faded, int Clips, Rect Clip);

    /// <summary>The components the renderer reads of an object.</summary>
    private readonly record struct Held(Button? Button, TextLabel? Text, FillImage? Fill, Animation? Animation);
}
