using Raylib_cs;
using Rect = Chocolatera.Desktop.Drawing.CanvasRect;

namespace Chocolatera.Desktop.Drawing;

// Scissors: the clipped lists, and the parts of a frame redrawn where only they changed.
internal unsafe partial class SceneRenderer
{
    /// <summary>Cuts drawing to a list's viewport (and to the part being redrawn).</summary>
    private void ClipTo(Rect canvas, Letterbox box)
    {
        float x0 = box.OffsetX + canvas.X * box.Zoom, y0 = box.OffsetY + canvas.Y * box.Zoom;
        float x1 = box.OffsetX + (canvas.X + canvas.W) * box.Zoom, y1 = box.OffsetY + (canvas.Y + canvas.H) * box.Zoom;
        int x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0);
        var pixels = new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(x1) - x), Math.Max(0, (int)MathF.Ceiling(y1) - y));
        Scissor(_pass is { } part ? pixels.Intersect(part) : pixels);
    }

    /// <summary>Back to the part being redrawn, or to no cut at all.</summary>
    private void EndClip()
    {
        if (_pass is { } part)
            Scissor(part);
        else
            Rlgl.DisableScissorTest();
    }

    private static void Scissor(PixelRect r)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, Raylib.GetScreenHeight() - (r.Y + r.H), r.W, r.H);
    }

    /// <summary>The window pixels a canvas rectangle touches, a pixel more on each side.</summary>
    private PixelRect ToPixels(Rect r, int screenW, int screenH)
    {
        int x0 = Math.Clamp((int)MathF.Floor(_box.OffsetX + r.X * _box.Zoom) - 1, 0, screenW);
        int y0 = Math.Clamp((int)MathF.Floor(_box.OffsetY + r.Y * _box.Zoom) - 1, 0, screenH);
        int x1 = Math.Clamp((int)MathF.Ceiling(_box.OffsetX + (r.X + r.W) * _box.Zoom) + 1, 0, screenW);
        int y1 = Math.Clamp((int)MathF.Ceiling(_box.OffsetY + (r.Y + r.H) * _box.Zoom) + 1, 0, screenH);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A rectangle of window pixels, top left origin.</summary>
    private readonly record struct PixelRect(int X, int Y, int W, int H)
    {
        public PixelRect Intersect(PixelRect o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + W, o.X + o.W), y1 = Math.Min(Y + H, o.Y + o.H);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}
