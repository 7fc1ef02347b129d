using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Leaves the pause panel, taking the delete button with it.</summary>
public sealed class NoPausa : Behaviour
{
    public SceneObject Panel = null!;
    public SceneObject Delete_C = null!;

    public void Clicked()
    {
        Panel.SetActive(false);
        Delete_C.SetActive(false);
    }
}
