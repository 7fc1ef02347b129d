using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>
/// The first-launch hint, shown while the game is as a fresh save starts it: no chocolates and no
/// producer. Nothing is stored for it; the first tap makes it go.
/// </summary>
public sealed class Pista : Behaviour
{
    public CrearChocolate CB = null!;
    public Func<float>[] Numeros = [];
    public SceneObject Texto = null!;

    private int _frame;

    private void OnFrame()
    {
        bool fresh = CB.Chocolates == 0f;
        for (int i = 0; i < Numeros.Length && fresh; i++)
            fresh = Numeros[i]() == 0f;
        Texto.SetActive(fresh);
        if (!fresh)
            return;
        // A slow breath, so it reads as a hint and not as part of the picture.
        _frame = (_frame + 1) % 120;
        Texto.Alpha = 0.7f + 0.3f * MathF.Cos(_frame / 120f * MathF.Tau);
    }
}
