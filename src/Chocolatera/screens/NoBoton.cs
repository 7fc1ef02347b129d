using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Keeps the progress: the confirmation closes and nothing of the game changes.</summary>
public sealed class NoBoton : Behaviour
{
    public SceneObject Panel = null!;
    public SceneObject BotonConfirmacion = null!;
    public SceneObject BotonMenuu = null!;

    public void noboton()
    {
        Panel.SetActive(false);
        BotonConfirmacion.SetActive(true);
        BotonMenuu.SetActive(true);
    }
}
