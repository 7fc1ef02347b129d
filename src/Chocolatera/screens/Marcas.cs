using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>
/// Marks show what is in force: the tab of the open panel, the batch size every kind shares. Each
/// mark is shown while its test holds; the tests read the scene and change nothing.
/// </summary>
public sealed class Marcas : Behaviour
{
    public (SceneObject Marca, Func<bool> Activa)[] Lista = [];

    private void OnFrame()
    {
        foreach (var (mark, on) in Lista)
            mark.SetActive(on());
    }
}
