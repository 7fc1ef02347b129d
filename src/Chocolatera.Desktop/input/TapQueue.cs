using Chocolatera.Platform;

namespace Chocolatera.Desktop.Input;

/// <summary>
/// Turns the left button's presses and releases, as the window system delivered them during one
/// poll and in their order, into the game's pointer events. Raylib keeps only the button's state
/// as of the poll, so a press and release inside it would leave no trace there; here each pair is
/// one tap, and two pairs are two. A release with no press before it (the press went to another
/// window, or to the title bar) is none of the game's; the state raylib reports after the poll
/// mends a press or release the stream never brought (one made before it was listening).
/// </summary>
internal sealed class TapQueue
{
    private readonly List<bool> _pending = [];

    /// <summary>Whether the button is down, as far as the game was told.</summary>
    public bool Held { get; private set; }

    /// <summary>A press (true) or release (false) the window system delivered; called during the poll.</summary>
    public void Add(bool down) => _pending.Add(down);

    /// <summary>
    /// Gives the game what the poll brought, at the pointer's place <paramref name="x"/>,
    /// <paramref name="y"/>; <paramref name="downNow"/> is the button's state after the poll.
    /// Returns the releases given: one a tap.
    /// </summary>
    public int Take(bool downNow, float x, float y, Action<PointerEvent> queue)
    {
        int releases = 0;
        foreach (bool down in _pending)
        {
            if (down && !Held)
            {
                queue(PointerEvent.Down(x, y));
                Held = true;
            }
            else if (!down && Held)
            {
                queue(PointerEvent.Up(x, y));
                Held = false;
                releases++;
            }
        }
        bool told = _pending.Count > 0;
        _pending.Clear();
        if (Held && !downNow)
        {
            queue(PointerEvent.Up(x, y));
            Held = false;
            releases++;
        }
        else if (!Held && downNow && !told)
        {
            queue(PointerEvent.Down(x, y));
            Held = true;
        }
        return releases;
    }
}
