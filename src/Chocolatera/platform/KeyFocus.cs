using System.Numerics;

namespace Chocolatera.Platform;

/// <summary>
/// The keyboard's focus, over whatever scene is running: the controls (buttons that can be
/// pressed, drag areas) of the panel on top, or of the whole scene when no panel is open, in
/// reading order. A list's controls read as one block where the list stands, in their own
/// order, so a scrolled list never moves them ahead of what stands above it. The focus shows
/// as a ring, an object of the scene's own drawn over everything; a press of the pointer hides
/// it until a key moves it again.
/// </summary>
internal sealed class KeyFocus
{
    /// <summary>The ring's name in every scene.</summary>
    public const string RingName = "Foco";

    /// <summary>A focused slider moves by this share of its bar for each Left or Right.</summary>
    public const float SliderStep = 0.05f;

    /// <summary>The ring's two bands: one of them stands out on any colour (3:1 or more).</summary>
    public static readonly Rgba RingLight = new(255, 255, 255);
    public static readonly Rgba RingDark = new(26, 15, 8);

    private const float Band = 6f;
    private const float Gap = 3f;
    private const float Radius = 20f;

    private readonly Func<Veil?> _topVeil;
    private readonly Dictionary<SceneObject, SceneObject> _remembered = [];
    private readonly List<List<SceneObject>> _rows = [];
    private SceneObject? _root;
    private SceneObject? _ring;
    private SceneObject? _scope;
    private Vector4 _ringAt = new(float.NaN);

    public KeyFocus(Func<Veil?> topVeil) => _topVeil = topVeil;

    /// <summary>The focused control's object, or null.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether the focus is shown: a key put it there and no pointer press hid it since.</summary>
    public bool Shown { get; private set; }

    /// <summary>Gives a new scene its ring, drawn after everything else of it.</summary>
    public static void AddRing(Scene scene)
    {
        var ring = new SceneObject(RingName) { Pivot = Vector2.Zero };
        ring.SetActive(false);
        scene.Root.Add(ring);
    }

    public void Reset(Scene? scene)
    {
        _root = scene?.Root;
        _ring = scene?.Root.Find(RingName);
        _remembered.Clear();
        _scope = null;
        Focused = null;
        Shown = false;
        _ringAt = new Vector4(float.NaN);
    }

    /// <summary>A press of the pointer: the focus stays where it was, unseen.</summary>
    public void Hide() => Shown = false;

    /// <summary>Tab and Shift+Tab: the next or previous control of the reading order, wrapping.</summary>
    public void Step(int by)
    {
        var controls = Flat(Collect());
        if (controls.Count == 0)
            return;
        int at = Focused is null ? -1 : controls.IndexOf(Focused);
        int next = at < 0 ? (by > 0 ? 0 : controls.Count - 1) : (at + by + controls.Count) % controls.Count;
        MoveTo(controls[next]);
    }

    /// <summary>Left and Right along the focused control's row, Up and Down to the nearest of the next row.</summary>
    public void Arrow(int across, int down)
    {
        var rows = Collect();
        var at = Focused is null ? null : Find(rows, Focused);
        if (!Shown || at is not (int row, int col))
        {
            // The first arrow only brings the focus back into sight.
            if (at is not null)
                MoveTo(Focused!);
            else if (rows.Count > 0)
                MoveTo(rows[0][0]);
            return;
        }
        if (across != 0)
        {
            int c = col + across;
            if (c >= 0 && c < rows[row].Count)
                MoveTo(rows[row][c]);
            return;
        }
        int r = row + down;
        if (r < 0 || r >= rows.Count)
            return;
        float x = Centre(rows[row][col]).X;
        SceneObject best = rows[r][0];
        foreach (var o in rows[r])
            if (MathF.Abs(Centre(o).X - x) < MathF.Abs(Centre(best).X - x))
                best = o;
        MoveTo(best);
    }

    /// <summary>The focused control, if it is still one of the panel on top's.</summary>
    public SceneObject? Current()
    {
        if (Focused is null || !IsControl(Focused) || !Within(Focused, Scope()))
            return null;
        return Focused;
    }

    /// <summary>
    /// Once a frame, after its steps: a panel that opened or closed takes the focus to its own
    /// controls (where it last was in them, else the first), and the ring follows the control.
    /// </summary>
    public void Follow()
    {
        if (_ring is null)
            return;
        if (!Shown)
        {
            if (_ring.activeSelf)
                _ring.SetActive(false);
            return;
        }
        var scope = Scope();
        if (scope != _scope)
        {
            if (_scope is not null && Focused is not null)
                _remembered[_scope] = Focused;
            _scope = scope;
            Focused = _remembered.TryGetValue(scope, out var back) && IsControl(back) && Within(back, scope) ? back : null;
        }
        if (Focused is null || !IsControl(Focused) || !Within(Focused, scope))
        {
            var controls = Flat(Collect());
            Focused = controls.Count > 0 ? controls[0] : null;
        }
        Place();
    }

    private void MoveTo(SceneObject control)
    {
        Focused = control;
        Shown = true;
        _scope = Scope();
        KeepInView(control);
        Place();
    }

    /// <summary>A control in a list that scrolls is scrolled into its viewport, with the whole entry of the list it is in.</summary>
    private static void KeepInView(SceneObject control)
    {
        for (var p = control.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<ScrollView>() is not { } view)
                continue;
            var entry = control;
            while (entry.Parent is { } up && up != view.Content && up != p)
                entry = up;
            var r = entry.WorldRect;
            var v = p.WorldRect;
            if (r.Y < v.Y)
                view.ScrollBy(r.Y - v.Y);
            else if (r.Y + r.H > v.Y + v.H)
                view.ScrollBy(r.Y + r.H - (v.Y + v.H));
        }
    }

    private void Place()
    {
        if (_ring is null)
            return;
        if (Focused is null)
        {
            _ring.SetActive(false);
            return;
        }
        var (x, y, w, h) = Focused.WorldRect;
        float pad = Gap + 2 * Band;
        float left = x - pad, top = y - pad, right = x + w + pad, bottom = y + h + pad;
        // Cut by the lists around the control, and by the canvas.
        for (var p = Focused.Parent; p is not null; p = p.Parent)
        {
            if (!p.ClipsChildren && p.Parent is not null)
                continue;
            var c = p.WorldRect;
            left = MathF.Max(left, c.X);
            top = MathF.Max(top, c.Y);
            right = MathF.Min(right, c.X + c.W);
            bottom = MathF.Min(bottom, c.Y + c.H);
        }
        if (right - left < 2 * pad || bottom - top < 2 * pad)
        {
            _ring.SetActive(false);
            return;
        }
        _ring.SetActive(true);
        var at = new Vector4(left, top, right - left, bottom - top);
        if (at == _ringAt)
            return;
        _ringAt = at;
        _ring.Position = new Vector3(left, top, 0);
        _ring.Size = new Vector2(at.Z, at.W);
        _ring.Shapes.Clear();
        _ring.Shapes.Add(Shape.Frame(0, 0, at.Z, at.W, RingDark, Radius + Band, Band));
        _ring.Shapes.Add(Shape.Frame(Band, Band, at.Z - 2 * Band, at.W - 2 * Band, RingLight, Radius, Band));
    }

    /// <summary>What the focus moves over: the panel on top (its card, where its veil leaves a hole), else the scene.</summary>
    private SceneObject Scope()
    {
        if (_topVeil() is { } veil)
            return veil.Hole ?? veil.Owner!;
        return _root!;
    }

    private static bool Within(SceneObject o, SceneObject scope)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == scope)
                return true;
        return false;
    }

    /// <summary>A control that can take the focus now: shown, in reach and able to be used.</summary>
    private bool IsControl(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.InDepthRange)
            return false;
        if (o.GetComponent<Button>() is { } b ? !b.Interactable : o.GetComponent<DragArea>() is null)
            return false;
        return OnCanvas(o);
    }

    private bool OnCanvas(SceneObject o)
    {
        var r = o.WorldRect;
        var c = _root!.Size;
        return r.X < c.X && r.X + r.W > 0 && r.Y < c.Y && r.Y + r.H > 0;
    }

    /// <summary>The controls of the panel on top, in rows of reading order.</summary>
    private List<List<SceneObject>> Collect()
    {
        _rows.Clear();
        if (_root is null)
            return _rows;
        var items = new List<Item>();
        Gather(Scope(), items);
        // A list spans rows of its own: each of its rows is one of the scene's.
        var split = _rows;
        foreach (var row in Rows(items))
        {
            var plain = new List<SceneObject>();
            foreach (var item in row)
            {
                if (item.List is null)
                {
                    plain.Add(item.Control!);
                    continue;
                }
                if (plain.Count > 0)
                    split.Add(plain);
                plain = [];
                split.AddRange(Rows(item.Inside!).Select(r => r.Select(i => i.Control!).ToList()));
            }
            if (plain.Count > 0)
                split.Add(plain);
        }
        return _rows;
    }

    private void Gather(SceneObject o, List<Item> into)
    {
        if (!o.activeSelf || !o.InDepthRange)
            return;
        if (IsControl(o))
            into.Add(new Item(o.WorldRect, o, null, null));
        foreach (var c in o.Children)
        {
            if (c.GetComponent<ScrollView>() is { } view && c.activeSelf)
            {
                var inside = new List<Item>();
                Gather(c, inside);
                if (inside.Count == 0)
                    continue;
                // Placed as the list lays them out, not as far as it is scrolled.
                for (int i = 0; i < inside.Count; i++)
                    inside[i] = inside[i] with { Rect = inside[i].Rect with { Y = inside[i].Rect.Y + view.Offset } };
                into.Add(new Item(c.WorldRect, null, view, inside));
                continue;
            }
            Gather(c, into);
        }
    }

    /// <summary>
    /// Rows top to bottom, each left to right: a row takes every item whose middle lies within
    /// the height of the row's first (topmost-middled) item.
    /// </summary>
    private static List<List<Item>> Rows(List<Item> items)
    {
        var sorted = items.OrderBy(i => i.Rect.Y + i.Rect.H / 2).ThenBy(i => i.Rect.X).ToList();
        var rows = new List<List<Item>>();
        float bottom = float.NegativeInfinity;
        foreach (var item in sorted)
        {
            float middle = item.Rect.Y + item.Rect.H / 2;
            if (rows.Count == 0 || middle > bottom)
            {
                rows.Add([]);
                bottom = item.Rect.Y + item.Rect.H;
            }
            rows[^1].Add(item);
        }
        foreach (var row in rows)
            row.Sort((a, b) => a.Rect.X.CompareTo(b.Rect.X));
        return rows;
    }

    private static List<SceneObject> Flat(List<List<SceneObject>> rows) => [.. rows.SelectMany(r => r)];

    private static (int Row, int Col)? Find(List<List<SceneObject>> rows, SceneObject o)
    {
        for (int r = 0; r < rows.Count; r++)
        {
            int c = rows[r].IndexOf(o);
            if (c >= 0)
                return (r, c);
        }
        return null;
    }

    public static Vector2 Centre(SceneObject o)
    {
        var r = o.WorldRect;
        return new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
    }

    private readonly record struct Item((float X, float Y, float W, float H) Rect, SceneObject? Control, ScrollView? List, List<Item>? Inside);
}
