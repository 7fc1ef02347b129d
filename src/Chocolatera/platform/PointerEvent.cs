namespace Chocolatera.Platform;

public enum PointerKind
{
    Down,
    Up,
    Move,
    Wheel,
}

/// <summary>One pointer change in canvas coordinates, queued by the host for the next frame.</summary>
public readonly record struct PointerEvent(PointerKind Kind, float X, float Y, float Wheel = 0)
{
    public static PointerEvent Down(float x, float y) => new(PointerKind.Down, x, y);

    public static PointerEvent Up(float x, float y) => new(PointerKind.Up, x, y);

    public static PointerEvent Move(float x, float y) => new(PointerKind.Move, x, y);

    public static PointerEvent Scroll(float x, float y, float wheel) => new(PointerKind.Wheel, x, y, wheel);
}
