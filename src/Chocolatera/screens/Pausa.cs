using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Shows a panel together with its back control.</summary>
public sealed class Pausa : Behaviour
{
    public SceneObject Panel = null!;
    public SceneObject Atrás = null!;

    public void Clicked()
    {
        Panel.SetActive(true);
        Atrás.SetActive(true);
    }
}
