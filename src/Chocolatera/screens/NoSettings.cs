using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The back control of the options panel.</summary>
public sealed class NoSettings : Behaviour
{
    public SceneObject OptionsPanel = null!;

    public void Clickedd() => OptionsPanel.SetActive(false);
}
