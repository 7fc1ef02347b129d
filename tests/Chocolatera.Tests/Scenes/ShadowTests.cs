using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Scenes;

/// <summary>
/// Shadows beneath opaque cards and the chocolate are drawn as bands along their edges. What the
/// band leaves out of a layer must lie under the body, or the player would see a hole in it.
/// </summary>
public sealed class ShadowTests
{
    public static TheoryData<string, float, float> Bodies => new()
    {
        { "panel", 900, 1420 },
        { "panel", 960, 1560 },
        { "panel", 800, 1240 },
        { "panel", 800, 820 },
        { "panel", 840, 640 },
        { "panel", UpgradesPanel.Width, UpgradesPanel.Height },
        { "panel", 200, 120 },
        { "bar", 420, 540 },
        { "bar", 300, 386 },
        { "bar", 90, 120 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void What_a_shadow_band_leaves_out_lies_under_the_body(string what, float w, float h)
    {
        var shapes = new List<Shape>();
        if (what == "panel")
            Art.Panel(shapes, w, h, Palette.Cream);
        else
            Art.ChocolateBar(shapes, w, h);
        var body = shapes[3];
        Assert.Equal(ShapeKind.Rect, body.Kind);
        Assert.Equal(255, body.Color.A);

        double layerArea = 0, drawnArea = 0;
        for (int i = 0; i < 3; i++)
        {
            var layer = shapes[i];
            if (layer.Kind != ShapeKind.Frame)
                continue;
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
                        Assert.True(InRounded(x, y, body.A.X, body.A.Y, body.B.X, body.B.Y, body.Radius),
                            $"layer {i} leaves ({x}, {y}) uncovered by both the band and the body");
                }
            }
        }
        // Walked along the edges only, the band still fills a part of what was walked: it is narrow.
        if (w * h >= 300 * 380)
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
