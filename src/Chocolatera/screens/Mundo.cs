/*
 * Closes the other panels and shows the world panel in one call, so the result is the same
 * whatever was open before.
 */
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Opens the world panel over a cleared screen.</summary>
public sealed class Mundo : Behaviour
{
    public SceneObject PanelMundo = null!;
    public SceneObject PanelDeMejoras = null!;
    public SceneObject Settingsobj = null!;
    public SceneObject Options = null!;
    public SceneObject PanelDelChocolates = null!;
    public SceneObject MenuButton = null!;
    public SceneObject DelButton = null!;
    public SceneObject Event = null!;

    public void ClicarMundo()
    {
        PanelDelChocolates.SetActive(false);
        DelButton.SetActive(true);
        MenuButton.SetActive(true);
        // Only the position changes here; the active flag stays as it was, which Mejoras.Mejorar
        // relies on when it moves the panel back.
        PanelDeMejoras.Position = new System.Numerics.Vector3(10000f, 10000f, 10000f);
        Settingsobj.SetActive(false);
        Options.SetActive(false);
        PanelMundo.SetActive(true);
        Event.SetActive(false);
    }
}
