using Chocolatera.Platform;

namespace Chocolatera.Audio;

/// <summary>Sets a bar's fill amount from the pointer while its primary button is held.</summary>
public sealed class laBarraSigueAlMouse : Behaviour
{
    /// <summary>Half the bar's length, in canvas units.</summary>
    public float distanciaMouseBarra = 430f;

    /// <summary>The bar's position is its middle, so it spans bar x - d to bar x + d.</summary>
    public void SeguirAlMouse(FillImage barraDePorcentaje)
    {
        float x = Input.x;
        float barra = barraDePorcentaje.Owner!.WorldPosition.X;
        if (Input.PrimaryHeld)
            barraDePorcentaje.fillAmount = (x - (barra - distanciaMouseBarra)) / (2 * distanciaMouseBarra);
    }
}
