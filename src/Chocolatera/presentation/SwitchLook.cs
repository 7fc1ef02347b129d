using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// An ON and OFF pair that shows which state is in force: that button stands lit, the other plain.
/// The state is read from the audio sources themselves (the music playing, the effects unmuted),
/// so the pair tells what is heard and not what was last pressed. Both buttons still take presses.
/// </summary>
public sealed class SwitchLook : Behaviour
{
    /// <summary>Shapes of a button's face that carry its fill: lip, face and gloss.</summary>
    public const int FaceShapes = 3;

    public SceneObject On = null!;
    public SceneObject Off = null!;
    public Func<bool> IsOn = null!;
    public Rgba Lit, LitText, Plain, PlainText;

    private bool? _shown;

    /// <summary>Whether ON is the state shown as in force; null before the first frame.</summary>
    public bool? Shown => _shown;

    private void OnFrame()
    {
        bool on = IsOn();
        if (_shown == on)
            return;
        _shown = on;
        Paint(On, on);
        Paint(Off, !on);
    }

    private void Paint(SceneObject button, bool lit)
    {
        var fill = lit ? Lit : Plain;
        // The same face the button was built with, in the other fill: lip, face, gloss.
        ReadOnlySpan<Rgba> colours = [fill.Darker(0.3f), fill, fill.Lighter(0.3f).WithAlpha(70)];
        for (int i = 0; i < FaceShapes && i < button.Shapes.Count; i++)
            button.Shapes[i] = button.Shapes[i] with { Color = colours[i] };
        if (button.GetComponent<TextLabel>() is { } text)
            text.Color = lit ? LitText : PlainText;
    }
}
