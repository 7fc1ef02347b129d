using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// Raylib keeps only the mouse state as of its last poll, so a press and release within one frame
/// would vanish. The host polls about every millisecond while it waits for the next frame; every
/// change seen is queued for the game's next frame, in canvas coordinates.
/// </summary>
internal sealed class InputSampler
{
    private readonly Action<PointerEvent> _queue;
    private bool _held;
    private Vector2 _last = new(float.NaN, float.NaN);

    public InputSampler(Action<PointerEvent> queue) => _queue = queue;

    public Letterbox Box { get; set; }

    /// <summary>Raylib forgets a close request at its next poll, so it is kept here.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Pointer events queued so far.</summary>
    public long Events { get; private set; }

    /// <summary>Releases of the button queued so far: one a tap.</summary>
    public long Releases { get; private set; }

    /// <summary>Wheel notches queued so far, either way.</summary>
    public long Wheels => (long)_notches;

    private double _notches;

    public void Poll()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    private void Sample()
    {
        if (Raylib.WindowShouldClose())
            CloseRequested = true;

        var window = Raylib.GetMousePosition();
        var at = Box.ToCanvas(window);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != _held)
        {
            Queue(down ? PointerEvent.Down(at.X, at.Y) : PointerEvent.Up(at.X, at.Y));
            if (!down)
                Releases++;
            _held = down;
            _last = window;
        }
        else if (down && window != _last)
        {
            Queue(PointerEvent.Move(at.X, at.Y));
            _last = window;
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            Queue(PointerEvent.Scroll(at.X, at.Y, wheel));
            _notches += Math.Abs(wheel);
        }
    }

    private void Queue(PointerEvent e)
    {
        _queue(e);
        Events++;
    }
}
