/*
 * Keeps one bar, eight sources, the stored setting and a percentage label in step. OnLoad puts the
 * stored volume into the bar, and from then on the bar's fill amount is the one value the rest is
 * copied from in OnFrame. The restore has to come before the first frame, which would otherwise
 * store the bar's scene value over the saved one.
 */
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>The effects bar: the music bar's twin over the eight effect sources.</summary>
public sealed class modifiySFX : Behaviour
{
    public string keyDelPlayerPref = SaveKeys.EffectsVolume;
    public AudioSource musicaParaModificar = null!;
    public AudioSource musicaParaModificarb = null!;
    public AudioSource musicaParaModificarc = null!;
    public AudioSource musicaParaModificard = null!;
    public AudioSource musicaParaModificare = null!;
    public AudioSource musicaParaModificarf = null!;
    public AudioSource musicaParaModificarg = null!;
    public AudioSource musicaParaModificarh = null!;
    public FillImage barraDePorcentaje = null!;
    public TextLabel textoConElPorcentaje = null!;
    public bool porcentajeConDecimales;

    private readonly char[] _texto = new char[PercentText.MaxLength];

    /// <summary>
    /// The bar's own fill amount is the fallback, so without a stored value the bar stays where it
    /// is.
    /// </summary>
    private void OnLoad() => barraDePorcentaje.fillAmount = PlayerPrefs.GetFloat(keyDelPlayerPref, barraDePorcentaje.fillAmount);

    private void OnFrame()
    {
        cambiarVolumen(musicaParaModificar);
        cambiarPorcentajeDeTexto(textoConElPorcentaje);
    }

    /// <summary>The argument is not used: the bar drives its own eight sources.</summary>
    public void cambiarVolumen(AudioSource? musica)
    {
        float v = barraDePorcentaje.fillAmount;
        musicaParaModificar.volume = v;
        musicaParaModificarb.volume = v;
        musicaParaModificarc.volume = v;
        musicaParaModificard.volume = v;
        musicaParaModificare.volume = v;
        musicaParaModificarf.volume = v;
        musicaParaModificarg.volume = v;
        musicaParaModificarh.volume = v;
        PlayerPrefs.SetFloat(keyDelPlayerPref, v);
    }

    public void cambiarPorcentajeDeTexto(TextLabel textoConElPorcentaje)
    {
        int n = PercentText.Write(barraDePorcentaje.fillAmount, porcentajeConDecimales, _texto);
        // The buffer is reused, so only the first n characters count: "50%" after "12.5%" takes 3
        // and leaves older ones behind.
        textoConElPorcentaje.SetText(_texto.AsSpan(0, n));
    }
}
