namespace Chocolatera.Platform;

public enum PointerKind
{
    Down,
    Up,
    Move,
    Wheel,
    KeyDown,
    KeyUp,
}

/// <summary>The keys the game answers to.</summary>
public enum GameKey
{
    None,
    /// <summary>Escape: presses the back control of the panel on top; it never quits.</summary>
    Back,
    /// <summary>Space or Enter: taps the chocolate.</summary>
    Tap,
    /// <summary>Up and Down: move the focus a row, else scroll the list a line.</summary>
    LineUp,
    LineDown,
    PageUp,
    PageDown,
    /// <summary>Tab and Shift+Tab: the focus to the next or previous control, wrapping.</summary>
    Next,
    Previous,
    /// <summary>Left and Right: the focus along its row, or a focused slider by a step.</summary>
    Left,
    Right,
    /// <summary>The number keys: the scene's tabs, in order.</summary>
    Number1,
    Number2,
    Number3,
    Number4,
    Number5,
    Number6,
    Number7,
    Number8,
    Number9,
}

/// <summary>One pointer change in canvas coordinates, queued by the host for the next frame.</summary>
public readonly record struct PointerEvent(PointerKind Kind, float X, float Y, float Wheel = 0, GameKey Key = GameKey.None)
{
    public static PointerEvent Down(float x, float y) => new(PointerKind.Down, x, y);

    public static PointerEvent Up(float x, float y) => new(PointerKind.Up, x, y);

    public static PointerEvent Move(float x, float y) => new(PointerKind.Move, x, y);

    public static PointerEvent Scroll(float x, float y, float wheel) => new(PointerKind.Wheel, x, y, wheel);

    /// <summary>A key going down; a held key's repeats come as further downs.</summary>
    public static PointerEvent KeyDown(GameKey key) => new(PointerKind.KeyDown, 0, 0, 0, key);

    public static PointerEvent KeyUp(GameKey key) => new(PointerKind.KeyUp, 0, 0, 0, key);
}
