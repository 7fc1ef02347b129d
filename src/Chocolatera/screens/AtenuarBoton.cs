using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>
/// Fades a button while its one price costs more than the chocolates held, so the player sees at
/// a glance what can be bought. The button still works. (Hire buttons, whose press can buy at
/// several prices, fade by their preview instead: <see cref="FilaDeMejora"/>.)
/// </summary>
public sealed class AtenuarBoton : Behaviour
{
    public const float Faded = FilaDeMejora.Faded;

    public CrearChocolate CB = null!;
    public SceneObject Boton = null!;
    public Func<float> PrecioDelLote = null!;

    private void OnFrame() => Boton.Alpha = CB.Chocolates >= PrecioDelLote() ? 1f : Faded;
}
