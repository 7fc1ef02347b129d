using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>
/// Fades a hire button while the batch its price label shows costs more than the chocolates
/// held, so the player sees at a glance what can be bought. The button still works.
/// </summary>
public sealed class AtenuarBoton : Behaviour
{
    public const float Faded = StateLook.UnaffordableAlpha;

    public CrearChocolate CB = null!;
    public SceneObject Boton = null!;
    public Func<float> PrecioDelLote = null!;

    private void OnFrame() => Boton.Alpha = CB.Chocolates >= PrecioDelLote() ? 1f : Faded;
}
