using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Plays the press animation of the object it sits on.</summary>
public sealed class button_animation : Behaviour
{
    public void Animacion() => GetComponent<Animation>()!.Play("");
}
