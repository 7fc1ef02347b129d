using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Accepts the purchase of the second island, when the chocolates pay for it.</summary>
public sealed class Yes_Comprar : Behaviour
{
    /// <summary>What the island costs, in chocolates.</summary>
    public const float Precio = 2f;

    public const string SinDineroTexto = "You Don't have enought money";

    public Isla2 IS = null!;
    public CrearChocolate CCR = null!;
    public Comprar CS = null!;
    public TextLabel SinDinero = null!;

    private void OnLoad()
    {
        // A blank, not an empty text: the line keeps its place.
        SinDinero.text = " ";
        IS.Descansar();
    }

    public void YesComprar()
    {
        if (CCR.Chocolates >= Precio)
        {
            CS.comprado = true;
            CCR.Chocolates = (float)(CCR.Chocolates - Precio);
            IS.Descansar();
        }
        else
        {
            SinDinero.text = SinDineroTexto;
        }
    }
}
