/*
 * Brings the screen to one known state in a single call, whichever panel was open; the upgrades
 * panel is moved out of view, the others are deactivated.
 */
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Back to the bare island: closes every panel and puts the progress reset at rest.</summary>
public sealed class Home : Behaviour
{
    public SceneObject PanelDeMejoras = null!;
    public SceneObject Settingsobj = null!;
    public SceneObject Options = null!;
    public SceneObject PanelDelChocolates = null!;
    public SceneObject MenuButton = null!;
    public SceneObject DelButton = null!;
    public SceneObject PanelMundo = null!;
    public SceneObject PanelCommingSoon = null!;

    public void Homee()
    {
        PanelDelChocolates.SetActive(false);
        DelButton.SetActive(true);
        MenuButton.SetActive(true);
        // Moved, not deactivated: Mejoras.Mejorar reopens it by restoring its position and would
        // not reactivate it.
        PanelDeMejoras.Position = new System.Numerics.Vector3(10000f, 10000f, 10000f);
        Settingsobj.SetActive(false);
        Options.SetActive(false);
        PanelMundo.SetActive(false);
        PanelCommingSoon.SetActive(false);
    }
}
