using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>The music bar: takes its stored volume back, then applies, saves and shows it every frame.</summary>
public sealed class modificarVolumenDeMusica : Behaviour
{
    public string keyDelPlayerPref = SaveKeys.MusicVolume;
    public AudioSource musicaParaModificar = null!;
    public FillImage barraDePorcentaje = null!;
    public TextLabel textoConElPorcentaje = null!;
    public bool porcentajeConDecimales;

    private readonly char[] _texto = new char[PercentText.MaxLength];

    private void OnLoad() => barraDePorcentaje.fillAmount = PlayerPrefs.GetFloat(keyDelPlayerPref, barraDePorcentaje.fillAmount);

    private void OnFrame()
    {
        cambiarVolumen(musicaParaModificar);
        cambiarPorcentajeDeTexto(textoConElPorcentaje);
    }

    /// <summary>The argument is not used: the bar drives its own source.</summary>
    public void cambiarVolumen(AudioSource? musica)
    {
        musicaParaModificar.volume = barraDePorcentaje.fillAmount;
        PlayerPrefs.SetFloat(keyDelPlayerPref, barraDePorcentaje.fillAmount);
    }

    public void cambiarPorcentajeDeTexto(TextLabel textoConElPorcentaje)
    {
        int n = PercentText.Write(barraDePorcentaje.fillAmount, porcentajeConDecimales, _texto);
        textoConElPorcentaje.SetText(_texto.AsSpan(0, n));
    }
}
