/*
 * Turns a fixed set of effect sources on or off together. SonidON and SonidoOFF each walk the
 * fields by hand and pass them one at a time to Encender or Apagar, then log the new state. No
 * flag is kept here: the state lives in the mute setting of the sources themselves, so a repeated
 * SonidON plays them all again. The volume of the sources is left alone.
 */
using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>
/// The effects switch over thirty-four sources, in declared order. Switched off, a source is
/// stopped and muted, so that the next tap stays silent as the log says; switched on, it is
/// unmuted and played once.
/// </summary>
public sealed class SFXSonidos : Behaviour
{
    /// <summary>
    /// These start as null and must be assigned from outside before either switch is called. A new
    /// source needs a field here and a line in both SonidON and SonidoOFF; listed only in the
    /// latter, it would stay muted after switching on.
    /// </summary>
    public AudioSource audioa = null!;
    public AudioSource audiob = null!;
    public AudioSource audioc = null!;
    public AudioSource audiod = null!;
    public AudioSource audioe = null!;
    public AudioSource audiof = null!;
    public AudioSource audiog = null!;
    public AudioSource audioh = null!;
    public AudioSource audioi = null!;
    public AudioSource audioj = null!;
    public AudioSource audiok = null!;
    public AudioSource audiol = null!;
    public AudioSource audiom = null!;
    public AudioSource audion = null!;
    public AudioSource audioñ = null!;
    public AudioSource audioo = null!;
    public AudioSource audiop = null!;
    public AudioSource audioq = null!;
    public AudioSource audior = null!;
    public AudioSource audios = null!;
    public AudioSource audiot = null!;
    public AudioSource audiou = null!;
    public AudioSource audiov = null!;
    public AudioSource audiow = null!;
    public AudioSource audiox = null!;
    public AudioSource audioy = null!;
    public AudioSource audioz = null!;
    public AudioSource audioaa = null!;
    public AudioSource audiobb = null!;
    public AudioSource audiocc = null!;
    public AudioSource audiodd = null!;
    public AudioSource audioee = null!;
    public AudioSource audioff = null!;
    public AudioSource audiogg = null!;

    /// <summary>
    /// A source left null throws at its own line: with audiod unset, the first three are already
    /// unmuted and playing, the rest stay as they were, and the log line is not written.
    /// </summary>
    public void SonidON()
    {
        Encender(audioa);
        Encender(audiob);
        Encender(audioc);
        Encender(audiod);
        Encender(audioe);
        Encender(audiof);
        Encender(audiog);
        Encender(audioh);
        Encender(audioi);
        Encender(audioj);
        Encender(audiok);
        Encender(audiol);
        Encender(audiom);
        Encender(audion);
        Encender(audioñ);
        Encender(audioo);
        Encender(audiop);
        Encender(audioq);
        Encender(audior);
        Encender(audios);
        Encender(audiot);
        Encender(audiou);
        Encender(audiov);
        Encender(audiow);
        Encender(audiox);
        Encender(audioy);
        Encender(audioz);
        Encender(audioaa);
        Encender(audiobb);
        Encender(audiocc);
        Encender(audiodd);
        Encender(audioee);
        Encender(audioff);
        Encender(audiogg);
        DebugLog("Efectos de sonido habilitados");
    }

    public void SonidoOFF()
    {
        Apagar(audioa);
        Apagar(audiob);
        Apagar(audioc);
        Apagar(audiod);
        Apagar(audioe);
        Apagar(audiof);
        Apagar(audiog);
        Apagar(audioh);
        Apagar(audioi);
        Apagar(audioj);
        Apagar(audiok);
        Apagar(audiol);
        Apagar(audiom);
        Apagar(audion);
        Apagar(audioñ);
        Apagar(audioo);
        Apagar(audiop);
        Apagar(audioq);
        Apagar(audior);
        Apagar(audios);
        Apagar(audiot);
        Apagar(audiou);
        Apagar(audiov);
        Apagar(audiow);
        Apagar(audiox);
        Apagar(audioy);
        Apagar(audioz);
        Apagar(audioaa);
        Apagar(audiobb);
        Apagar(audiocc);
        Apagar(audiodd);
        Apagar(audioee);
        Apagar(audioff);
        Apagar(audiogg);
        DebugLog("Efectos de Sonido Deshabilitados");
    }

    private static void Encender(AudioSource fuente)
    {
        // Unmuting comes first so that the sound started on the next line is heard from its
        // beginning.
        fuente.mute = false;
        fuente.Play();
    }

    private static void Apagar(AudioSource fuente)
    {
        fuente.Stop();
        // Stop ends only what is playing now; the mute is what silences a later Play from
        // elsewhere, until Encender lifts it.
        fuente.mute = true;
    }
}
