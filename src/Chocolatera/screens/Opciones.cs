using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The options panel: closed whenever the scene loads, opened on request.</summary>
public sealed class Opciones : Behaviour
{
    public SceneObject Options = null!;

    private void OnLoad() => Options.SetActive(false);

    public void Optionss() => Options.SetActive(true);
}
