/*
 * Closes the Earth panel by moving it to 1000 on each axis, still active, and deactivating only
 * its arrow.
 */
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The back arrow of the Earth panel.</summary>
public sealed class earthNO : Behaviour
{
    public SceneObject PanelTierra = null!;
    public SceneObject FlechaEarthh = null!;

    public void VolverAtras_Tierra()
    {
        PanelTierra.Position = new System.Numerics.Vector3(1000f, 1000f, 1000f);
        FlechaEarthh.SetActive(false);
    }
}
