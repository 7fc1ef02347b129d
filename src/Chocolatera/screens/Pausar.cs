/*
 * Shows the pause panel and its delete button in one call and deactivates the settings, world and
 * other panels it holds.
 */
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Opens the pause panel, with the progress reset's own button beside it.</summary>
public sealed class Pausar : Behaviour
{
    public SceneObject Panel = null!;
    public SceneObject BorrarChocolates = null!;
    public SceneObject PanelAjustes = null!;
    public SceneObject PanelDelChocolates = null!;
    public SceneObject DelButton = null!;
    public SceneObject MenuButton = null!;
    public SceneObject PanelMundo = null!;
    public SceneObject PanelComming = null!;

    public void Pausado()
    {
        PanelDelChocolates.SetActive(false);
        DelButton.SetActive(true);
        MenuButton.SetActive(true);
        Panel.SetActive(true);
        // Needed at each opening, because NoPausa.Clicked hides a delete button along with its
        // panel.
        BorrarChocolates.SetActive(true);
        // The upgrades panel has no field here, so it keeps its position.
        PanelAjustes.SetActive(false);
        PanelComming.SetActive(false);
        PanelMundo.SetActive(false);
    }
}
