using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>One sound on demand: its clip goes on its source before the first frame.</summary>
public sealed class Sonido : Behaviour
{
    public AudioSource fuente = null!;
    public AudioClip clip = null!;

    private void OnCreate() => fuente.clip = clip;

    public void Reproducir() => fuente.Play();
}
