using Chocolatera.Platform;

namespace Chocolatera.Desktop.Frames;

/// <summary>
/// The input between the sampler and the game, handed over a game frame at a time with at most
/// one press in each turn of the loop: two taps that came within one frame's time are two frames,
/// each with its picture and its sound, the second a frame after the first (handled together, the
/// second tap's sound would have replaced the first's before it was ever heard). A turn that runs
/// two frames to catch up after a slow picture shows one picture and plays one update of sound,
/// so its second frame takes no press.
/// </summary>
internal sealed class InputHandover(Action<PointerEvent> enqueue)
{
    private readonly List<PointerEvent> _waiting = [];
    private double _notches;
    private bool _pressedThisTurn;

    /// <summary>Releases of the button handed to the game so far: one a tap.</summary>
    public long Releases { get; private set; }

    /// <summary>Presses of the pointer's button handed to the game so far: a tap starts with one.</summary>
    public long Presses { get; private set; }

    /// <summary>Presses of the game's keys handed to the game so far, repeats of a held key among them.</summary>
    public long KeyPresses { get; private set; }

    /// <summary>Wheel notches handed to the game so far, either way.</summary>
    public long Wheels => (long)_notches;

    /// <summary>Whether input is waiting for a frame.</summary>
    public bool Waiting => _waiting.Count > 0;

    /// <summary>Where the sampler queues.</summary>
    public void Add(PointerEvent e) => _waiting.Add(e);

    /// <summary>Hands the game what waits, up to the next press the turn has no room for: for the frame about to run.</summary>
    /// <param name="firstOfTurn">Whether this frame is the first (or only) one its turn runs.</param>
    public void HandFrame(bool firstOfTurn = true)
    {
        if (firstOfTurn)
            _pressedThisTurn = false;
        Hand(onePress: true);
    }

    /// <summary>Hands the game everything that waits: for the last frame, at the game's end.</summary>
    public void HandAll() => Hand(onePress: false);

    private void Hand(bool onePress)
    {
        int i = 0;
        for (; i < _waiting.Count; i++)
        {
            var e = _waiting[i];
            if (onePress && IsPress(e))
            {
                if (_pressedThisTurn)
                    break;
                _pressedThisTurn = true;
            }
            enqueue(e);
            if (e.Kind == PointerKind.Down)
                Presses++;
            else if (e.Kind == PointerKind.Up)
                Releases++;
            else if (e.Kind == PointerKind.Wheel)
                _notches += Math.Abs(e.Wheel);
            else if (e.Kind == PointerKind.KeyDown)
                KeyPresses++;
        }
        _waiting.RemoveRange(0, i);
    }

    private static bool IsPress(PointerEvent e) => e.Kind == PointerKind.Down || (e.Kind == PointerKind.KeyDown && e.Key == GameKey.Tap);
}
