using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// The first-launch hint, shown while the game is as a fresh save starts it: no chocolates and no
/// producer. Nothing is stored for it; the first tap makes it go.
/// </summary>
public sealed class FirstTapHint : Behaviour
{
    public CrearChocolate Counter = null!;
    public Func<float>[] Counts = [];
    public SceneObject Hint = null!;

    /// <summary>While a panel is open the hint holds its breath: beside a panel in landscape it would redraw every frame for nobody.</summary>
    public Func<bool> Still = () => false;

    private int _frame;

    private void OnFrame()
    {
        bool fresh = Counter.Chocolates == 0f;
        for (int i = 0; i < Counts.Length && fresh; i++)
            fresh = Counts[i]() == 0f;
        Hint.SetActive(fresh);
        if (!fresh)
            return;
        // A slow breath, so it reads as a hint and not as part of the picture.
        if (Still())
            return;
        _frame = (_frame + 1) % 120;
        Hint.Alpha = 0.7f + 0.3f * MathF.Cos(_frame / 120f * MathF.Tau);
    }
}
