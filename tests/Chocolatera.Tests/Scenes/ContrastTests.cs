using System.Globalization;
using System.Numerics;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Tests.Screens;
using Xunit.Abstractions;

namespace Chocolatera.Tests.Scenes;

/// <summary>
/// Every text and mark of every place of the game against what it is drawn on, as drawn: the
/// colours come from the scene's own objects, in the states a player sees (nothing to buy and
/// everything to buy, each panel open, the focus on each control). Text needs 4.5:1, text of 24
/// pixels or more and marks 3:1.
/// </summary>
public class ContrastTests(ITestOutputHelper output)
{
    /// <summary>
    /// Text this large (canvas units) is 24 pixels tall in the smallest window the game is drawn
    /// at as a matter of course: a 720-pixel-high one holds the 1920-unit canvas at 0.375.
    /// </summary>
    private const float LargeText = 64f;

    private const double TextNeeds = 4.5, LargeTextNeeds = 3, MarkNeeds = 3;

    public sealed record Pair(string Place, string What, string Name, double Ratio, double Needs)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Place,-34} {What,-5} {Name,-34} {Ratio,6:0.00}:1 (needs {Needs}:1)");
    }

    private static readonly (int Scene, string Path)[] Places =
        [.. KeyboardTests.Orders.Select(row => ((int)row[0], (string)row[1]))];

    private static HeadlessHost Host(int scene, bool rich)
    {
        var prefs = new MemoryPreferences(rich
            ? SaveKeys.GameKeys.Select(k => KeyValuePair.Create(k, k == SaveKeys.Chocolates ? 1e20f : 12f))
            : []);
        return new HeadlessHost(prefs, scene: scene).Step(2);
    }

    /// <summary>Every pair drawn in every place, both with nothing to buy and with everything.</summary>
    public static List<Pair> Table()
    {
        var pairs = new List<Pair>();
        foreach (var (scene, path) in Places)
        {
            foreach (bool rich in new[] { false, true })
            {
                var host = Host(scene, rich).ClickPath(path);
                host.Step(2);
                string place = $"{host.Scene.Name}{(path == "" ? "" : " > " + path.Split('>')[^1].Trim())}{(rich ? " (rich)" : "")}";
                pairs.AddRange(Texts(host, place));
                pairs.AddRange(Marks(host, place));
                if (rich)
                    pairs.AddRange(Rings(host, place));
            }
        }
        return pairs;
    }

    [Fact]
    public void Every_text_and_mark_meets_its_contrast_against_what_it_is_drawn_on()
    {
        var table = Table();
        foreach (var pair in table)
            output.WriteLine(pair.ToString());
        var failing = table.Where(p => p.Ratio < p.Needs).DistinctBy(p => (p.What, p.Name, Math.Round(p.Ratio, 2))).ToList();
        Assert.True(failing.Count == 0, "Below their contrast:\n" + string.Join("\n", failing));
        // The table covers what it is meant to: texts, the tab marks, the batch marks and the ring.
        Assert.Contains(table, p => p.Name.EndsWith("_Produccion", StringComparison.Ordinal));
        Assert.Contains(table, p => p.Name == "Nav_Mejoras_Aviso");
        Assert.Contains(table, p => p.Name.EndsWith("_Contratar_Texto", StringComparison.Ordinal) && !p.Place.EndsWith("(rich)", StringComparison.Ordinal));
        Assert.Contains(table, p => p.What == "ring");
    }

    /// <summary>The scope the player acts in: the panel on top, or the whole scene.</summary>
    private static SceneObject Scope(HeadlessHost host) =>
        host.Game.TopVeil() is { } veil ? veil.Hole ?? veil.Owner! : host.Scene.Root;

    private static bool Within(SceneObject o, SceneObject scope)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == scope)
                return true;
        return false;
    }

    private static IEnumerable<Pair> Texts(HeadlessHost host, string place)
    {
        var order = host.Game.DrawOrder;
        var scope = Scope(host);
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o.GetComponent<TextLabel>() is not { } label || label.Chars.IsEmpty || !Within(o, scope) || !Shown(o) || Disabled(o))
                continue;
            float alpha = Paint.Alpha(o);
            if (alpha <= 0 || label.Color.A == 0)
                continue;
            double worst = double.MaxValue;
            foreach (var (x, y) in TextPoints(o, label))
            {
                if (!Visible(o, x, y))
                    continue;
                var under = Paint.Under(host.Scene, order, i, o.Shapes.Count, x, y);
                worst = Math.Min(worst, Paint.Ratio(Paint.Over(under, label.Color, alpha), under));
            }
            if (worst == double.MaxValue)
                continue;
            double needs = label.FontSize * o.WorldScale >= LargeText ? LargeTextNeeds : TextNeeds;
            yield return new Pair(place, "text", o.Name, worst, needs);
        }
    }

    private static IEnumerable<Pair> Marks(HeadlessHost host, string place)
    {
        var order = host.Game.DrawOrder;
        var scope = Scope(host);
        foreach (var o in order)
        {
            if (o.GetComponent<MarkShapes>() is { } mark && o.ActiveInHierarchy && Within(o, scope))
            {
                int face = IndexOf(order, mark.On);
                for (int k = mark.First; k < mark.First + mark.Count; k++)
                    yield return Against(host, place, o.Name, order, face, mark.First, mark.On, mark.On.Shapes[k]);
            }
            // The batch in force: the ring behind the shared batch buttons, the pill in each row's track.
            if ((o.Name == "Lote_Elegido" || o.Name.EndsWith("_LoteElegido", StringComparison.Ordinal)) && Shown(o) && Within(o, scope)
                && Visible(o, o.WorldRect.X + o.WorldRect.W / 2, o.WorldRect.Y + 2))
            {
                int at = IndexOf(order, o);
                foreach (var shape in o.Shapes)
                    yield return Against(host, place, o.Name, order, at, 0, o, shape);
            }
        }
    }

    /// <summary>A mark's shape against what lies under it, at a point just inside its top edge.</summary>
    private static Pair Against(HeadlessHost host, string place, string name, IReadOnlyList<SceneObject> order, int at, int ownShapes,
        SceneObject on, in Shape shape)
    {
        var local = shape.Kind switch
        {
            ShapeKind.Circle => new Vector2(shape.A.X, shape.A.Y - shape.Radius + 2),
            ShapeKind.Frame => new Vector2(shape.A.X + shape.B.X / 2, shape.A.Y + shape.Thickness / 2),
            _ => new Vector2(shape.A.X + shape.B.X / 2, shape.A.Y + Math.Min(2, shape.B.Y / 2)),
        };
        var r = on.WorldRect;
        float s = on.WorldScale;
        float x = r.X + local.X * s, y = r.Y + local.Y * s;
        var under = Paint.Under(host.Scene, order, at, ownShapes, x, y);
        return new Pair(place, "mark", name, Paint.Ratio(Paint.Over(under, shape.Color, Paint.Alpha(on)), under), MarkNeeds);
    }

    /// <summary>The focus ring on every control of the place: one of its two bands stands out all round.</summary>
    private static IEnumerable<Pair> Rings(HeadlessHost host, string place)
    {
        var ring = host.Scene.Get("Foco");
        var first = Step(host);
        for (var now = first; now is not null;)
        {
            var order = host.Game.DrawOrder;
            int at = IndexOf(order, ring);
            var r = ring.WorldRect;
            var outer = ring.Shapes[0];
            float t = outer.Thickness;
            double worst = double.MaxValue;
            // The middles of the four sides, on each band.
            foreach (var inset in new[] { t / 2, t * 1.5f })
            {
                foreach (var (x, y) in new[] { (r.X + r.W / 2, r.Y + inset), (r.X + r.W / 2, r.Y + r.H - inset), (r.X + inset, r.Y + r.H / 2), (r.X + r.W - inset, r.Y + r.H / 2) })
                {
                    var under = Paint.Under(host.Scene, order, at, 0, x, y);
                    double best = ring.Shapes.Max(b => Paint.Ratio(Paint.Over(under, b.Color), under));
                    worst = Math.Min(worst, best);
                }
            }
            yield return new Pair(place, "ring", now.Name, worst, MarkNeeds);
            now = Step(host);
            if (now == first)
                break;
        }
    }

    private static SceneObject? Step(HeadlessHost host)
    {
        host.Game.Enqueue(PointerEvent.KeyDown(GameKey.Next));
        host.Step();
        return host.Scene.Get("Foco").ActiveInHierarchy ? host.Game.Focused : null;
    }

    private static IEnumerable<(float X, float Y)> TextPoints(SceneObject o, TextLabel label)
    {
        var r = o.WorldRect;
        float s = o.WorldScale;
        string[] lines = label.ToString().Split('\n');
        float lineHeight = label.FontSize * s * 1.1f;
        float top = r.Y + r.H / 2 - lines.Length * lineHeight / 2;
        for (int i = 0; i < lines.Length; i++)
        {
            // About 0.6 of the font size a character: where the glyphs stand.
            float w = Math.Min(r.W, lines[i].Length * label.FontSize * s * 0.6f);
            float left = label.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.W - w,
                _ => r.X + (r.W - w) / 2,
            };
            float y = top + (i + 0.5f) * lineHeight;
            foreach (float f in new[] { 0.15f, 0.5f, 0.85f })
                yield return (left + w * f, y);
        }
    }

    private static bool Shown(SceneObject o) => o.ActiveInHierarchy && o.InDepthRange && o.WorldAlpha > 0;

    /// <summary>Text of a control that cannot be used asks for no contrast.</summary>
    private static bool Disabled(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Button>() is { Interactable: false })
                return true;
        return false;
    }

    private static bool Visible(SceneObject o, float x, float y)
    {
        var root = o;
        while (root.Parent is not null)
            root = root.Parent;
        if (x < 0 || y < 0 || x > root.Size.X || y > root.Size.Y)
            return false;
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.ClipsChildren && !p.Contains(x, y))
                return false;
        return true;
    }

    private static int IndexOf(IReadOnlyList<SceneObject> order, SceneObject o)
    {
        for (int i = 0; i < order.Count; i++)
            if (order[i] == o)
                return i;
        throw new InvalidOperationException($"{o.Name} is not drawn");
    }
}
