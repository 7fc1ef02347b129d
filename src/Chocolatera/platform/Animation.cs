namespace Chocolatera.Platform;

/// <summary>
/// The animation of an object. Its only clip is the press pulse: a quick shrink and spring back
/// of the object's scale, counted in frames.
/// </summary>
public sealed class Animation : IObjectComponent
{
    public const int PulseFrames = 12;

    private int _frame = -1;

    public SceneObject? Owner { get; private set; }

    /// <summary>How small the pulse makes the object at its deepest point.</summary>
    public float Depth { get; set; } = 0.12f;

    public bool isPlaying => _frame >= 0;

    public void Attach(SceneObject owner) => Owner = owner;

    /// <summary>
    /// Plays the named clip from its start; an empty name plays the default one, the pulse. A
    /// single clip has no layers, so there is no play mode to choose.
    /// </summary>
    public bool Play(string animation = "")
    {
        if (animation.Length != 0)
            return false;
        _frame = 0;
        return true;
    }

    internal void Advance()
    {
        if (_frame < 0 || Owner is null)
            return;
        _frame++;
        if (_frame >= PulseFrames)
        {
            _frame = -1;
            Owner.Scale = 1f;
            return;
        }
        // Down fast, back with a small overshoot.
        float t = _frame / (float)PulseFrames;
        float s = t < 0.35f
            ? 1f - Depth * (t / 0.35f)
            : 1f - Depth + (Depth + 0.03f) * MathF.Sin((t - 0.35f) / 0.65f * MathF.PI * 0.5f) - 0.03f * ((t - 0.35f) / 0.65f);
        Owner.Scale = s;
    }
}
