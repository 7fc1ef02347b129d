using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>
/// Tells the player, over everything the scene shows, that the progress is not being kept and
/// why, for as long as the store says so. It only reads the store's state: nothing of the game's
/// rules sees it.
/// </summary>
public sealed class AvisoDeGuardado : Behaviour
{
    public SceneObject Aviso = null!;
    public TextLabel Motivo = null!;

    private void OnFrame()
    {
        string? motivo = PlayerPrefs.SaveProblem;
        Aviso.SetActive(motivo is not null);
        // The same text again changes nothing and costs nothing.
        if (motivo is not null)
            Motivo.text = motivo;
    }
}
