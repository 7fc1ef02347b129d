using System.Diagnostics;
using System.Numerics;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop.Input;

/// <summary>
/// Raylib keeps only the mouse state as of its last poll, so a press and release within one frame
/// would vanish. The host polls every millisecond while a button is down or has just gone down or
/// up (at the X server's word, <see cref="Wake"/>; where that is not at hand, all the while it
/// waits for the next frame); every change seen is queued for the game's next frame, in canvas
/// coordinates. Where the X server's own count of releases is at hand (<see cref="RawButtons"/>),
/// a tap that fell wholly between two polls is queued too, at the pointer's place. Elsewhere the
/// window system's own presses and releases are read in their order (<see cref="ButtonStream"/>),
/// so that a press and release inside one poll are a tap there too.
/// </summary>
internal sealed class InputSampler
{
    /// <summary>
    /// A release the server counted this recently may not have reached the window's own
    /// connection yet (the server writes to one client, then the other): it is judged at a
    /// later poll, so that a tap is never counted twice. A tap's frame comes at most this late.
    /// </summary>
    private static readonly long Settle = Stopwatch.Frequency / 50;

    private readonly Action<PointerEvent> _queue;
    private readonly RawButtons? _raw;
    private readonly TapQueue? _stream;
    private bool _held;
    private Vector2 _last = new(float.NaN, float.NaN);
    private bool _tapHeld;
    private bool _altHeld;
    private bool _shiftHeld;
    private double _notches;
    private long _accounted;

    public InputSampler(Action<PointerEvent> queue, RawButtons? raw = null, TapQueue? stream = null)
    {
        _queue = queue;
        _raw = raw;
        _stream = stream;
    }

    public Letterbox Box { get; set; }

    /// <summary>Set when the X server sees a pointer button go down or up; null where it cannot tell.</summary>
    public WaitHandle? Wake => _raw?.Wake;

    /// <summary>Whether the left button was down at the last poll.</summary>
    public bool Held => _held;

    /// <summary>Raylib forgets a close request at its next poll, so it is kept here.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Pointer events queued so far.</summary>
    public long Events { get; private set; }

    /// <summary>Releases of the button queued so far: one a tap.</summary>
    public long Releases { get; private set; }

    /// <summary>Taps that raylib's state never showed, queued from the server's count.</summary>
    public long Recovered { get; private set; }

    /// <summary>F11 or Alt+Enter presses so far: each switches full screen on or off.</summary>
    public long FullscreenToggles { get; private set; }

    /// <summary>Presses of the game's keys queued so far, repeats of a held key among them.</summary>
    public long KeyPresses { get; private set; }

    /// <summary>Wheel notches queued so far, either way.</summary>
    public long Wheels => (long)_notches;

    public void Poll()
    {
        // Read before polling: the window's events for releases counted by then are at its connection.
        long now = Stopwatch.GetTimestamp();
        long raw = 0, rawAt = 0;
        if (_raw is not null)
        {
            raw = _raw.Releases;
            rawAt = _raw.LastAt;
        }
        Raylib.PollInputEvents();
        Sample(raw, _raw is not null && now - rawAt >= Settle);
    }

    private void Sample(long raw, bool rawSettled)
    {
        if (Raylib.WindowShouldClose())
            CloseRequested = true;

        var window = Raylib.GetMousePosition();
        var at = Box.ToCanvas(window);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_stream is not null)
        {
            Streamed(window, at, down);
            return;
        }

        if (!down && _held)
        {
            Queue(PointerEvent.Up(at.X, at.Y));
            Releases++;
            _accounted++;
            _last = window;
        }
        // Judged only while the button is up: a release the server saw during a press still
        // held here is the window's own, on its way.
        if (!down && rawSettled && raw > _accounted)
        {
            long missed = raw - _accounted;
            _accounted = raw;
            // A click the server saw elsewhere (another window over the pointer) is none of ours.
            if (Raylib.IsCursorOnScreen())
                Taps(at, missed);
        }
        if (down && !_held)
        {
            Queue(PointerEvent.Down(at.X, at.Y));
            _last = window;
        }
        else if (down && window != _last)
        {
            Queue(PointerEvent.Move(at.X, at.Y));
            _last = window;
        }
        _held = down;
        WheelAndKeys(at);
    }

    private void Streamed(Vector2 window, Vector2 at, bool down)
    {
        bool wasHeld = _stream!.Held;
        long before = Events;
        Releases += _stream.Take(down, at.X, at.Y, Queue);
        if (Events != before)
            _last = window;
        else if (wasHeld && _stream.Held && window != _last)
        {
            Queue(PointerEvent.Move(at.X, at.Y));
            _last = window;
        }
        _held = _stream.Held;
        WheelAndKeys(at);
    }

    private void WheelAndKeys(Vector2 at)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            Queue(PointerEvent.Scroll(at.X, at.Y, wheel));
            _notches += Math.Abs(wheel);
        }
        Keys();
    }

    private void Taps(Vector2 at, long count)
    {
        for (long i = 0; i < count; i++)
        {
            Queue(PointerEvent.Down(at.X, at.Y));
            Queue(PointerEvent.Up(at.X, at.Y));
            Releases++;
            Recovered++;
        }
    }

    /// <summary>Where the pointer is on the canvas, pressed or not (hover).</summary>
    public Vector2 Hover => Box.ToCanvas(Raylib.GetMousePosition());

    private void Keys()
    {
        // Raylib's queue holds each key press once, repeats never, even when the key was let go
        // again before this poll.
        // Alt may have been pressed within this poll (its press is in the queue), or held at the
        // last one and let go since, together with the Enter it modified.
        bool alt = _altHeld || AltDown();
        // Shift likewise, for Shift+Tab.
        bool shift = _shiftHeld || ShiftDown();
        for (int key = (int)Raylib.GetKeyPressed(); key != 0; key = (int)Raylib.GetKeyPressed())
        {
            alt |= (KeyboardKey)key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            shift |= (KeyboardKey)key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            if ((KeyboardKey)key == KeyboardKey.F11 || (alt && (KeyboardKey)key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullscreenToggles++;
                continue;
            }
            var k = Map((KeyboardKey)key, shift);
            if (k == GameKey.Tap)
            {
                // A press in the queue is a new one, so a tap key still held here was let go
                // since: two quick taps read by one poll stay two.
                if (_tapHeld)
                    Queue(PointerEvent.KeyUp(GameKey.Tap));
                _tapHeld = true;
            }
            if (k != GameKey.None)
                QueueKey(k);
        }
        _altHeld = AltDown();
        _shiftHeld = ShiftDown();
        // A held arrow, page or Tab key keeps going.
        foreach (var key in Repeating)
            if (Raylib.IsKeyPressedRepeat(key))
                QueueKey(Map(key, _shiftHeld));
        if (_tapHeld && !Raylib.IsKeyDown(KeyboardKey.Space) && !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            _tapHeld = false;
            Queue(PointerEvent.KeyUp(GameKey.Tap));
        }
    }

    private static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private static bool ShiftDown() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab];

    private static GameKey Map(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Tab => shift ? GameKey.Previous : GameKey.Next,
        KeyboardKey.Left => GameKey.Left,
        KeyboardKey.Right => GameKey.Right,
        >= KeyboardKey.One and <= KeyboardKey.Nine => GameKey.Number1 + (key - KeyboardKey.One),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9 => GameKey.Number1 + (key - KeyboardKey.Kp1),
        KeyboardKey.Escape => GameKey.Back,
        KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter => GameKey.Tap,
        KeyboardKey.Up => GameKey.LineUp,
        KeyboardKey.Down => GameKey.LineDown,
        KeyboardKey.PageUp => GameKey.PageUp,
        KeyboardKey.PageDown => GameKey.PageDown,
        _ => GameKey.None,
    };

    private void QueueKey(GameKey key)
    {
        Queue(PointerEvent.KeyDown(key));
        KeyPresses++;
    }

    private void Queue(PointerEvent e)
    {
        _queue(e);
        Events++;
    }
}
