using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop.Drawing;

// A part of the window redrawn begins with the scene's backdrop copied from a picture of it
// alone, drawn once at the window's size: otherwise it is cleared and the backdrop's many shapes
// are filled again under whatever changed (the chocolate's pulse, a "+1", a count), which a
// software renderer pays for pixel by pixel. A copy between buffers of one size is the
// renderer's cheapest way to fill them.
internal unsafe partial class SceneRenderer
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const uint GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private RenderTexture2D _backdrop;

    /// <summary>What the backdrop's picture was drawn for: the object and its shapes, the letterbox, the clear (and, by its own size, the window's).</summary>
    private SceneObject? _backdropOwner;

    private readonly HeldShapes _backdropShapes = new();

    private Letterbox _backdropBox;

    private Color _backdropClear;

    /// <summary>Set once the renderer could not make the picture or copy it: parts are cleared and drawn whole from then on.</summary>
    private bool _backdropOff;

    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;

    /// <summary>The backdrop of this frame's order left out of each part, as its copy is there already; -1 for none.</summary>
    private int _backdropSkipped = -1;

    /// <summary>
    /// Where this frame's order has a backdrop that can be copied: the first object that draws
    /// anything, fully opaque, untinted, unclipped, of many shapes and nothing else. -1 where it has none.
    /// </summary>
    private int BackdropOf(IReadOnlyList<SceneObject> order)
    {
        // Past that a picture of the window costs more memory than it saves time (64 MiB at 4096 a side).
        if (_backdropOff || _plain || Raylib.GetScreenWidth() > MaxTextureSide || Raylib.GetScreenHeight() > MaxTextureSide)
            return -1;
        for (int i = 0; i < order.Count; i++)
        {
            ref readonly var state = ref _states[i];
            if (!state.Drawn)
                continue;
            ref readonly var held = ref _held[i];
            // A holder draws nothing of its own.
            if (order[i].Shapes.Count == 0 && held.Text is null && held.Fill is null)
                continue;
            bool plainShapes = state.Alpha >= 1 && state.Pressed == Tint.None && !state.Clipped && state.Texture < 0
                && held.Text is null && held.Fill is null && held.Animation is null && order[i].Shapes.Count >= MinShapesForTexture;
            return plainShapes ? i : -1;
        }
        return -1;
    }

    /// <summary>The backdrop's picture up to date for this frame, drawn again if anything it was drawn for changed; false when it cannot be had.</summary>
    private bool BackdropReady(SceneObject o, Color clear, int screenW, int screenH)
    {
        if (_backdrop.Id != 0 && ReferenceEquals(o, _backdropOwner) && _backdropBox == _box
            && _backdrop.Texture.Width == screenW && _backdrop.Texture.Height == screenH
            && (_backdropClear.R, _backdropClear.G, _backdropClear.B, _backdropClear.A) == (clear.R, clear.G, clear.B, clear.A) && _backdropShapes.Same(o.Shapes))
            return true;
        if (_blitFramebuffer is null)
        {
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)RenderFence.Function("glBlitFramebuffer");
            if (_blitFramebuffer is null)
                return BackdropFailed("la copia entre imágenes no existe en este OpenGL");
        }
        if (_backdrop.Id == 0 || _backdrop.Texture.Width != screenW || _backdrop.Texture.Height != screenH)
        {
            ReleaseBackdrop();
            _backdrop = Raylib.LoadRenderTexture(screenW, screenH);
            if (!Raylib.IsRenderTextureValid(_backdrop))
                return BackdropFailed("no se puede dibujar en una imagen del tamaño de la ventana");
        }
        _backdropOwner = o;
        _backdropBox = _box;
        _backdropClear = clear;
        _backdropShapes.Hold(o.Shapes);

        // Drawn as a whole frame would draw it over its clear, so that a copy of any part of it is that part drawn.
        TextMode();
        _batch.Flush();
        Raylib.BeginTextureMode(_backdrop);
        Raylib.ClearBackground(clear);
        Raylib.BeginMode2D(_box.Camera);
        var drawn = _drawn;
        _drawn = default;
        DrawObject(o, 1, Tint.None, false, default);
        FlushTexts();
        _batch.Flush();
        TextMode();
        _drawn = drawn;
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        _log.Line($"{o.Name} se dibuja en una imagen de {screenW}x{screenH} px");
        return true;
    }

    private bool BackdropFailed(string why)
    {
        _log.Line($"El fondo se dibuja en cada parte que cambia: {why}");
        _backdropOff = true;
        ReleaseBackdrop();
        return false;
    }

    /// <summary>A part of the window made the backdrop's pixels, as if cleared and the backdrop drawn there.</summary>
    private void CopyBackdrop(PixelRect part, int screenH)
    {
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _backdrop.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        // Both count rows from the bottom, the picture drawn the window's way up.
        int y = screenH - (part.Y + part.H);
        _blitFramebuffer(part.X, y, part.X + part.W, y + part.H, part.X, y, part.X + part.W, y + part.H, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private void ReleaseBackdrop()
    {
        if (_backdrop.Id != 0)
            Raylib.UnloadRenderTexture(_backdrop);
        _backdrop = default;
        _backdropOwner = null;
    }
}
