/*
 * Closes the upgrades panel by position, leaving its active flag alone.
 */
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The back arrow of the upgrades panel.</summary>
public sealed class NoUpgrade : Behaviour
{
    public SceneObject PanelMejoras = null!;
    public SceneObject Flecha = null!;

    public void Mejoras()
    {
        PanelMejoras.Position = new System.Numerics.Vector3(10000f, 10000f, 10000f);
        // Mejoras.Mejorar shows the arrow again at each opening.
        Flecha.SetActive(false);
    }
}
