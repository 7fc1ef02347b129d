using Chocolatera.Audio;
using Chocolatera.Platform;
using Chocolatera.Progress;

namespace Chocolatera.Presentation;

/// <summary>
/// Announces each milestone as it is reached: a short note at the top of the island and a
/// sound, one after the other when several come at once. Its sound is one of the effects bus's,
/// so it follows the effects' volume and switch as the eight do.
/// </summary>
public sealed class MilestoneToast : Behaviour
{
    /// <summary>How long a note stays: two and a half seconds.</summary>
    public const int ShowFrames = 150;

    public SceneObject Note = null!;
    public TextLabel Text = null!;
    public Sonido Sound = null!;

    private readonly Queue<(Milestone Milestone, long Frame)> _waiting = new(Milestones.All.Count);
    private int _left;
    private long _frame;

    /// <summary>The milestones announced so far, in order.</summary>
    public List<Milestone> Announced { get; } = new(Milestones.All.Count);

    public void Announce(Milestone milestone) => _waiting.Enqueue((milestone, _frame));

    private void OnCreate() => Note.SetActive(false);

    private void OnFrame()
    {
        _frame++;
        if (_left > 0 && --_left == 0)
            Note.SetActive(false);
        // From the frame after the one that reached it: the press's own sound has its moment,
        // and the two never start together.
        if (_left == 0 && _waiting.TryPeek(out var first) && first.Frame < _frame)
        {
            var next = _waiting.Dequeue().Milestone;
            Announced.Add(next);
            Text.SetText(next.Note);
            Note.SetActive(true);
            _left = ShowFrames;
            Sound.Reproducir();
        }
    }
}
