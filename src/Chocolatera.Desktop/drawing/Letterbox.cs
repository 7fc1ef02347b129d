using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// The canvas fitted whole into the window and centred, bars on the long sides. The camera that
/// draws the canvas is the one that maps the pointer back onto it.
/// </summary>
internal readonly record struct Letterbox(float Zoom, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float zoom = MathF.Min(windowWidth / Scene.CanvasWidth, windowHeight / Scene.CanvasHeight);
        if (!(zoom > 0))
            zoom = 1e-3f; // a minimised window still maps somewhere
        return new Letterbox(zoom, (windowWidth - Scene.CanvasWidth * zoom) / 2, (windowHeight - Scene.CanvasHeight * zoom) / 2);
    }

    public Camera2D Camera => new(new Vector2(OffsetX, OffsetY), Vector2.Zero, 0, Zoom);

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Zoom, (window.Y - OffsetY) / Zoom);
}
