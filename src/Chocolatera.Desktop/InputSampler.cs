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
    private bool _tapHeld;

    public InputSampler(Action<PointerEvent> queue) => _queue = queue;

    public Letterbox Box { get; set; }

    /// <summary>Raylib forgets a close request at its next poll, so it is kept here.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Pointer events queued so far.</summary>
    public long Events { get; private set; }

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
            Queue(PointerEvent.Scroll(at.X, at.Y, wheel));
        Keys();
    }

    /// <summary>Where the pointer is on the canvas, pressed or not (hover).</summary>
    public Vector2 Hover => Box.ToCanvas(Raylib.GetMousePosition());

    private void Keys()
    {
        // Raylib's queue holds each key press once, repeats never, even when the key was let go
        // again before this poll.
        for (int key = (int)Raylib.GetKeyPressed(); key != 0; key = (int)Raylib.GetKeyPressed())
        {
            var k = Map((KeyboardKey)key);
            if (k == GameKey.Tap)
                _tapHeld = true;
            if (k != GameKey.None)
                Queue(PointerEvent.KeyDown(k));
        }
        // A held arrow or page key keeps scrolling.
        foreach (var key in Scrolling)
            if (Raylib.IsKeyPressedRepeat(key))
                Queue(PointerEvent.KeyDown(Map(key)));
        if (_tapHeld && !Raylib.IsKeyDown(KeyboardKey.Space) && !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            _tapHeld = false;
            Queue(PointerEvent.KeyUp(GameKey.Tap));
        }
    }

    private static readonly KeyboardKey[] Scrolling = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown];

    private static GameKey Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => GameKey.Back,
        KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter => GameKey.Tap,
        KeyboardKey.Up => GameKey.LineUp,
        KeyboardKey.Down => GameKey.LineDown,
        KeyboardKey.PageUp => GameKey.PageUp,
        KeyboardKey.PageDown => GameKey.PageDown,
        _ => GameKey.None,
    };

    private void Queue(PointerEvent e)
    {
        _queue(e);
        Events++;
    }
}
