using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Opens the Earth panel at its one fixed place.</summary>
public sealed class Earth : Behaviour
{
    public SceneObject Back_Earth = null!;
    public SceneObject Panel_Tierra = null!;

    public void AbrirMundo()
    {
        Back_Earth.SetActive(true);
        Panel_Tierra.Position = new System.Numerics.Vector3(240f, 440f, 0f);
    }
}
