using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Asks before the progress is wiped: the confirmation opens, the buttons that lead away go.</summary>
public sealed class Delete_C : Behaviour
{
    public SceneObject ConfirmPanel = null!;
    public SceneObject BotónBorrar = null!;
    public SceneObject GoToMenu_Button = null!;

    public void BorrarChocolates()
    {
        ConfirmPanel.SetActive(true);
        BotónBorrar.SetActive(false);
        GoToMenu_Button.SetActive(false);
    }
}
