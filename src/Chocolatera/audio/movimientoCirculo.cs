using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>Moves the knob along its bar to the place of the bar's fill amount.</summary>
public sealed class movimientoCirculo : Behaviour
{
    public FillImage barraDePorcentaje = null!;

    /// <summary>Half the knob's travel.</summary>
    public float recorridoDelCirculo = 425f;

    private float posicionInicial;

    /// <summary>The knob's place in the scene is the place for half volume.</summary>
    private void OnCreate() => posicionInicial = position.X - recorridoDelCirculo;

    private void OnFrame() =>
        position = new Vector3(posicionInicial + barraDePorcentaje.fillAmount * 2 * recorridoDelCirculo, position.Y, 0);
}
