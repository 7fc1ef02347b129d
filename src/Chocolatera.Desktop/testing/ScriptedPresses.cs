using Chocolatera.Platform;

namespace Chocolatera.Desktop.Testing;

/// <summary>
/// Presses named objects through the game's own pointer queue, at their middles as they stand
/// when pressed. One name every other frame, so that a scene change the previous press asked
/// for has happened before the next name is looked up. "wheel-down:NAME" and "wheel-up:NAME"
/// turn the wheel a notch over the object instead; "-" presses nothing for a turn.
/// </summary>
internal sealed class ScriptedPresses
{
    private const string WheelDown = "wheel-down:", WheelUp = "wheel-up:", Rest = "-";

    // Read once: a name cut out of its prefix while playing would cost a string a press.
    private readonly (string Name, float Wheel)[] _names;
    private readonly ILog _log;
    private int _next;

    public ScriptedPresses(IReadOnlyList<string> names, ILog log)
    {
        _names = names.Select(n =>
            n.StartsWith(WheelDown, StringComparison.Ordinal) ? (n[WheelDown.Length..], -1f)
            : n.StartsWith(WheelUp, StringComparison.Ordinal) ? (n[WheelUp.Length..], 1f)
            : (n, 0f)).ToArray();
        _log = log;
    }

    /// <summary>Called after each frame with the number of frames run so far.</summary>
    public void AfterFrame(Game game, long frames)
    {
        if (_next == _names.Length || frames % 2 == 0)
            return;
        var (name, wheel) = _names[_next++];
        if (name == Rest)
            return;
        if (game.Current?.Find(name) is not { } target)
        {
            _log.Line($"--press: no object '{name}' in the scene");
            return;
        }
        var r = target.WorldRect;
        float x = r.X + r.W / 2, y = r.Y + r.H / 2;
        if (wheel != 0)
        {
            game.Enqueue(PointerEvent.Scroll(x, y, wheel));
            return;
        }
        game.Enqueue(PointerEvent.Down(x, y));
        game.Enqueue(PointerEvent.Up(x, y));
    }
}
