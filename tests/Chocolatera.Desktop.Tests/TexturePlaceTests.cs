using Chocolatera.Desktop.Drawing;
using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Desktop.Tests;

/// <summary>
/// The chocolate is blitted from a texture drawn once at the size it shows. At rest each texel
/// must fall on one pixel, and at every step of the press pulse the blit's rectangle, which is
/// what the partial redraw spoils, must hold every pixel its shapes would have touched.
/// </summary>
public sealed class TexturePlaceTests
{
    /// <summary>The chocolate's scale at each frame of its press pulse, as the game plays it.</summary>
    private static float[] PulseScales()
    {
        var host = new HeadlessHost().Step(2);
        var chocolate = host.Scene.Get("BotonChocolate");
        host.Click("BotonChocolate");
        var scales = new List<float>();
        for (int i = 0; i < Animation.PulseFrames + 1; i++, host.Step())
            scales.Add(chocolate.Scale);
        Assert.Contains(scales, s => s < 0.95f);
        Assert.Equal(1f, scales[^1]);
        return [.. scales];
    }

    /// <summary>The chocolate's shapes' bounds in its own units, and its size, from the real scene.</summary>
    private static (CanvasRect Local, SceneObject Chocolate) Chocolate()
    {
        var chocolate = new HeadlessHost().Step(2).Scene.Get("BotonChocolate");
        CanvasRect local = default;
        foreach (var s in chocolate.Shapes)
        {
            var b = s.Kind switch
            {
                ShapeKind.Frame or ShapeKind.Rect => new CanvasRect(s.A.X, s.A.Y, s.B.X, s.B.Y),
                ShapeKind.Triangle => Triangle(s),
                _ => throw new InvalidOperationException($"a {s.Kind} in the chocolate: add its bounds to this test"),
            };
            local = local.IsEmpty ? b : local.Union(b);
        }
        return (local, chocolate);
    }

    private static CanvasRect Triangle(Shape s)
    {
        float x0 = MathF.Min(s.A.X, MathF.Min(s.B.X, s.C.X)), y0 = MathF.Min(s.A.Y, MathF.Min(s.B.Y, s.C.Y));
        return new CanvasRect(x0, y0, MathF.Max(s.A.X, MathF.Max(s.B.X, s.C.X)) - x0, MathF.Max(s.A.Y, MathF.Max(s.B.Y, s.C.Y)) - y0);
    }

    /// <param name="window">Window sizes whose letterbox puts the chocolate at whole and at fractional pixels.</param>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(333, 777)]
    [InlineData(1013, 1919)]
    [InlineData(200, 300)]
    public void At_rest_a_texel_is_a_pixel_and_in_the_pulse_the_blit_holds_the_shapes(int windowW, int windowH)
    {
        var (local, chocolate) = Chocolate();
        var box = Letterbox.Fit(windowW, windowH);
        float z = box.Zoom;
        var centre = chocolate.Position;
        var size = chocolate.Size;
        float restX = centre.X - chocolate.Pivot.X * size.X, restY = centre.Y - chocolate.Pivot.Y * size.Y;
        var place = TexturePlace.For(local, z, 1f, box.OffsetX + restX * z, box.OffsetY + restY * z);

        // At rest: the blit lands on whole pixels, one texel to a pixel.
        var rest = place.Quad(restX, restY, 1f);
        float px = box.OffsetX + rest.X * z, py = box.OffsetY + rest.Y * z;
        Assert.Equal(MathF.Round(px), px, 0.01f);
        Assert.Equal(MathF.Round(py), py, 0.01f);
        Assert.Equal(place.W, rest.W * z, 0.01f);
        Assert.Equal(place.H, rest.H * z, 0.01f);

        foreach (float s in PulseScales())
        {
            // Where the object's origin is at this scale, as the renderer places it.
            float w = size.X * s, h = size.Y * s;
            float x0 = centre.X - chocolate.Pivot.X * w, y0 = centre.Y - chocolate.Pivot.Y * h;
            var shapes = new CanvasRect(x0 + local.X * s, y0 + local.Y * s, local.W * s, local.H * s);
            var quad = place.Quad(x0, y0, s);
            // The texture's transparent margin, scaled, still lies around the shapes: bilinear
            // filtering fades the edge to nothing inside the blit's own rectangle.
            float margin = TexturePlace.Margin * s / z * 0.99f;
            Assert.True(quad.Contains(shapes.Grow(margin)), $"scale {s}: the blit {quad} does not hold the shapes {shapes} with their margin");
            // The blit is the shapes' rectangle and the margin, no more than a pixel or two larger.
            Assert.True(shapes.Grow(3 / z).Contains(quad), $"scale {s}: the blit {quad} is far larger than the shapes {shapes}");
        }
    }

    [Fact]
    public void A_texture_is_drawn_again_for_another_zoom_or_another_phase_on_the_pixel_grid_only()
    {
        var local = new CanvasRect(0, 0, 420, 540);
        var place = TexturePlace.For(local, 0.5f, 1f, 165.25f, 345f);
        Assert.True(place.SameLook(TexturePlace.For(local, 0.5f, 1f, 166.25f, 347f)), "moved by whole pixels");
        Assert.False(place.SameLook(TexturePlace.For(local, 0.5f, 1f, 165.5f, 345f)), "moved by half a pixel");
        Assert.False(place.SameLook(TexturePlace.For(local, 0.6f, 1f, 165.25f, 345f)), "another zoom");
        Assert.False(place.SameLook(TexturePlace.For(local, 0.5f, 0.8f, 165.25f, 345f)), "another scale at rest");
    }
}
