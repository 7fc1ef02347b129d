using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>
/// Slides the upgrades panel in. Where it opens is wherever the scene put it, read once at load;
/// the panel then waits far away until it is asked for.
/// </summary>
public sealed class Mejoras : Behaviour
{
    public SceneObject FlechaAtrás = null!;
    public SceneObject PanelUpgradees = null!;
    public SceneObject PanelPausa = null!;
    public SceneObject PanelAjustes = null!;
    public Vector3 ResoulucionMejoras;
    public SceneObject MenuButton = null!;
    public SceneObject DelButton = null!;
    public SceneObject PanelDelChocolates = null!;
    public SceneObject PanelWorld = null!;
    public SceneObject PanelCommingSoon = null!;

    private void OnLoad()
    {
        ResoulucionMejoras = PanelUpgradees.Position;
        PanelUpgradees.Position = new Vector3(10000f, 10000f, 10000f);
    }

    public void Mejorar()
    {
        PanelDelChocolates.SetActive(false);
        DelButton.SetActive(true);
        MenuButton.SetActive(true);
        FlechaAtrás.SetActive(true);
        PanelUpgradees.Position = ResoulucionMejoras;
        PanelPausa.SetActive(false);
        PanelAjustes.SetActive(false);
        PanelCommingSoon.SetActive(false);
        PanelWorld.SetActive(false);
    }
}
