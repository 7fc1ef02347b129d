using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>The music switch; it also gives the music bar its stored volume when the scene loads.</summary>
public sealed class AudioModify : Behaviour
{
    public AudioSource __audio = null!;
    public modificarVolumenDeMusica MVD = null!;

    private void OnLoad() =>
        MVD.barraDePorcentaje.fillAmount = PlayerPrefs.GetFloat(MVD.keyDelPlayerPref, MVD.barraDePorcentaje.fillAmount);

    public void Enter()
    {
        __audio.Play();
        DebugLog("Música ON");
    }

    public void Exit()
    {
        __audio.Stop();
        DebugLog("Música OFF");
    }
}
