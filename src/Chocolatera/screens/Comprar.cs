using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>Whether the second island was bought. Never saved: it lasts as long as this scene.</summary>
public sealed class Comprar : Behaviour
{
    public bool comprado;

    private void OnCreate() => comprado = false;
}
