using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// The canvas fitted whole into the window and centred, bars on the long sides. The camera that
/// draws the canvas is the one that maps the pointer back onto it.
/// </summary>
internal readonly record struct Letterbox(float Zoom, float OffsetX, float OffsetY, float CanvasWidth = Scene.CanvasWidth, float CanvasHeight = Scene.CanvasHeight)
{
    /// <summary>The portrait canvas in the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, Layouts.PortraitCanvas);

    /// <summary>The canvas of the layout in force in the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        float zoom = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        if (!(zoom > 0))
            zoom = 1e-3f; // a minimised window still maps somewhere
        // Whole pixels: a canvas edge half way through a pixel row is a tie that a clear and a
        // fill of the same rectangle can round apart.
        return new Letterbox(zoom, MathF.Floor((windowWidth - canvas.X * zoom) / 2), MathF.Floor((windowHeight - canvas.Y * zoom) / 2), canvas.X, canvas.Y);
    }

    public CanvasRect Canvas => new(0, 0, CanvasWidth, CanvasHeight);

    public Camera2D Camera => new(new Vector2(OffsetX, OffsetY), Vector2.Zero, 0, Zoom);

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Zoom, (window.Y - OffsetY) / Zoom);
}
