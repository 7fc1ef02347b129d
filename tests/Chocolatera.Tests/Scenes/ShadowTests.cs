using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Scenes;

/// <summary>
/// Shadows beneath opaque cards and the chocolate are drawn as bands along their edges. What a
/// band leaves out of its layer must lie under an opaque shape drawn after it, or the player
/// would see a hole.
/// </summary>
public sealed class ShadowTests
{
    /// <summary>Every object of every scene that draws a shadow band, as the scenes build it.</summary>
    public static TheoryData<int, string> Shadowed
    {
        get
        {
            var data = new TheoryData<int, string>();
            for (int scene = 0; scene < GameScenes.Catalog().Count; scene++)
            {
                var all = new List<SceneObject>();
                new HeadlessHost(scene: scene).Scene.Root.Walk(all);
                foreach (var o in all.Where(o => o.Shapes.Any(s => s.Kind == ShapeKind.Frame)))
                    data.Add(scene, o.Name);
            }
            return data;
        }
    }

    [Fact]
    public void The_scenes_have_shadows_to_check()
    {
        var names = Shadowed.Select(row => (string)row[1]).ToList();
        // The cards of the panels, the upgrades panel and the chocolate at least.
        Assert.Contains("PanelPausa_Tarjeta", names);
        Assert.Contains("PanelMejoras", names);
        Assert.True(names.Count >= 8, string.Join(", ", names));
    }

    [Theory]
    [MemberData(nameof(Shadowed))]
    public void No_shadow_of_the_scenes_leaves_a_hole(int scene, string name)
    {
        var o = new HeadlessHost(scene: scene).Scene.Get(name);
        Check(o.Shapes, o.Size.X * o.Size.Y >= 300 * 380);
    }

    /// <summary>Sizes far from the scenes' own: a small card and a narrow chocolate.</summary>
    [Theory]
    [InlineData("panel", 200, 120)]
    [InlineData("panel", 2000, 90)]
    [InlineData("bar", 90, 120)]
    [InlineData("bar", 1000, 300)]
    public void No_shadow_leaves_a_hole_at_any_size(string what, float w, float h)
    {
        var shapes = new List<Shape>();
        if (what == "panel")
            Art.Panel(shapes, w, h, Palette.Cream);
        else
            Art.ChocolateBar(shapes, w, h);
        Check(shapes, w * h >= 300 * 380);
    }

    private static void Check(List<Shape> shapes, bool large)
    {
        double layerArea = 0, drawnArea = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var layer = shapes[i];
            if (layer.Kind != ShapeKind.Frame)
                continue;
            // What may hide the rest of the layer: opaque rectangles drawn over it.
            var covers = shapes.Skip(i + 1).Where(s => s.Kind == ShapeKind.Rect && s.Color.A == 255).ToList();
            Assert.NotEmpty(covers);
            float x0 = layer.A.X, y0 = layer.A.Y, x1 = x0 + layer.B.X, y1 = y0 + layer.B.Y;
            // Deeper inside than this the layer is under the body anyway: only the edges are walked.
            float edge = 2 * layer.Radius + 10;
            for (float y = y0; y <= y1; y += 1f)
            {
                bool nearTopOrBottom = y < y0 + edge || y > y1 - edge;
                for (float x = x0; x <= x1; x += 1f)
                {
                    if (!nearTopOrBottom && x > x0 + edge && x < x1 - edge)
                        x = x1 - edge;
                    if (!InRounded(x, y, layer.A.X, layer.A.Y, layer.B.X, layer.B.Y, layer.Radius))
                        continue;
                    layerArea++;
                    bool inBand = !InRounded(x, y, layer.A.X + layer.Thickness, layer.A.Y + layer.Thickness,
                        layer.B.X - 2 * layer.Thickness, layer.B.Y - 2 * layer.Thickness, layer.Radius - layer.Thickness);
                    if (inBand)
                        drawnArea++;
                    else
                        Assert.True(covers.Any(c => InRounded(x, y, c.A.X, c.A.Y, c.B.X, c.B.Y, c.Radius)),
                            $"layer {i} leaves ({x}, {y}) uncovered by both its band and what is drawn over it");
                }
            }
        }
        // Walked along the edges only, the band still fills a part of what was walked: it is narrow.
        if (large)
        {
            Assert.True(layerArea > 0, "the large bodies' shadows are bands");
            Assert.InRange(drawnArea / layerArea, 0, 0.6);
        }
    }

    /// <summary>Inside a rounded rectangle whose radius is clamped to half its shorter side, as the host draws it.</summary>
    private static bool InRounded(float px, float py, float x, float y, float w, float h, float r)
    {
        if (w <= 0 || h <= 0 || px < x || py < y || px > x + w || py > y + h)
            return false;
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        float cx = Math.Clamp(px, x + r, x + w - r), cy = Math.Clamp(py, y + r, y + h - r);
        float dx = px - cx, dy = py - cy;
        return dx * dx + dy * dy <= r * r + 1e-3f;
    }
}
